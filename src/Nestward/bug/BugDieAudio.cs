using Nestward.Platform.Animation;

namespace Nestward.Bug;

/// <summary>On the bug's death state; the death sound comes with the state's clip, so this does nothing.</summary>
public sealed class BugDieAudio : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) { }
}
