using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// The settings toggle: switching it on shows the settings panel, off hides it. The panel is
/// driven only through <see cref="Popup.SetShown"/>, so it gets no dark screen and never pauses
/// the level. While the panel animates the toggle refuses presses.
/// </summary>
[Needs(typeof(ToggleButton))]
public sealed class SettingsButtonController : Behaviour
{
    public Popup settingsPopup = null!;

    private ToggleButton? button;
    private bool subscribed;

    protected override void Start()
    {
        button = GetComponent<ToggleButton>()!;
        if (settingsPopup == null) throw new InvalidOperationException($"{Object.Path}: SettingsButtonController has no settings_popup set");
        button.onToggled.Add(settingsPopup.SetShown);
        settingsPopup.transitionBeginIn.Add(Lock);
        settingsPopup.transitionBeginOut.Add(Lock);
        settingsPopup.transitionEndIn.Add(Unlock);
        settingsPopup.transitionEndOut.Add(Unlock);
        subscribed = true;
    }

    private void Lock()
    {
        if (button != null) button.Interactable = false;
    }

    private void Unlock()
    {
        if (button != null) button.Interactable = true;
    }

    /// <summary>Closes the panel at once, without its hide animation; scenes bind it to controls.</summary>
    public void HidePopupImmediately()
    {
        button?.Set(false, true, false);
        settingsPopup.Object.SetActive(false);
        Unlock();
    }

    protected override void OnDestroyed()
    {
        if (!subscribed || settingsPopup == null || settingsPopup.IsDestroyed) return;
        settingsPopup.transitionBeginIn.Remove(Lock);
        settingsPopup.transitionBeginOut.Remove(Lock);
        settingsPopup.transitionEndIn.Remove(Unlock);
        settingsPopup.transitionEndOut.Remove(Unlock);
        if (button != null && !button.IsDestroyed) button.onToggled.Remove(settingsPopup.SetShown);
    }
}
