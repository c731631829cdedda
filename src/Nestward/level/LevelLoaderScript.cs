using System.Globalization;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// The registered scene loader of the current scenes: builds scene names from chamber and level
/// indices (counted from 0; names count from 1) and shows its loading screen, its first child,
/// while a load is under way. The first loader to start registers; later ones remove themselves.
/// The loading screen goes with the scene that carries it, once the load is carried out.
/// </summary>
public sealed class LevelLoaderScript : Behaviour
{
    public const string kMainMenu = "main_menu";
    public const string kChamberMenu = "chamber_{0}_menu";
    public const string kChamberCartoon = "chamber_{0}_cartoon";
    /// <summary>The closing cartoon shown after a chamber's last level.</summary>
    public const string kChamberEnding = "chamber_{0}_ending";
    public const string kLevelUI = "level_ui";

    private static readonly EngineSingleton<LevelLoaderScript> instance = new();

    /// <summary>The running engine's loader, or null.</summary>
    public static LevelLoaderScript? Instance => instance.Value;

    private SceneObject? screen;

    protected override void Start()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Engine.Destroy(this);
            return;
        }
        instance.Value = this;
        screen = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
    }

    protected override void OnDestroyed()
    {
        instance.Release(this);
    }

    public void LoadScenes(string[] scenes)
    {
        if (scenes.Length == 0) return;
        screen?.SetActive(true);
        // The last request wins, as requests made in one frame do.
        if (waiting != null) StopRoutine(waiting);
        waiting = null;
        if (!PreparesAhead(Engine))
        {
            Load(scenes);
            return;
        }
        var prepared = new Task[scenes.Length];
        var content = (Platform.Content.ContentDatabase)Engine.Factory!;
        for (int i = 0; i < scenes.Length; i++) prepared[i] = content.PrepareScene(scenes[i]);
        waiting = StartRoutine(LoadWhenPrepared(scenes, Task.WhenAll(prepared)));
    }

    /// <summary>A load waiting this long for its art shows how far the art has got.</summary>
    public const float ProgressAfterSeconds = 0.25f;
    /// <summary>However far its art has got, a load goes ahead after this long; the build makes what is missing.</summary>
    public const float MaxWaitSeconds = 10f;
    /// <summary>The loading screen's child that shows progress; its first child's filled image grows with it.</summary>
    public const string kProgressName = "Progress";

    private RoutineHandle? waiting;

    private void Load(string[] scenes)
    {
        Engine.Scenes.LoadScene(scenes[0]);
        for (int i = 1; i < scenes.Length; i++) Engine.Scenes.AddScene(scenes[i]);
    }

    /// <summary>
    /// The loading screen is on screen before anything else happens; the scenes' art is made on
    /// the thread pool meanwhile, and the load (which builds on this thread and shows nothing while
    /// it does) comes once the art is made.
    /// </summary>
    private System.Collections.IEnumerator LoadWhenPrepared(string[] scenes, Task prepared)
    {
        var library = Engine.Services.Require<Platform.Rendering.SpriteLibrary>();
        int doneBefore = library.AheadProgress.Done;
        var progress = screen == null ? null : SceneTree.FindDescendant(screen, kProgressName);
        var fill = progress != null && progress.Transform.ChildCount > 0 ? progress.Transform.GetChild(0).Object.GetComponent<Platform.UI.Image>() : null;
        float waited = 0;
        yield return null;
        while (!prepared.IsCompleted && waited < MaxWaitSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            if (waited >= ProgressAfterSeconds && progress != null && fill != null)
            {
                progress.SetActive(true);
                var (done, total) = library.AheadProgress;
                fill.FillAmount = total > doneBefore ? (float)(done - doneBefore) / (total - doneBefore) : 0f;
            }
            yield return null;
        }
        waiting = null;
        Load(scenes);
    }

    public void LoadScene(string scene) => LoadScenes(new[] { scene });

    public void LoadMainMenu() => LoadScene(kMainMenu);

    public void LoadChamberMenu(int chamber) => LoadScene(ChamberMenuName(chamber));

    public void LoadChamberCartoon(int chamber) => LoadScene(ChamberCartoonName(chamber));

    public static string ChamberCartoonName(int chamber) => Format(kChamberCartoon, chamber + 1);

    public void LoadChamberEnding(int chamber) => LoadScene(ChamberEndingName(chamber));

    public static string ChamberEndingName(int chamber) => Format(kChamberEnding, chamber + 1);

    public void LoadLevel(int chamber, int level)
    {
        RequireInterface(Engine, LevelName(chamber, level));
        LoadScenes(new[] { LevelName(chamber, level), kLevelUI });
    }

    /// <summary>
    /// A level plays under its interface scene (pause, hints, result): without it the content is
    /// broken, and a level with no buttons and no way back must not open in its place.
    /// </summary>
    public static void RequireInterface(Engine engine, string level)
    {
        var factory = engine.Factory;
        if (factory == null || factory.HasScene(kLevelUI)) return;
        var file = factory is Platform.Content.ContentDatabase db ? db.SceneDisplayName(kLevelUI) : $"scene '{kLevelUI}'";
        throw new Platform.Content.ContentException(file, 0, $"missing, and every level plays under it ('{level}' was to open)");
    }

    public static string ChamberMenuName(int chamber) => Format(kChamberMenu, chamber + 1);

    /// <summary>
    /// Starts making, in the background, the art of scenes the player is likely to open next, so
    /// their load finds it made. Headless runs paint no art and skip it.
    /// </summary>
    public static void PrepareScenes(Engine engine, params string[] scenes)
    {
        if (!PreparesAhead(engine)) return;
        var content = (Platform.Content.ContentDatabase)engine.Factory!;
        foreach (var scene in scenes) content.PrepareScene(scene);
    }

    /// <summary>Whether this run makes art ahead: it paints art, and its scenes come from content.</summary>
    public static bool PreparesAhead(Engine engine) =>
        engine.Factory is Platform.Content.ContentDatabase && engine.Services.Get<Platform.Rendering.SpriteLibrary>() is { DeferPixels: false };

    /// <summary>Prepares a level's scene and the interface that loads with it.</summary>
    public static void PrepareLevel(Engine engine, int chamber, int level) => PrepareScenes(engine, LevelName(chamber, level), kLevelUI);

    /// <summary>The level a player of the chamber most likely plays next: the first one not passed yet, when it is built; else none.</summary>
    public static int? LikelyLevel(Engine engine, int chamber)
    {
        var state = Progress.GameState.Instance;
        for (uint level = 0; level < Progress.GameState.num_levels; level++)
        {
            if (state.Record.levelData[chamber, level].isPassed) continue;
            return SceneTree.LevelExists(engine, (uint)chamber, level) ? (int)level : null;
        }
        return null;
    }

    public static string LevelName(int chamber, int level) => new LevelScene(chamber, level).Name;

    private static string Format(string pattern, int n) => string.Format(CultureInfo.InvariantCulture, pattern, n);
}
