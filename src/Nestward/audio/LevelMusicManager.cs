using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.Audio;

/// <summary>
/// Hands the music over between the menu and a level: the level's own (non-main) music manager
/// on the same object plays while the level runs, and the menu music comes back once the end
/// animation has been shown or the level is left.
/// </summary>
[Needs(typeof(MusicManager))]
public sealed class LevelMusicManager : Behaviour
{
    private MusicManager? levelMusic;
    private LevelManager? levelManager;

    protected override void Start()
    {
        levelMusic = GetComponent<MusicManager>()!;
        levelManager = LevelManager.Find(Engine)
            ?? throw new InvalidOperationException($"{Object.Path}: no '{SceneNames.LevelManager}' with a LevelManager in the scene");
        MusicManager.MainInstance?.FadeOff();
        levelMusic.FadeIn();
        levelManager.LevelEndAnimationShown.Add(OnLevelEndAnimationShown);
    }

    private void OnLevelEndAnimationShown(LevelData _)
    {
        var main = MusicManager.MainInstance;
        if (main != null)
        {
            main.activeState = true;
            main.CheckIfTurnedOnOrOff();
        }
        levelMusic?.FadeOff();
    }

    protected override void OnDestroyed()
    {
        if (levelManager != null && !levelManager.IsDestroyed) levelManager.LevelEndAnimationShown.Remove(OnLevelEndAnimationShown);
        MusicManager.MainInstance?.FadeIn();
    }
}
