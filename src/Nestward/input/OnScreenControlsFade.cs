using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// Fades an on-screen movement button (a child with a <see cref="MyButton"/>) while the bug is
/// behind it. Many rooms start the bug at their left wall, where the camera's bounds put it
/// under the left and right buttons: a player steering with the mouse would otherwise start
/// without seeing the bug. The fade is a state tint over the button's own colour, so a press's
/// tint and the player's setting that hides the buttons are left as they are, and a faded
/// button still works.
/// </summary>
public sealed class OnScreenControlsFade : Behaviour
{
    /// <summary>How much of the button shows while the bug is behind it.</summary>
    public const float FadedAlpha = 0.3f;
    /// <summary>Seconds the fade takes either way.</summary>
    public const float FadeSeconds = 0.2f;
    /// <summary>Half the bug's extent in world units, around its position: its body with legs and feelers.</summary>
    public static readonly Vector2 BugHalfExtent = new(0.65f, 0.55f);

    private readonly List<Image> images = new();
    private bool[] faded = Array.Empty<bool>();
    private SceneObject? bug;
    private Platform.Rendering.Camera? camera;

    protected override void Start()
    {
        MyButton.ImagesOfChildButtons(Transform, images);
        faded = new bool[images.Count];
        bug = Engine.Find(SceneNames.Bug);
        camera = Engine.Find(SceneNames.MainCamera)?.GetComponent<Platform.Rendering.Camera>();
    }

    protected override void LateFrameUpdate()
    {
        if (bug == null || camera == null || bug.IsDestroyed || camera.Object.IsDestroyed) return;
        var p = bug.Transform.Position;
        var a = camera.WorldToScreenPoint(new Vector2(p.X, p.Y) - BugHalfExtent);
        var b = camera.WorldToScreenPoint(new Vector2(p.X, p.Y) + BugHalfExtent);
        var bugRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        bool bugShown = bug.ActiveInHierarchy;
        for (int i = 0; i < images.Count; i++)
        {
            var rt = images[i].RectTransform;
            bool behind = bugShown && rt != null && Overlaps(rt.ScreenRect, bugRect);
            if (behind == faded[i]) continue;
            faded[i] = behind;
            images[i].CrossFadeColor(behind ? new Color(1, 1, 1, FadedAlpha) : Color.White, FadeSeconds);
        }
    }

    private static bool Overlaps(Rect r, Rect s) => r.XMin < s.XMax && s.XMin < r.XMax && r.YMin < s.YMax && s.YMin < r.YMax;

    /// <summary>Whether the button with this index among the movement buttons is faded now (for tests).</summary>
    public bool IsFaded(int index) => faded[index];
}
