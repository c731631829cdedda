using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>
/// Drives the real game headless with random input for a span of game time: holds of left, right
/// and jump, the back key, restarts, clicks and drags anywhere on the screen and on whatever
/// button is showing, key presses (the settings panel's key cells take them), and now and then a
/// level played through by its recorded solution, so the run reaches the result panel and the
/// next level as a player would. It plays in a temporary data folder with every level unlocked,
/// never the player's own. A quit, or an exception that escapes a frame, starts the game again,
/// as a player would. The same seed gives the same run.
/// </summary>
public sealed class MonkeyRun
{
    public const float FrameSeconds = 0.02f;
    /// <summary>Game seconds after which resident memory is taken as the reference for growth.</summary>
    public const float WarmSeconds = 60f;
    /// <summary>Chance that a level entered is played through by its solution.</summary>
    public const double SolutionChance = 0.25;
    private const float MinActionSeconds = 0.05f;
    private const float MaxActionSeconds = 1.2f;
    /// <summary>Game seconds in one scene after which the monkey mostly looks for the way out (back key, buttons).</summary>
    public const float RestlessAfterSeconds = 10f;

    public sealed record Summary(int Seed, double GameSeconds, long Frames, IReadOnlyCollection<string> Reached, IReadOnlyList<string> Missing,
        int Exceptions, int ErrorLines, int Restarts, int SceneLoads, IReadOnlyList<string> Visits, long HeapStart, long HeapEnd, long RssStart, long RssWarm, long RssEnd, double WallSeconds)
    {
        public bool Clean => Exceptions == 0 && ErrorLines == 0;
        public double RssGrowthAfterWarm => RssWarm > 0 ? (RssEnd - RssWarm) / (double)RssWarm : 0;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"monkey seed {Seed}: {GameSeconds:0} s of game time in {WallSeconds:0.0} s, {Frames} frames, {SceneLoads} scene loads, " +
            $"scenes reached {Reached.Count}/{Reached.Count + Missing.Count}{(Missing.Count > 0 ? " (missing " + string.Join(", ", Missing) + ")" : "")}, " +
            $"exceptions {Exceptions}, error lines {ErrorLines}, restarts {Restarts}, " +
            $"heap {Mb(HeapStart)} -> {Mb(HeapEnd)} MiB, resident {Mb(RssStart)} -> {Mb(RssWarm)} (after {WarmSeconds:0} s) -> {Mb(RssEnd)} MiB");

        private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture);
    }

    private sealed class ErrorCounter : ILogSink
    {
        public int Errors;
        public void Write(LogLine line) { if (line.Level == LogLevel.Error) Interlocked.Increment(ref Errors); }
    }

    private readonly Random random;
    private readonly int seed;
    private readonly Func<GameHostOptions> options;
    private readonly string solutionsFolder;
    private readonly Action<string>? report;
    private readonly HashSet<string> reached = new(StringComparer.Ordinal);
    private readonly List<string> visits = new();
    private readonly List<Button> buttons = new();
    private GameHost? host;
    private string? dataFolder;
    private int sceneLoads;
    private string lastScene = "";
    private bool solutionPlaying => solutionFramesLeft > 0;
    private int solutionFramesLeft;
    private float timeInScene;
    // Taps last one frame and drags a few; the main loop runs every frame, so that each one
    // counts and an exception in any of them is caught the same way.
    private Key tapKey;
    private bool tapMouse;
    private Vector2 dragFrom, dragTo;
    private int dragFrames, dragDone = -1;

    /// <param name="options">Makes the options of each headless host (the game's components and content).</param>
    /// <param name="report">Hears one line per scene reached for the first time and per restart.</param>
    public MonkeyRun(int seed, Func<GameHostOptions> options, string solutionsFolder, Action<string>? report = null)
    {
        this.seed = seed;
        random = new Random(seed);
        this.options = options;
        this.solutionsFolder = solutionsFolder;
        this.report = report;
    }

    public Summary Run(double gameSeconds)
    {
        var clock = Stopwatch.StartNew();
        var errors = new ErrorCounter();
        Log.AddSink(errors);
        dataFolder = Directory.CreateTempSubdirectory("nestward-monkey-").FullName;
        long heapStart = 0, rssStart = 0, rssWarm = 0;
        long frames = 0;
        int exceptions = 0, restarts = 0;
        try
        {
            Start(unlockAll: true);
            NoteScenes();
            heapStart = GC.GetTotalMemory(true);
            rssStart = Rss();
            long total = (long)(gameSeconds / FrameSeconds);
            long warmFrame = (long)(WarmSeconds / FrameSeconds);
            float untilNext = 0;
            while (frames < total)
            {
                if (untilNext <= 0) untilNext = Act();
                MoveDrag();
                try
                {
                    host!.Engine.RunFrame(FrameSeconds);
                    EndTaps();
                }
                catch (Exception e)
                {
                    exceptions++;
                    Log.Error($"monkey: an exception escaped a frame in '{host!.Engine.Scenes.ActiveSceneName}': {e}");
                    restarts++;
                    Restart("after an exception");
                }
                frames++;
                untilNext -= FrameSeconds;
                if (solutionFramesLeft > 0) solutionFramesLeft--;
                timeInScene += FrameSeconds;
                NoteScenes();
                if (host!.Engine.QuitRequested) { restarts++; Restart("after quitting"); }
                if (frames == warmFrame) rssWarm = SettledRss();
            }
        }
        finally
        {
            host?.Dispose();
            host = null;
            Log.RemoveSink(errors);
            try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        long heapEnd = GC.GetTotalMemory(true), rssEnd = SettledRss();
        var expected = ExpectedScenes();
        var missing = expected.Where(s => !reached.Contains(s)).ToList();
        return new Summary(seed, frames * (double)FrameSeconds, frames, reached.ToArray(), missing,
            exceptions, errors.Errors - exceptions, restarts, sceneLoads, visits.ToArray(), heapStart, heapEnd, rssStart, rssWarm, rssEnd, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Every scene of the content a player can reach: the menus, the cartoon, each level and its interface.</summary>
    private List<string> ExpectedScenes()
    {
        var all = new List<string> { LevelLoaderScript.kMainMenu, string.Format(CultureInfo.InvariantCulture, LevelLoaderScript.kChamberMenu, 1),
            string.Format(CultureInfo.InvariantCulture, LevelLoaderScript.kChamberCartoon, 1), LevelLoaderScript.kLevelUI };
        for (int n = 1; n <= GameState.num_levels; n++)
        {
            var name = new LevelScene(0, n - 1).Name;
            if (ContentHasScene(name)) all.Add(name);
        }
        return all.Where(ContentHasScene).ToList();
    }

    private bool ContentHasScene(string name) => host?.Content.HasScene(name) ?? new GameHost(options()).Content.HasScene(name);

    private void Start(bool unlockAll)
    {
        var o = options();
        o.DataDirectory = dataFolder;
        host = new GameHost(o);
        // A long run through every room, as a player in the window makes it.
        var library = host.Engine.Services.Get<Nestward.Platform.Audio.AudioLibrary>();
        if (library != null) library.ReturnsSongMemory = true;
        if (unlockAll)
        {
            // The menus then lead everywhere; passing a level on the way changes nothing of it.
            var state = GameState.Instance;
            for (uint i = 0; i < GameState.num_levels; i++) state[0, i].IsPassed = true;
        }
        host.Engine.Scenes.LoadSceneNow(GameSetup.FirstScene);
        solutionFramesLeft = 0;
        tapKey = Key.None; tapMouse = false; dragDone = -1;
        lastScene = "";
    }

    private void Restart(string why)
    {
        report?.Invoke($"monkey: restarting the game {why}");
        try { host?.Dispose(); } catch (Exception e) { Log.Error($"monkey: closing the game failed: {e}"); }
        Start(unlockAll: false);
        NoteScenes();
    }

    private void NoteScenes()
    {
        var scenes = host!.Engine.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var name = scenes[i].Name;
            if (reached.Add(name)) report?.Invoke($"monkey: reached {name}");
        }
        var active = host.Engine.Scenes.ActiveSceneName;
        if (active == lastScene) return;
        lastScene = active;
        sceneLoads++;
        visits.Add(active);
        timeInScene = 0;
        solutionFramesLeft = 0;
        if (LevelScene.IsLevel(active) && random.NextDouble() < SolutionChance) PlaySolution(active);
    }

    private void PlaySolution(string scene)
    {
        var path = Path.Combine(solutionsFolder, scene + ".yaml");
        var level = LevelManager.Find(host!.Engine);
        if (!File.Exists(path) || level == null) return;
        host.Input.ReleaseAll();
        var solution = Solution.Load(path, scene + ".yaml");
        new SceneObject("SolutionPlayer").AddComponent<SolutionPlayer>().Play(solution, level);
        // Out of the way while it plays and its level ends; then the result panel is the monkey's again.
        solutionFramesLeft = solution.Frames + SolutionRun.EndAnimationFrames;
    }

    /// <summary>Starts the next random action; answers how long it lasts in game seconds.</summary>
    private float Act()
    {
        var input = host!.Input;
        float span = MinActionSeconds + (float)random.NextDouble() * (MaxActionSeconds - MinActionSeconds);
        if (solutionPlaying)
        {
            // Keep out of the way of the recorded run, but now and then open the pause popup on it.
            if (random.NextDouble() < 0.02) Tap(Key.Escape);
            return span;
        }
        input.ReleaseAll();
        tapKey = Key.None; tapMouse = false; dragDone = -1;
        if (timeInScene > RestlessAfterSeconds && random.Next(2) == 0)
        {
            // Looking for the way on, as a player who has had enough of a room: the back key,
            // then the buttons that lead somewhere else.
            switch (random.Next(3))
            {
                case 0: Tap(Key.Escape); break;
                case 1: ClickButton(WaysOn); break;
                default: ClickButton(); break;
            }
            return span;
        }
        int roll = random.Next(100);
        if (roll < 22) input.Press(random.Next(2) == 0 ? Key.Left : Key.Right);
        else if (roll < 34) { input.Press(random.Next(2) == 0 ? Key.Left : Key.Right); input.Press(Key.Space); }
        else if (roll < 42) input.Press(Key.Space);
        else if (roll < 47) Tap(Key.Escape);
        else if (roll < 49) Tap(Key.R);
        else if (roll < 72) ClickButton();
        else if (roll < 82) Click(RandomPoint());
        else if (roll < 88) Drag(span);
        else if (roll < 94) Tap(random.Next(3) switch { 0 => Key.Enter, 1 => random.Next(2) == 0 ? Key.Up : Key.Down, _ => (Key)random.Next(1, (int)Key.F1) });
        else input.SetMouseButton(0, false);
        return span;
    }

    private void Tap(Key key)
    {
        host!.Input.Press(key);
        tapKey = key;
    }

    private void EndTaps()
    {
        var input = host!.Input;
        if (tapKey != Key.None) { input.Release(tapKey); tapKey = Key.None; }
        if (tapMouse) { input.SetMouseButton(0, false); tapMouse = false; }
        if (dragDone >= 0 && ++dragDone > dragFrames) { input.SetMouseButton(0, false); dragDone = -1; }
    }

    private void MoveDrag()
    {
        if (dragDone >= 0) host!.Input.MousePosition = Vector2.Lerp(dragFrom, dragTo, dragDone / (float)dragFrames);
    }

    private Vector2 RandomPoint()
    {
        var screen = host!.Engine.Screen;
        return new Vector2((float)random.NextDouble() * screen.Width, (float)random.NextDouble() * screen.Height);
    }

    private void Click(Vector2 at)
    {
        host!.Input.MousePosition = at;
        host.Input.SetMouseButton(0, true);
        tapMouse = true;
    }

    private static readonly string[] WaysOn = { "Menu", "Next", "Level", "Door", "Back" };

    private void ClickButton(string[]? namedLike = null)
    {
        buttons.Clear();
        host!.Engine.FindComponents(buttons);
        buttons.RemoveAll(b => !b.IsActiveAndEnabled || !b.IsInteractable() || b.GetComponent<RectTransform>() == null
            || (namedLike != null && !Array.Exists(namedLike, n => b.Name.Contains(n, StringComparison.Ordinal))));
        if (buttons.Count == 0) { Click(RandomPoint()); return; }
        var pick = buttons[random.Next(buttons.Count)];
        // In the chamber menu, now and then a level not seen yet, as a player curious about the
        // rest of the house: pure chance leaves a few of thirty unvisited for a long time.
        if (random.Next(2) == 0)
        {
            var unseen = buttons.Find(b => b.Name.StartsWith("Level", StringComparison.Ordinal)
                && int.TryParse(b.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && !reached.Contains(new LevelScene(0, n - 1).Name));
            if (unseen != null) pick = unseen;
        }
        var rect = pick.GetComponent<RectTransform>()!;
        buttons.Clear(); // a scratch list: holding its buttons would keep their scene alive
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        Click((c[0] + c[2]) / 2);
    }

    private void Drag(float seconds)
    {
        dragFrom = RandomPoint();
        dragTo = RandomPoint();
        host!.Input.MousePosition = dragFrom;
        host.Input.SetMouseButton(0, true);
        dragFrames = Math.Max(2, (int)(seconds / FrameSeconds));
        dragDone = 0;
    }

    /// <summary>
    /// Resident memory once the garbage is collected and the free memory handed back, taken
    /// alike after the first minute and at the end: what the game holds, not what the
    /// collector happens to keep in reserve at that moment.
    /// </summary>
    private static long SettledRss()
    {
        MemoryHandBack.Now();
        return Rss();
    }

    private static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
