using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Nestward.Bench;

/// <summary>
/// The game in its real window, as separate processes: start-up to the first presented frame
/// beside a bare raylib window opened the same way in the same run, the first level load, and
/// the peak resident memory of playing level 1. Needs a display (run under xvfb-run).
/// </summary>
public static class WindowBench
{
    public const double StartGoalSeconds = 1.0;
    public const double StartRatioGoal = 3.0;
    public const double LevelLoadGoalMs = 150;
    public const double PeakGoalMiB = 250;
    private const int Runs = 5;
    private const string BareWindowName = "bare-window";
    private const string FirstLevelSolution = "chamber_1_level_1.yaml";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public readonly record struct Startup(double GameSeconds, double BareSeconds, double LevelMs)
    {
        public double Ratio => GameSeconds / BareSeconds;
    }

    [Bench(BareWindowName, "a bare raylib window: opens, presents one cleared frame (or [frames] of them), closes (the start-up and memory baseline)")]
    public static void BareWindow(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i == 0) Console.WriteLine(StartupProbe.FirstFrameLine);
        }
        Raylib.CloseWindow();
    }

    [Bench("startup", "window start-up: process start -> first main-menu frame, beside a bare raylib window; menu -> first level frame (--game EXE: another build, e.g. the player's)")]
    public static void RunStartup(string[] args)
    {
        if (!HasDisplay()) return;
        var game = GameOption(args, "--game");
        var s = MeasureStartup(game);
        if (game != null) Console.WriteLine($"the build at {game}:");
        foreach (var line in FormatStartup(s)) Console.WriteLine(line);
    }

    /// <summary>The executable named after <paramref name="flag"/>, or null; a name that is not a file stops the bench.</summary>
    public static string? GameOption(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        if (i < 0) return null;
        if (i + 1 >= args.Length || !File.Exists(args[i + 1])) throw new ArgumentException($"{flag} needs the path of a game executable");
        return Path.GetFullPath(args[i + 1]);
    }

    [Bench("window-memory", "peak resident memory of the window playing level 1 (its solution replayed), beside a bare raylib window's")]
    public static void RunMemory(string[] args)
    {
        if (!HasDisplay()) return;
        foreach (var line in FormatPeak(MeasurePeak())) Console.WriteLine(line);
    }

    public static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        return false;
    }

    public static IEnumerable<string> FormatStartup(Startup s)
    {
        yield return $"process start -> first main-menu frame presented: {s.GameSeconds:F3} s   goal <= {StartGoalSeconds:F1} s {Verdict(s.GameSeconds <= StartGoalSeconds)}";
        yield return $"  bare raylib window, same run: {s.BareSeconds:F3} s; ratio {s.Ratio:F2}x   goal <= {StartRatioGoal:F0}x {Verdict(s.Ratio <= StartRatioGoal)}";
        yield return $"first level load, menu -> first level frame presented: {s.LevelMs:F0} ms   goal <= {LevelLoadGoalMs:F0} ms {Verdict(s.LevelMs <= LevelLoadGoalMs)}";
    }

    public readonly record struct Peak(double GameMiB, double BareMiB);

    public static IEnumerable<string> FormatPeak(Peak p)
    {
        yield return $"peak resident memory playing level 1 in the window: {p.GameMiB:F0} MiB   goal <= {PeakGoalMiB:F0} MiB {Verdict(p.GameMiB <= PeakGoalMiB)}";
        yield return $"  bare raylib window, same run (the runtime and the GL driver alone): {p.BareMiB:F0} MiB";
    }

    public static string Verdict(bool holds) => holds ? "holds" : "MISSED";

    /// <summary>
    /// Medians of <see cref="Runs"/> rounds, the game and the bare window alternating, after one
    /// unmeasured round that fills the disk caches (the game's own art cache among them): the
    /// figures are those of a player's second and later starts.
    /// </summary>
    public static Startup MeasureStartup(string? gameExe = null)
    {
        gameExe ??= GameExe;
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        try
        {
            var game = new List<double>(); var bare = new List<double>(); var level = new List<double>();
            for (int r = 0; r <= Runs; r++)
            {
                var g = Launch(gameExe, new[] { StartupProbe.Option }, data, wantLevel: true);
                var b = Launch(BenchExe, new[] { BareWindowName }, data, wantLevel: false);
                if (r == 0) continue;
                game.Add(g.First); bare.Add(b.First); level.Add(g.LevelMs);
            }
            return new Startup(Median(game), Median(bare), Median(level));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static string GameExe => GameExePath;
    private static string BenchExe => BenchExePath;
    public static string GameExePath => Path.Combine(AppContext.BaseDirectory, "Nestward");
    public static string BenchExePath => Path.Combine(AppContext.BaseDirectory, "Nestward.Bench");

    private static (double First, double LevelMs) Launch(string exe, string[] args, string dataDir, bool wantLevel)
    {
        var psi = Start(exe, args, dataDir);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        double first = -1, levelMs = -1;
        string? line;
        var seen = new System.Text.StringBuilder();
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            seen.AppendLine(line);
            if (first < 0 && line == StartupProbe.FirstFrameLine) { first = clock.Elapsed.TotalSeconds; if (!wantLevel) break; }
            else if (line.StartsWith(StartupProbe.LevelFrameLine, StringComparison.Ordinal))
            {
                levelMs = double.Parse(line.AsSpan(StartupProbe.LevelFrameLine.Length).TrimEnd(" ms"), CultureInfo.InvariantCulture);
                break;
            }
        }
        Finish(p, exe);
        if (first < 0 || (wantLevel && levelMs < 0)) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} never reported its frames (exit {p.ExitCode}): {seen}{p.StandardError.ReadToEnd()}");
        return (first, levelMs);
    }

    private const int MemoryRuns = 3;
    /// <summary>Frames the bare window shows: its memory is flat after the first few.</summary>
    private const int BareMemoryFrames = 120;

    /// <summary>
    /// Medians of <see cref="MemoryRuns"/> rounds: level 1's solution replayed in the window to
    /// its end, and a bare raylib window showing cleared frames; the kernel's high-water mark of
    /// resident memory of each.
    /// </summary>
    public static Peak MeasurePeak()
    {
        var root = Nestward.Platform.Hosting.GameHost.FindContentRoot();
        var file = Path.Combine(root, "solutions", FirstLevelSolution);
        var solution = Nestward.Level.Solution.Load(file, FirstLevelSolution);
        // A second past the last recorded frame: the result panel is shown too.
        var frames = (solution.Frames + 50).ToString(CultureInfo.InvariantCulture);
        var game = new List<double>(); var bare = new List<double>();
        for (int r = 0; r < MemoryRuns; r++)
        {
            game.Add(PeakMiB(GameExe, new[] { "--replay", file, "--max-frames", frames }));
            bare.Add(PeakMiB(BenchExe, new[] { BareWindowName, BareMemoryFrames.ToString(CultureInfo.InvariantCulture) }));
        }
        return new Peak(Median(game), Median(bare));
    }

    private static double PeakMiB(string exe, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        try
        {
            using var p = Process.Start(Start(exe, args, data))!;
            p.StandardInput.Close();
            // Drained while it runs: a full pipe would stall the window.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            long peakKiB = 0;
            while (!p.WaitForExit(50)) peakKiB = Math.Max(peakKiB, HighWaterKiB(p.Id));
            if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} in the window ended with {p.ExitCode}: {errors.Result}");
            return peakKiB / 1024.0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static long HighWaterKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // the process ended between the check and the read
        return 0;
    }

    public static ProcessStartInfo Start(string exe, string[] args, string dataDir)
    {
        // Standard input is closed: handed down from some parents (dotnet run's, for one) it made the game crash at start.
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Saves, preferences and the art cache of the run, apart from the player's own.
        psi.Environment["NESTWARD_DATA_DIR"] = dataDir;
        return psi;
    }

    public static void Finish(Process p, string exe)
    {
        if (!p.WaitForExit(Patience)) { p.Kill(); throw new TimeoutException(exe + " did not end"); }
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
