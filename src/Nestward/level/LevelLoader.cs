using Nestward.Platform.Core;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The level interface's own loads (pause menu buttons): straight through the engine's scene
/// loading, without the loading screen, so a restart is immediate.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    private LevelManager? levelManager;

    protected override void Start()
    {
        levelManager = LevelManager.Find(Engine);
    }

    private (uint Room, uint Level) Id =>
        (levelManager ?? throw new InvalidOperationException($"{Object.Path}: no LevelManager in the scenes")).LevelId;

    public void ReloadLevel() => LoadLevelScenes(Id.Room, Id.Level);

    public void LoadChamberMenu() => Engine.Scenes.LoadScene(LevelLoaderScript.ChamberMenuName((int)Id.Room));

    /// <summary>No bound check: on the last level this names a scene that does not exist.</summary>
    public void LoadNextLevel() => LoadLevelScenes(Id.Room, Id.Level + 1);

    private void LoadLevelScenes(uint room, uint level)
    {
        var name = LevelLoaderScript.LevelName((int)room, (int)level);
        LevelLoaderScript.RequireInterface(Engine, name);
        Engine.Scenes.LoadScene(name);
        Engine.Scenes.AddScene(LevelLoaderScript.kLevelUI);
    }
}
