/*
 * Measures memory and collection pauses over a long play session by running the game in a child
 * process and reading what it prints. Measure first verifies the solutions headless in this
 * process, then starts the windowed replay, gathers its standard output and picks the figures out
 * by line prefix and regular expression. The played rows are paired with the headless results by
 * position. Format turns the resulting Figures into report lines with verdicts, and Run prints
 * them when there is a display.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>
/// Every solution twice over, back to back, in one window (the game's --replay-all with its
/// memory probe): resident memory per pass, the runtime's collection pauses inside played
/// frames and at loads, and whether each level ended as it does in a fresh headless engine.
/// Needs a display.
/// </summary>
public static partial class PlayMemoryBench
{
    public const double PeakGoalMiB = 250;
    /// <summary>
    /// A fraction, not a percentage: 0.10 is printed as 10 %.
    /// </summary>
    public const double PassDriftGoal = 0.10;
    /// <summary>
    /// Shared with the probe because the pauses over the goal are counted in the child process;
    /// here the number just labels that count.
    /// </summary>
    public const double PauseGoalMs = PlayMemoryProbe.PauseGoalMs;
    /// <summary>
    /// Handed to the child and multiplied into the expected level count. Format compares passes by
    /// the indexes 0 and 1, so another value here means changing the drift line too.
    /// </summary>
    private const int Passes = 2;
    /// <summary>A small window: what is measured is the game's memory and pauses, and the run should not take all day.</summary>
    private const string Window = "640x360";

    /// <summary>
    /// OverGoal is a part of InPlay, and OverByGeneration splits it as "gen0/gen1/gen2". Levels is
    /// the number of runs expected, files times passes, not the number of rows that arrived.
    /// </summary>
    public sealed record Figures(List<(double Peak, double End)> PassMiB, int InPlay, double LongestInPlayMs, int OverGoal,
        int AtLoads, double LongestAtLoadMs, int Induced, int Levels, int SameAsHeadless, List<string> Differences, string OverByGeneration,
        int BeforeFirstFrame, double LongestBeforeFirstFrameMs);

    [Bench("play-memory", "every solution twice in one window: resident memory per pass, GC pauses in played frames, chained replays beside --verify (needs a display)")]
    public static void Run(string[] args)
    {
        if (!WindowBench.HasDisplay()) return;
        foreach (var line in Format(Measure())) Console.WriteLine(line);
    }

    public static Figures Measure()
    {
        var root = GameHost.FindContentRoot();
        var files = SolutionRun.Files(root).ToList();
        // ToList forces the headless runs to finish here, before the window opens. Their order is
        // the file order, which the comparison below relies on.
        var alone = files.Select(f => SolutionRun.Verify(f, f, Nestward.GameSetup.HostOptions())).ToList();
        // A temporary data folder for the child, removed in the finally block even when the run
        // fails.
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        var output = new List<string>();
        try
        {
            var args = new[] { ReplayChain.Option, ReplayChain.PassesOption, Passes.ToString(CultureInfo.InvariantCulture), "--no-vsync", "--window", Window, PlayMemoryProbe.Option };
            using var p = Process.Start(WindowBench.Start(WindowBench.GameExePath, args, data))!;
            p.StandardInput.Close();
            // Standard error is drained in the background while standard output is read line by
            // line; otherwise a full error pipe could block the child and hang both processes.
            var errors = p.StandardError.ReadToEndAsync();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) output.Add(line);
            p.WaitForExit();
            // Success is judged by the presence of the pause line. The exit code does not decide
            // it and is merely reported in the message.
            if (!output.Any(l => l.StartsWith(PlayMemoryProbe.PauseLine, StringComparison.Ordinal)))
                throw new InvalidOperationException($"the chained replay wrote no figures (exit {p.ExitCode}): {errors.Result}");
        }
        finally { Directory.Delete(data, recursive: true); }

        // A line with the right prefix but other wording yields empty groups, and double.Parse
        // then throws instead of recording a zero.
        var passes = output.Where(l => l.StartsWith(PlayMemoryProbe.PassLine, StringComparison.Ordinal))
            .Select(l => PassFigures().Match(l)).Select(m => (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        var pause = PauseFigures().Match(output.First(l => l.StartsWith(PlayMemoryProbe.PauseLine, StringComparison.Ordinal)));
        int Int(int g) => int.Parse(pause.Groups[g].Value, CultureInfo.InvariantCulture);
        double Dbl(int g) => double.Parse(pause.Groups[g].Value, CultureInfo.InvariantCulture);

        // The table's rows: scene, passed, flies, game time, "s", frames, ...; one per level per pass.
        var rows = output.Where(l => l.StartsWith("chamber_", StringComparison.Ordinal)).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        var differences = new List<string>();
        int same = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows are expected in file order, pass after pass. With 20 solutions, row 23 is
            // checked against headless result 3 and reported as pass 23 / 20 + 1 = 2.
            var a = alone[i % alone.Count];
            var r = rows[i];
            // Columns 3 and 4, the game time and its unit, are left out; the frame count in column
            // 5 is compared exactly instead.
            bool ok = r[0] == a.Scene && (r[1] == "yes") == a.Passed && r[2] == $"{a.Flies}/{SolutionRun.FliesPerLevel}" && r[5] == a.Frames.ToString(CultureInfo.InvariantCulture);
            if (ok) same++;
            else differences.Add($"{r[0]} (pass {i / alone.Count + 1}): window {r[1]} {r[2]} {r[5]} frames, headless {(a.Passed ? "yes" : "NO")} {a.Flies}/3 {a.Frames} frames");
        }
        // Using files.Count * Passes as the total means that missing rows leave the match count
        // short and fail the verdict, though they add no difference line.
        return new Figures(passes, Int(1), Dbl(2), Int(3), Int(4), Dbl(5), Int(6), files.Count * Passes, same, differences, $"{Int(7)}/{Int(8)}/{Int(9)}", Int(10), Dbl(11));
    }

    public static IEnumerable<string> Format(Figures f)
    {
        double peak = f.PassMiB.Count > 0 ? f.PassMiB.Max(p => p.Peak) : 0;
        yield return string.Format(CultureInfo.InvariantCulture, "all {0} solutions x{1} in one {2} window: resident memory peak {3:F0} MiB   goal <= {4:F0} MiB {5}",
            f.Levels / Passes, Passes, Window, peak, PeakGoalMiB, WindowBench.Verdict(peak <= PeakGoalMiB));
        if (f.PassMiB.Count == Passes)
        {
            // The change is taken as an absolute value relative to the first pass, so a drop
            // counts like a rise: peaks of 200 and 210 MiB give 0.05, shown as 5.0 %.
            double drift = Math.Abs(f.PassMiB[1].Peak - f.PassMiB[0].Peak) / f.PassMiB[0].Peak;
            yield return string.Format(CultureInfo.InvariantCulture, "  pass 1 peak {0:F0} MiB (end {1:F0}), pass 2 peak {2:F0} MiB (end {3:F0}): {4:F1} % apart   goal <= {5:F0} % {6}",
                f.PassMiB[0].Peak, f.PassMiB[0].End, f.PassMiB[1].Peak, f.PassMiB[1].End, drift * 100, PassDriftGoal * 100, WindowBench.Verdict(drift <= PassDriftGoal));
        }
        yield return string.Format(CultureInfo.InvariantCulture, "  GC pauses inside played frames: {0}, longest {1:F2} ms, {2} over {3} ms (gen 0/1/2: {5})   goal none over {3} ms {4}",
            f.InPlay, f.LongestInPlayMs, f.OverGoal, PauseGoalMs, WindowBench.Verdict(f.OverGoal == 0), f.OverByGeneration);
        yield return string.Format(CultureInfo.InvariantCulture, "  GC pauses in frames that loaded a scene: {0}, longest {1:F2} ms; collections asked for by the game: {2}", f.AtLoads, f.LongestAtLoadMs, f.Induced);
        yield return string.Format(CultureInfo.InvariantCulture, "  GC pauses before the first frame (the window opening, the first level built beside it): {0}, longest {1:F2} ms", f.BeforeFirstFrame, f.LongestBeforeFirstFrameMs);
        yield return string.Format(CultureInfo.InvariantCulture, "chained replays in the window ending as --verify (passed, flies, frames): {0} of {1}   goal all {2}",
            f.SameAsHeadless, f.Levels, WindowBench.Verdict(f.SameAsHeadless == f.Levels));
        foreach (var d in f.Differences) yield return "  " + d;
    }

    /// <summary>
    /// Has to follow the wording the probe prints; group 1 is the peak and group 2 the figure at
    /// the end of the pass.
    /// </summary>
    [GeneratedRegex(@"peak ([0-9.]+) MiB, at its end ([0-9.]+) MiB")]
    private static partial Regex PassFigures();

    /// <summary>
    /// Measure reads these groups by number, 1 to 11, so a new group in the middle shifts the later
    /// ones. The pause thresholds are matched without being captured, which lets their value change
    /// freely.
    /// </summary>
    [GeneratedRegex(@"in play (\d+) \(longest ([0-9.]+) ms, (\d+) over [0-9.]+ ms\), at loads (\d+) \(longest ([0-9.]+) ms\), induced (\d+); in play over [0-9.]+ ms by generation (\d+)/(\d+)/(\d+); before the first frame (\d+) \(longest ([0-9.]+) ms\)")]
    private static partial Regex PauseFigures();
}
