using Nestward.Level;
using Nestward.Platform.Animation;

namespace Nestward.Bug;

/// <summary>On the bug's death state: the level's end animation has been shown.</summary>
public sealed class BugDieScript : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) =>
        LevelManager.Find(animator.Engine)?.OnLevelEndAnimationShown();
}
