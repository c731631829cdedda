using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The result panel's reload, menu and next buttons. It sits in the panel, which stays inactive
/// until the result is shown, so it starts after the run was stored: a level just passed
/// already unlocks "next". A next level that is not built yet cannot be pressed. After the
/// chamber's last level, passed, "next" opens the chamber's closing cartoon. A "next" that cannot
/// be pressed is grey from the panel's first frame, and a line says why.
/// </summary>
public sealed class ChangeLevelButtonsController : Behaviour
{
    public const string ReloadName = "ButtonReload";
    public const string MenuName = "ButtonMenu";
    public const string NextName = "ButtonNext";

    /// <summary>Shown when the next level is still locked.</summary>
    public SceneObject? nextLockedLine;
    /// <summary>Shown after the chamber's last level while the ending is still locked.</summary>
    public SceneObject? endingLockedLine;

    private (uint Room, uint Level) level;
    private Button? reload, menu, next;

    protected override void Start()
    {
        reload = ButtonOf(ReloadName);
        menu = ButtonOf(MenuName);
        next = ButtonOf(NextName);
        var manager = LevelManager.Find(Engine)
            ?? throw new InvalidOperationException($"{Object.Path}: no LevelManager on a scene object named '{SceneNames.LevelManager}'");
        level = manager.LevelId;
        uint following = level.Level + 1;
        bool last = following == GameState.num_levels;
        bool open = last
            ? GameState.Instance[level.Room].AreAllLevelsPassed && Engine.Factory != null && Engine.Factory.HasScene(LevelLoaderScript.ChamberEndingName((int)level.Room))
            : following < GameState.num_levels && GameState.Instance[level.Room, following].ArePreviousLevelsPassed && SceneTree.LevelExists(Engine, level.Room, following);
        next.SetInteractable(open, instant: true);
        nextLockedLine?.SetActive(!open && !last);
        endingLockedLine?.SetActive(!open && last);
        if (next.Interactable && !last) LevelLoaderScript.PrepareLevel(Engine, (int)level.Room, (int)following);
        else LevelLoaderScript.PrepareScenes(Engine, LevelLoaderScript.ChamberMenuName((int)level.Room));
        menu.OnClick.Add(() => Loader.LoadChamberMenu((int)level.Room));
        reload.OnClick.Add(() => Loader.LoadLevel((int)level.Room, (int)level.Level));
        next.OnClick.Add(() =>
        {
            if (last) Loader.LoadChamberEnding((int)level.Room);
            else Loader.LoadLevel((int)level.Room, (int)level.Level + 1);
        });
    }

    private Button ButtonOf(string name) =>
        SceneTree.FindDescendant(Object, name)?.GetComponent<Button>()
        ?? throw new InvalidOperationException($"{Object.Path}: needs a child '{name}' with a Button");

    private LevelLoaderScript Loader =>
        LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered in these scenes");
}
