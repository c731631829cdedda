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
        host.Engine.Scenes.LoadSceneNow(solution.Scene);
        if (host.Content.HasScene(LevelLoaderScript.kLevelUI)) host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        var level = host.Get<LevelManager>(SceneNames.LevelManager);
        bool shown = false;
        LevelData end = default;
        level.LevelEndAnimationShown.Add(d => { shown = true; end = d; });
        var player = new SceneObject("SolutionPlayer").AddComponent<SolutionPlayer>();
        player.Play(solution, level);

        var trace = new StringBuilder();
        int frames = 0;
        int limit = solution.Frames + EndAnimationFrames;
        while (frames < limit && !shown)
        {
            host.Engine.RunFrame(Solution.FrameSeconds);
            frames++;
            var bug = host.Engine.Find(SceneNames.Bug);
            eachFrame?.Invoke(frames, bug);
            if (frames % TraceEvery == 0 && bug != null)
            {
                var p = bug.Transform.Position;
                trace.Append(CultureInfo.InvariantCulture, $"{frames}:{p.X:R},{p.Y:R};");
            }
        }
        var data = shown ? end : level.data;
        return new Result(data.isPassed, data.flyBonus, shown, frames, trace.ToString());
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
