namespace Nestward.Platform.Animation;

/// <summary>
/// Code attached to a state of a state machine, run each time an animator enters that state
/// (the entry state too, when the animator starts or is re-enabled). Content names the class
/// and sets its public fields (and members marked [SceneField]) like a component's:
/// <code>
/// callbacks:
///   - BugJumpAudio: { bug_jump: jump, volume_scale: 0.5 }
/// </code>
/// Every animator gets its own copy of each callback (a memberwise clone of the one built from
/// content), so a callback may keep per-object state in its fields. Callbacks run in frame step
/// 5, in the order listed, before the entered state's events at time 0. A callback may set
/// parameters, call <see cref="Animator.Play"/> (taken at the next advance) or deactivate the
/// object (the animator then stops processing this frame).
/// </summary>
public abstract class StateEnterCallback
{
    /// <summary>The animator entered <paramref name="stateName"/>; <c>animator.Object</c> is the animated object.</summary>
    public abstract void OnStateEnter(Animator animator, string stateName);

    /// <summary>The copy an animator runs; override to deep-copy fields that must not be shared.</summary>
    protected internal virtual StateEnterCallback CloneForAnimator() => (StateEnterCallback)MemberwiseClone();
}
