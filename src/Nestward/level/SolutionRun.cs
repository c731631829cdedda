using System.Diagnostics;
using System.Globalization;
using System.Text;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>Replays a solution headless and reports how the level ended.</summary>
public static class SolutionRun
{
    public sealed record Result(bool Passed, uint Flies, bool EndShown, int Frames, string Trace);

    /// <summary>
    /// One verified solution: its level reached the end with the bug home (<see cref="Passed"/>),
    /// the flies eaten, how long the run was in game time and how long it took on this machine.
    /// </summary>
    public sealed record Verdict(string File, string Scene, bool Passed, uint Flies, int Frames, double WallSeconds, string Trace)
    {
        public double GameSeconds => Frames * (double)Solution.FrameSeconds;
        /// <summary>Game seconds run per wall second: how much faster than real time the check ran.</summary>
        public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
        /// <summary>What a solution is for: the level passed with every fly.</summary>
        public bool Ok => Passed && Flies == FliesPerLevel;
    }

    /// <summary>Every level has this many flies, and its solution eats them all.</summary>
    public const uint FliesPerLevel = 3;

    /// <summary>Frames after the recorded input ends that the end animations may take.</summary>
    public const int EndAnimationFrames = 250;
    private const int TraceEvery = 10;

    /// <summary>Loads the solution's level with its interface, plays it and watches the bug.</summary>
    public static Result Replay(GameHost host, Solution solution, Action<int, SceneObject?>? eachFrame = null)
    {
        var watch = Watch.Begin(host.Engine, host.Content.HasScene(LevelLoaderScript.kLevelUI), solution);
        while (!watch.Over)
        {
            host.Engine.RunFrame(Solution.FrameSeconds);
            var bug = watch.FrameRan();
            eachFrame?.Invoke(watch.Frames, bug);
        }
        return watch.Outcome;
    }

    /// <summary>
    /// One solution being played in an engine, frame by frame, by whoever runs its frames (a
    /// headless loop, or the window's own): the level loaded with its interface in place of
    /// every scene, the recorded input fed in, the end of the level caught.
    /// </summary>
    public sealed class Watch
    {
        private readonly Engine engine;
        private readonly LevelManager level;
        private readonly int limit;
        private readonly StringBuilder trace = new();
        private bool shown;
        private LevelData end;

        private Watch(Engine engine, LevelManager level, Solution solution)
        {
            this.engine = engine;
            this.level = level;
            limit = solution.Frames + EndAnimationFrames;
            level.LevelEndAnimationShown.Add(d => { shown = true; end = d; });
        }

        public static Watch Begin(Engine engine, bool withInterface, Solution solution)
        {
            engine.Scenes.LoadSceneNow(solution.Scene);
            if (withInterface) engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
            var level = LevelManager.Find(engine)
                ?? throw new InvalidOperationException($"'{solution.Scene}' has no {SceneNames.LevelManager}");
            var watch = new Watch(engine, level, solution);
            new SceneObject("SolutionPlayer").AddComponent<SolutionPlayer>().Play(solution, level);
            return watch;
        }

        public int Frames { get; private set; }
        /// <summary>The end panel was shown, or the run has had all its frames and the end animations' time.</summary>
        public bool Over => shown || Frames >= limit;

        /// <summary>Counts a frame that has run; returns the bug, if there is one.</summary>
        public SceneObject? FrameRan()
        {
            Frames++;
            var bug = engine.Find(SceneNames.Bug);
            if (Frames % TraceEvery == 0 && bug != null)
            {
                var p = bug.Transform.Position;
                trace.Append(CultureInfo.InvariantCulture, $"{Frames}:{p.X:R},{p.Y:R};");
            }
            return bug;
        }

        public Result Outcome
        {
            get
            {
                var data = shown ? end : level.data;
                return new Result(data.isPassed, data.flyBonus, shown, Frames, trace.ToString());
            }
        }
    }

    /// <summary>
    /// Replays one solution file in a fresh headless host, frames run back to back with no
    /// pacing, and judges it. Bad solution or scene content throws its one-line content error.
    /// </summary>
    public static Verdict Verify(string path, string displayName, GameHostOptions options)
    {
        var clock = Stopwatch.StartNew();
        var solution = Solution.Load(path, displayName);
        using var host = new GameHost(options);
        if (!host.Content.HasScene(solution.Scene))
            throw new Platform.Content.ContentException(displayName, 1, $"the solution plays scene '{solution.Scene}', which content/scenes does not hold");
        var result = Replay(host, solution);
        clock.Stop();
        return new Verdict(displayName, solution.Scene, result.Passed && result.EndShown, result.Flies, result.Frames, clock.Elapsed.TotalSeconds, result.Trace);
    }

    /// <summary>The table <c>--verify</c> prints: a header, one row per solution, and a summary line.</summary>
    public static void WriteTable(TextWriter output, IReadOnlyList<Verdict> verdicts)
    {
        const string Row = "{0,-22} {1,-6} {2,5} {3,9} {4,7} {5,8} {6,8}";
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, Row, "scene", "passed", "flies", "game time", "frames", "wall", "speed"));
        int failed = 0;
        foreach (var v in verdicts)
        {
            if (!v.Ok) failed++;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, Row,
                v.Scene, v.Passed ? "yes" : "NO", $"{v.Flies}/{FliesPerLevel}", $"{v.GameSeconds:0.00} s", v.Frames,
                $"{v.WallSeconds:0.00} s", v.Frames > 0 ? $"{v.Speed:0}x" : "-"));
        }
        output.WriteLine(failed == 0
            ? $"{verdicts.Count} solution(s) pass with every fly"
            : $"{failed} of {verdicts.Count} solution(s) fail");
    }

    // Level 2 before level 10: numbers compare by value.
    private static string NaturalKey(string path) =>
        System.Text.RegularExpressions.Regex.Replace(Path.GetFileName(path), "[0-9]+", m => m.Value.PadLeft(8, '0'));

    public static IEnumerable<string> Files(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "solutions");
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.yaml").OrderBy(NaturalKey, StringComparer.Ordinal) : Enumerable.Empty<string>();
    }
}
