using Nestward.Platform.Core;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>Deactivates its object the moment the level's end animation starts (death or home).</summary>
public sealed class HideAfterLevelEnds : Behaviour
{
    private LevelManager? levelManager;

    protected override void Start()
    {
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.LevelEndAnimationStarted, OnLevelEndAnimationStarted);
    }

    private void OnLevelEndAnimationStarted() => Object.SetActive(false);
}
