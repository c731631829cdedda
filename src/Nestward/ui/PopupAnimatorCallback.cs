using Nestward.Platform.Animation;

namespace Nestward.UI;

/// <summary>Reports the end of a popup's appear and disappear animations to its <see cref="Popup"/>.</summary>
public sealed class PopupAnimatorCallback : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName)
    {
        var popup = animator.Object.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"{animator.Object.Path}: PopupAnimatorCallback belongs on the animator of an object with a Popup");
        if (stateName == Popup.VisibleState) popup.transitionEndIn.Invoke();
        else if (stateName == Popup.HiddenState) popup.OnTransitionEndOut();
    }
}
