using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>
/// Something a canvas draws in its rectangle. <see cref="Color"/> is the authored tint; a
/// selectable's state look multiplies a second tint over it (<see cref="CrossFadeColor"/>), so
/// game code that sets the colour and a button's pressed look never overwrite each other.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Whether pointers hit it. An invisible image with this set still catches presses.</summary>
    public bool RaycastTarget = true;

    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeStart;
    private float fadeDuration;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The state tint now: the cross-fade evaluated at the current unscaled time.</summary>
    public Color TransitionTint
    {
        get
        {
            if (fadeDuration <= 0) return fadeTo;
            float t = (Time.UnscaledTime - fadeStart) / fadeDuration;
            return t >= 1 ? fadeTo : Color.Lerp(fadeFrom, fadeTo, t);
        }
    }

    /// <summary>Fades the state tint to a colour over seconds of unscaled time (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        fadeFrom = TransitionTint;
        fadeTo = target;
        fadeStart = Time.UnscaledTime;
        fadeDuration = duration;
    }

    /// <summary>The colour drawn: the authored colour times the state tint.</summary>
    public Color DrawColor => Color * TransitionTint;

    internal abstract void DrawGraphic(IRenderBackend backend, RenderSystem system, float canvasScale);

    /// <summary>The rectangle's corners in screen pixels with a sub-rectangle given in 0..1 of it.</summary>
    internal static void ScreenQuad(RectTransform rt, Vector2 from, Vector2 to, out Quad q)
    {
        rt.Resolve(out var m, out var r, out float scale);
        var s = m * Matrix3x2.CreateScale(scale);
        float x0 = r.X + r.Width * from.X, x1 = r.X + r.Width * to.X;
        float y0 = r.Y + r.Height * from.Y, y1 = r.Y + r.Height * to.Y;
        q = new Quad
        {
            P0 = Vector2.Transform(new Vector2(x0, y0), s),
            P1 = Vector2.Transform(new Vector2(x0, y1), s),
            P2 = Vector2.Transform(new Vector2(x1, y1), s),
            P3 = Vector2.Transform(new Vector2(x1, y0), s),
        };
    }
}
