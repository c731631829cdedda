using Nestward.Platform.Animation;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// A modal panel whose appearance and disappearance are animations of the animator on the same
/// object. Activating the object plays the appear path (ending in "popup_visible"); the trigger
/// "Hide" plays the disappear path (ending in "popup_hidden"), whose end deactivates the object.
/// </summary>
[DrivesParameter(HideTrigger, AnimatorParameterType.Trigger)]
public sealed class Popup : Behaviour
{
    public const string HideTrigger = "Hide";
    public const string VisibleState = "popup_visible";
    public const string HiddenState = "popup_hidden";

    /// <summary>Invoked when the popup starts to appear.</summary>
    public CallbackList transitionBeginIn = new();
    /// <summary>Invoked when the popup starts to disappear.</summary>
    public CallbackList transitionBeginOut = new();
    /// <summary>Invoked when the appear animation has ended.</summary>
    public CallbackList transitionEndIn = new();
    /// <summary>Invoked when the disappear animation has ended, after the object was deactivated.</summary>
    public CallbackList transitionEndOut = new();

    private bool hiding;

    /// <summary>True from <see cref="Hide"/> until the popup shows again or has hidden.</summary>
    public bool IsHiding => hiding;

    public void Show()
    {
        if (hiding && Object.ActiveSelf)
        {
            // Shown again while still fading out: activation alone would change nothing and the
            // fade would end with the popup gone though its caller counts it as shown. Restarting
            // the animator plays the appear path again from its entry state.
            var animator = Object.GetComponent<Animator>();
            if (animator != null) { animator.Enabled = false; animator.Enabled = true; }
        }
        hiding = false;
        Object.SetActive(true);
        transitionBeginIn.Invoke();
    }

    public void Hide()
    {
        // The object stays active while the disappear animation plays; its last state deactivates it.
        hiding = true;
        Object.GetComponent<Animator>()?.SetTrigger(HideTrigger);
        transitionBeginOut.Invoke();
    }

    /// <summary>The entry point for a toggle: no dark screen and no pause.</summary>
    public void SetShown(bool shown)
    {
        if (shown) Show();
        else Hide();
    }

    public void OnTransitionEndIn() => transitionEndIn.Invoke();

    public void OnTransitionEndOut()
    {
        hiding = false;
        Object.SetActive(false);
        transitionEndOut.Invoke();
    }
}
