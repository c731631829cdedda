using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Input;

/// <summary>
/// Fades an on-screen movement button (a child with a <see cref="MyButton"/>) while the bug is
/// behind it. Many rooms start the bug at their left wall, where the camera's bounds put it
/// under the left and right buttons: a player steering with the mouse would otherwise start
/// without seeing the bug. The fade is a state tint over the button's own colour, so a press's
/// tint and the player's setting that hides the buttons are left as they are, and a faded
/// button still works. The player's button opacity scales both states, so a fainter button
/// still fades further while the bug is behind it.
/// </summary>
public sealed class OnScreenControlsFade : Behaviour
{
    /// <summary>How much of the button shows while the bug is behind it.</summary>
    public const float FadedAlpha = 0.3f;
    /// <summary>Seconds the fade takes either way.</summary>
    public const float FadeSeconds = 0.2f;

    private readonly List<Image> images = new();
    private bool[] faded = Array.Empty<bool>();
    private HudView? view;
    private Progress.AccessibilitySettings? access;
    /// <summary>The player's opacity for the buttons, 0 to 1.</summary>
    private float opacity = 1f;

    protected override void Start()
    {
        MyButton.ImagesOfChildButtons(Transform, images);
        faded = new bool[images.Count];
        view = new HudView(Engine, Array.Empty<SceneObject>());
        if (Engine.Services.Get<Platform.Storage.PreferencesStore>() == null) return;
        access = Progress.AccessibilitySettings.Of(Engine);
        Subscribe(access.changed, OnOpacityChanged);
        OnOpacityChanged();
    }

    private void OnOpacityChanged()
    {
        float now = access!.ButtonOpacityPercent / 100f;
        if (now == opacity) return;
        opacity = now;
        for (int i = 0; i < images.Count; i++) images[i].CrossFadeColor(Tint(faded[i]), FadeSeconds);
    }

    private Color Tint(bool behind) => new(1, 1, 1, (behind ? FadedAlpha : 1f) * opacity);

    protected override void LateFrameUpdate()
    {
        if (view == null || !view.HasBug || !view.HasCamera) return;
        bool bugShown = view.BugRect(out var bugRect);
        for (int i = 0; i < images.Count; i++)
        {
            var rt = images[i].RectTransform;
            bool behind = bugShown && rt != null && HudView.Overlaps(rt.ScreenRect, bugRect);
            if (behind == faded[i]) continue;
            faded[i] = behind;
            images[i].CrossFadeColor(Tint(behind), FadeSeconds);
        }
    }

    /// <summary>Whether the button with this index among the movement buttons is faded now (for tests).</summary>
    public bool IsFaded(int index) => faded[index];
}
