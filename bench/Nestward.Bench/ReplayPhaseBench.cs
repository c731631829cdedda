using System.Diagnostics;
using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>
/// Each solution replayed headless with its time split where it goes: the load with the first
/// frame, the frames of play, and the level's end (from the last recorded input to the end
/// panel); then each replayed again as <c>--verify</c> does it, in a fresh process, whose game
/// time ÷ wall time (process start included) is the figure a level designer waits on.
/// </summary>
public static class ReplayPhaseBench
{
    public const double FreshSpeedGoal = 300;
    public const double VerifyAllGoalSeconds = 60;

    public readonly record struct Phases(string Level, double LoadMs, double PlayMicrosPerFrame, double EndMs, int Frames, double FreshSpeed, bool Ok);

    [Bench("replay-phases", "solutions headless: load, play frames and the level's end apart; fresh --verify runs' game ÷ wall time")]
    public static void Run(string[] args)
    {
        var (rows, all) = Measure();
        foreach (var line in Format(rows, all)) Console.WriteLine(line);
    }

    public static (List<Phases> Rows, double VerifyAllSeconds) Measure()
    {
        var root = GameHost.FindContentRoot();
        var rows = new List<Phases>();
        foreach (var file in SolutionRun.Files(root))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var solution = Solution.Load(file, Path.GetFileName(file));
            using var host = new GameHost(Nestward.GameSetup.HostOptions());
            long start = Stopwatch.GetTimestamp(), loaded = 0, played = 0;
            int endFrame = 0, frames = 0;
            var result = SolutionRun.Replay(host, solution, (frame, _) =>
            {
                frames = frame;
                if (frame != 1) return;
                loaded = Stopwatch.GetTimestamp();
                // The level's end: from the bug reaching home to the end panel shown.
                host.Get<LevelManager>(Nestward.SceneNames.LevelManager).LevelEndAnimationStarted.Add(() =>
                {
                    played = Stopwatch.GetTimestamp();
                    endFrame = frames;
                });
            });
            long ended = Stopwatch.GetTimestamp();
            if (played == 0) { played = ended; endFrame = result.Frames; } // never reached its end
            int playFrames = Math.Max(1, endFrame - 1);
            var verify = VerifyFresh(file, out bool ok);
            double game = result.Frames * (double)Solution.FrameSeconds;
            rows.Add(new Phases(name, Ms(start, loaded), Ms(loaded, played) * 1000 / playFrames, Ms(played, ended), result.Frames, game / verify, ok && result.Passed));
        }
        // A failing level still has its time measured; its row says FAILED.
        var clock = Stopwatch.StartNew();
        RunGame(new[] { Nestward.Program.VerifyOption }, out _);
        return (rows, clock.Elapsed.TotalSeconds);
    }

    public static IEnumerable<string> Format(List<Phases> rows, double verifyAllSeconds)
    {
        yield return $"{"level",-22} {"load+1st frame",14} {"play",12} {"end",9} {"frames",7} {"fresh game/wall",16}";
        foreach (var r in rows)
            yield return $"{r.Level,-22} {r.LoadMs,11:F0} ms {r.PlayMicrosPerFrame,9:F0} us {r.EndMs,6:F0} ms {r.Frames,7} {r.FreshSpeed,15:F0}x{(r.Ok ? "" : "  FAILED")}";
        foreach (var r in rows)
            if (!r.Ok) yield return $"{r.Level} FAILED its solution; its figures are of a run that did not reach the end";
        double worst = rows.Count > 0 ? rows.Min(r => r.FreshSpeed) : 0;
        yield return $"headless replay, game time / wall time, fresh process: {worst:F0}x at worst ({string.Join(", ", rows.Select(r => r.FreshSpeed.ToString("F0", CultureInfo.InvariantCulture) + "x"))})   goal >= {FreshSpeedGoal:F0}x {WindowBench.Verdict(worst >= FreshSpeedGoal)}";
        yield return $"--verify of every level ({rows.Count}), one process: {verifyAllSeconds:F1} s   goal well under {VerifyAllGoalSeconds:F0} s {WindowBench.Verdict(verifyAllSeconds < VerifyAllGoalSeconds / 2)}";
    }

    /// <summary>Wall seconds of <c>--verify FILE</c> in a new process, from its start to its end.</summary>
    private static double VerifyFresh(string file, out bool ok)
    {
        var clock = Stopwatch.StartNew();
        RunGame(new[] { Nestward.Program.VerifyOption, file }, out int rc);
        ok = rc == 0;
        return clock.Elapsed.TotalSeconds;
    }

    private static string RunGame(string[] args, out int exitCode)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Nestward")) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        exitCode = p.ExitCode;
        return output + errors.Result;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
