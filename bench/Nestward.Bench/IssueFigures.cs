/*
 * Collects result lines from the other benchmarks' measuring methods and prints them together at
 * the end, after anything those methods print themselves. Window figures come first and only with
 * a display, then replay speed, then one physics ratio per body count.
 */
namespace Nestward.Bench;

/// <summary>Every budgeted figure measured in one run and printed beside its goal.</summary>
public static class IssueFigures
{
    [Bench("issue-figures", "start-up, first level load, fresh replay speed, physics ratios and peak memory, each beside its goal (window figures need a display; --player-build EXE adds the start-up of the published build)")]
    public static void Run(string[] args)
    {
        var lines = new List<string>();
        var player = WindowBench.GameOption(args, "--player-build");
        if (WindowBench.HasDisplay())
        {
            lines.AddRange(WindowBench.FormatStartup(WindowBench.MeasureStartup()));
            // What a player starts: the archive's self-contained ReadyToRun build.
            if (player != null)
            {
                lines.Add($"the player's build, {player}:");
                lines.AddRange(WindowBench.FormatStartup(WindowBench.MeasureStartup(player)).Select(l => "  " + l));
            }
            lines.AddRange(WindowBench.FormatPeak(WindowBench.MeasurePeak()));
        }
        var (rows, all) = ReplayPhaseBench.Measure();
        // Drops one line for each row and one more from the front, so a change to what Format puts
        // first must be matched here.
        lines.AddRange(ReplayPhaseBench.Format(rows, all).Skip(rows.Count + 1));
        foreach (var n in PhysicsStepBench.RatioSizes) lines.Add(PhysicsStepBench.FormatRatio(PhysicsStepBench.MeasureRatio(n)));
        Console.WriteLine();
        foreach (var line in lines) Console.WriteLine(line);
    }
}
