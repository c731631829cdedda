namespace Nestward.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken on the first frame at which all
/// its conditions hold and, when it has an exit time, the source state's normalized time has
/// reached it. Transitions are instant: the new state starts at time 0 in the same frame.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state's index; <see cref="AnyState"/> for a transition from any state.</summary>
    public int From { get; init; }
    public int To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    public bool HasExitTime { get; init; }
    /// <summary>Normalized time of the source state (1 = one play of its clip) from which the transition may fire.</summary>
    public float ExitTime { get; init; }
    /// <summary>For transitions from any state: whether it may re-enter the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }

    public const int AnyState = -1;
}
