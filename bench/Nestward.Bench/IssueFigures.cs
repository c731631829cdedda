/*
 * Runs the other benchmarks' measuring and formatting methods one after another and gathers their
 * lines into a single report. The window measurements come first and are left out when there is no
 * display; the rest run either way. Nothing is added to the console report until the end, so the
 * figures stand together below whatever the measurements print.
 */
namespace Nestward.Bench;

/// <summary>Every budgeted figure measured in one run and printed beside its goal.</summary>
public static class IssueFigures
{
    [Bench("issue-figures", "start-up, first level load, every level's first load and warm reload, idle processor time, window frame cost, play memory and GC pauses, chained window replays, fresh replay speed, the props-scale ratio, bytes per frame ours and Aether's, physics ratios and peak memory, each beside its goal (window figures need a display; --player-build EXE adds the start-up of the published build)")]
    public static void Run(string[] args)
    {
        // The load is read here, before any measurement, and again after the last, so the report
        // brackets the run.
        var lines = new List<string> { "machine load at the start (1, 5, 15 min): " + LoadAverage() };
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
            lines.AddRange(LevelLoadBench.Format(LevelLoadBench.Measure()));
            lines.AddRange(WindowBench.FormatPeak(WindowBench.MeasurePeak()));
            lines.AddRange(IdleBench.Format(IdleBench.Measure()));
            lines.AddRange(WindowFrameBench.Format(WindowFrameBench.Measure()));
            lines.AddRange(PlayMemoryBench.Format(PlayMemoryBench.Measure()));
        }
        var (rows, all) = ReplayPhaseBench.Measure();
        // Skips the first rows.Count + 1 lines and keeps what follows, so a change to the number
        // of leading lines in that Format must be matched here.
        lines.AddRange(ReplayPhaseBench.Format(rows, all).Skip(rows.Count + 1));
        lines.AddRange(ScaleBench.Format(ScaleBench.Measure()));
        lines.AddRange(LevelFrameBench.FormatAllocations(LevelFrameBench.MeasureAllocations()));
        foreach (var n in PhysicsStepBench.RatioSizes) lines.Add(PhysicsStepBench.FormatRatio(PhysicsStepBench.MeasureRatio(n)));
        lines.Add("machine load at the end (1, 5, 15 min): " + LoadAverage());
        Console.WriteLine();
        foreach (var line in lines) Console.WriteLine(line);
    }

    /// <summary>Other work on the machine weighs on every figure: the run says how much there was.</summary>
    private static string LoadAverage()
    {
        // The first three fields of this Linux file are the load averages: "0.52 0.58 0.59 1/389
        // 12345" gives "0.52 0.58 0.59 on 8 cores" on an eight-core machine. Where the file
        // doesn't exist, the exception is an IOException and the report says "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
    }
}
