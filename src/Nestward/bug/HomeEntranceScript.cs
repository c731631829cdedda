using Nestward.Level;
using Nestward.Platform.Animation;

namespace Nestward.Bug;

/// <summary>On the home's state after "open": the level's end animation has been shown.</summary>
public sealed class HomeEntranceScript : StateEnterCallback
{
    public override void OnStateEnter(Animator animator, string stateName) =>
        LevelManager.Find(animator.Engine)?.OnLevelEndAnimationShown();
}
