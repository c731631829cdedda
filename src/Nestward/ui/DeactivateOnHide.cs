using Nestward.Platform.Animation;

namespace Nestward.UI;

/// <summary>Deactivates the animated object when its state is entered, for panels that need no end notice.</summary>
public sealed class DeactivateOnHide : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) => animator.Object.SetActive(false);
}
