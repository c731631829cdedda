using Nestward.Platform.Animation;

namespace Nestward.Bench;

/// <summary>A state-enter callback that does a little work, as a sound or a counter would.</summary>
public sealed class AnimBenchCallback : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) => animator.GetComponent<AnimBenchTarget>()!.Ticks++;
}
