/*
 * Ties two toggles to the stored desktop settings in both directions. A player's switch writes its
 * setting, which raises the settings' change list, and that refreshes both toggles from the store.
 * Until Start has found the settings and the toggles, nothing is shown or written.
 */
using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// The desktop switches of the settings panel: full screen and pausing when the window loses
/// focus. Like the audio switches they show the stored values without calling back.
/// </summary>
public sealed class DesktopSettingsButtons : Behaviour
{
    public const string kFullScreenButtonName = "ButtonFullScreen";
    public const string kPauseButtonName = "ButtonPauseOnFocusLoss";

    private ToggleButton? fullScreenButton;
    private ToggleButton? pauseButton;
    private DesktopSettings? settings;

    protected override void Start()
    {
        settings = DesktopSettings.Of(Engine);
        fullScreenButton = Toggle(kFullScreenButtonName);
        pauseButton = Toggle(kPauseButtonName);
        UpdateToggled();
        Subscribe(settings.changed, UpdateToggled);
        fullScreenButton.onToggled.Add(OnFullScreenToggled);
        pauseButton.onToggled.Add(OnPauseToggled);
    }

    /// <summary>
    /// A missing child or component throws here, so Start stops before anything is subscribed.
    /// </summary>
    private ToggleButton Toggle(string child) =>
        Transform.Find(child)?.Object.GetComponent<ToggleButton>()
        ?? throw new InvalidOperationException($"{Object.Path}: DesktopSettingsButtons needs a child '{child}' with a ToggleButton");

    public void UpdateToggled()
    {
        if (settings == null) return;
        // With a callback here, the handler would write the setting, raise changed and re-enter
        // this method.
        fullScreenButton?.Set(settings.FullScreen, false, true);
        pauseButton?.Set(settings.PauseOnFocusLoss, false, true);
    }

    private void OnFullScreenToggled(bool on)
    {
        // The setter raises changed before it returns, so UpdateToggled runs inside this
        // assignment.
        if (settings != null) settings.FullScreen = on;
    }

    private void OnPauseToggled(bool on)
    {
        if (settings != null) settings.PauseOnFocusLoss = on;
    }
}
