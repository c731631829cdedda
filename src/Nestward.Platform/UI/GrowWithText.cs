using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>
/// Grows a panel and everything in it with the player's text size
/// (<see cref="RenderSystem.TextScale"/>), about its pivot, so its texts keep the room they were
/// laid out with. A panel that would then leave its canvas grows only as far as the canvas
/// holds it, less <see cref="Margin"/> on each side; its texts make up the rest themselves, so
/// they are always as big as asked. Follows a change of the setting or of the screen at once.
/// </summary>
public sealed class GrowWithText : Behaviour
{
    /// <summary>Canvas units kept free between the grown panel and each canvas edge.</summary>
    public float Margin = 16f;
    /// <summary>
    /// The most this panel grows by, above 1 (0: as far as the canvas holds it): a banner that
    /// sits between other parts of a screen keeps clear of them; its texts still grow fully.
    /// </summary>
    public float MaxZoom;

    protected internal override void OnEnabled() => Apply();
    protected internal override void LateFrameUpdate() => Apply();
    protected internal override void OnDisabled() { if (GetComponent<RectTransform>() is { } rt) rt.Zoom = 1f; }

    private void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float scale = Engine.GetSystem<RenderSystem>()?.TextScale ?? 1f;
        rt.Zoom = 1f;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null && scale > 1f)
        {
            // The room is the canvas around the panel's pivot, measured without this zoom.
            var size = rt.Rect.Size * rt.ZoomInCanvas;
            var room = canvas.Size - new Vector2(2 * Margin);
            if (size.X > 0) scale = MathF.Min(scale, room.X / size.X);
            if (size.Y > 0) scale = MathF.Min(scale, room.Y / size.Y);
            if (MaxZoom >= 1f) scale = MathF.Min(scale, MaxZoom);
            scale = MathF.Max(scale, 1f);
        }
        rt.Zoom = scale;
    }
}
