namespace Nestward.Platform.Animation;

/// <summary>
/// A component on an animated object that wants to hear, once per animator advance, that the
/// clip's values have just been written (to pass animated targets on to a rigid body, say).
/// </summary>
public interface IAnimationApplied
{
    void OnAnimationApplied(Animator animator);
}
