using System.Diagnostics;
using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>
/// Every level's load in the real window: the first load in a fresh process (the main menu up
/// a second first, as a player's is) and the median of warm reloads of the same level in that
/// process, each until the level's first frame is presented. One unmeasured process per level
/// fills the disk caches first (the art cache, the start-up compile profile): the figures are
/// those of a player's second and later starts. Needs a display.
/// </summary>
public static class LevelLoadBench
{
    public const double FirstLoadGoalMs = 100;
    public const double WarmReloadGoalMs = 25;
    private const int Reloads = 5;

    public readonly record struct Row(string Level, double FirstMs, double ReloadMs);

    [Bench("level-load", "every level in the window: first load in a fresh process and warm reload, worst and median beside their goals (needs a display)")]
    public static void Run(string[] args)
    {
        if (!WindowBench.HasDisplay()) return;
        var rows = Measure();
        foreach (var r in rows) Console.WriteLine($"{r.Level,-22} first {r.FirstMs,7:F1} ms   reload {r.ReloadMs,6:F1} ms");
        foreach (var line in Format(rows)) Console.WriteLine(line);
    }

    public static List<Row> Measure()
    {
        var root = GameHost.FindContentRoot();
        var levels = SolutionRun.Files(root).Select(f => Solution.Load(f, f).Scene).ToList();
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        try
        {
            foreach (var level in levels) Launch(level, 0, data);
            return levels.Select(level => Launch(level, Reloads, data)).ToList();
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    public static IEnumerable<string> Format(List<Row> rows)
    {
        var worstFirst = rows.MaxBy(r => r.FirstMs);
        var worstReload = rows.MaxBy(r => r.ReloadMs);
        double medianFirst = WindowBench.Median(rows.Select(r => r.FirstMs).ToList());
        double medianReload = WindowBench.Median(rows.Select(r => r.ReloadMs).ToList());
        yield return string.Format(CultureInfo.InvariantCulture, "first load of each of {0} levels in a fresh window process: worst {1:F0} ms ({2}), median {3:F0} ms, {4} over   goal <= {5:F0} ms {6}",
            rows.Count, worstFirst.FirstMs, worstFirst.Level, medianFirst, rows.Count(r => r.FirstMs > FirstLoadGoalMs), FirstLoadGoalMs, WindowBench.Verdict(worstFirst.FirstMs <= FirstLoadGoalMs));
        yield return string.Format(CultureInfo.InvariantCulture, "  warm reload of the same level (median of {0}): worst {1:F0} ms ({2}), median {3:F0} ms, {4} over   goal <= {5:F0} ms {6}",
            Reloads, worstReload.ReloadMs, worstReload.Level, medianReload, rows.Count(r => r.ReloadMs > WarmReloadGoalMs), WarmReloadGoalMs, WindowBench.Verdict(worstReload.ReloadMs <= WarmReloadGoalMs));
    }

    private static Row Launch(string level, int reloads, string data)
    {
        var args = new[] { StartupProbe.Option, StartupProbe.LevelOption, level, StartupProbe.ReloadsOption, reloads.ToString(CultureInfo.InvariantCulture) };
        using var p = Process.Start(WindowBench.Start(WindowBench.GameExePath, args, data))!;
        p.StandardInput.Close();
        var errors = p.StandardError.ReadToEndAsync();
        double first = -1, reload = reloads == 0 ? 0 : -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(StartupProbe.LevelFrameLine, StringComparison.Ordinal)) first = Milliseconds(line, StartupProbe.LevelFrameLine);
            else if (line.StartsWith(StartupProbe.ReloadLine, StringComparison.Ordinal)) reload = Milliseconds(line, StartupProbe.ReloadLine);
        }
        WindowBench.Finish(p, WindowBench.GameExePath);
        if (first < 0 || reload < 0) throw new InvalidOperationException($"{level}: the window never reported its load (exit {p.ExitCode}): {errors.Result}");
        return new Row(level, first, reload);
    }

    private static double Milliseconds(string line, string prefix) =>
        double.Parse(line.AsSpan(prefix.Length).TrimEnd(" ms"), CultureInfo.InvariantCulture);
}
