/*
 * Finds the LevelManager once in Start and listens to its LevelEndAnimationStarted until
 * destroyed, so the handler does not outlive this object; when no manager is found, nothing is
 * subscribed and the object stays as it was.
 */
using Nestward.Platform.Core;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>Deactivates its object the moment the level's end animation starts (death or home).</summary>
public sealed class HideAfterLevelEnds : Behaviour
{
    private LevelManager? levelManager;

    protected override void Start()
    {
        levelManager = Engine.Find(SceneNames.LevelManager)?.GetComponent<LevelManager>();
        levelManager?.LevelEndAnimationStarted.Add(OnLevelEndAnimationStarted);
    }

    protected override void OnDestroyed()
    {
        if (levelManager != null) levelManager.LevelEndAnimationStarted.Remove(OnLevelEndAnimationStarted);
    }

    private void OnLevelEndAnimationStarted() => Object.SetActive(false);
}
