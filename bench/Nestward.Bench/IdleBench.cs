/*
 * Compares the processor time of the game at rest with that of a bare window doing nothing but
 * present frames. Measure starts each case as a child process through Probe, which reads one
 * result line from the child's output. The baseline is this same program started again under the
 * name of BareIdle, which prints its figure in the game probe's format so that one parser serves
 * both. Format then divides each state's share by the baseline's and sets the ratio against its
 * goal.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Nestward.Bench;

/// <summary>
/// Processor time of the window left alone in the states a player leaves it in (main menu,
/// paused, in the background, the result panel), each beside a bare raylib window presenting
/// cleared frames at the same rate in the same run. Separate processes, measured from inside
/// (see the game's idle probe). Needs a display.
/// </summary>
public static class IdleBench
{
    /// <summary>
    /// Goals are multiples of the bare window's processor share, not percentages of a core: the
    /// menu may cost up to one and a half times the baseline, the resting states at most half of
    /// it.
    /// </summary>
    public const double MenuRatioGoal = 1.5;
    public const double RestRatioGoal = 0.5;
    private const string BareIdleName = "bare-window-idle";
    private const string Level = "chamber_1_level_1";
    private const int BareRate = 60;

    public readonly record struct Row(string State, double CpuShare, double Fps, double Goal);

    [Bench(BareIdleName, "a bare raylib window presenting cleared frames at 60 Hz; after the idle probe's settling, its processor time over the probe's span (the idle baseline)")]
    public static void BareIdle(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(BareRate);
        var clock = Stopwatch.StartNew();
        // Waiting as long as the game's probe does before measuring keeps window creation and
        // start-up work out of the baseline.
        double settle = Nestward.IdleProbe.EnterSeconds + Nestward.IdleProbe.SettleSeconds;
        TimeSpan cpu0 = default;
        double t0 = 0;
        int frames = 0;
        bool measuring = false;
        while (true)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            double t = clock.Elapsed.TotalSeconds;
            // The first frame past the settling time only takes the starting readings and is not
            // counted, so the frame count and the processor time cover the same span.
            if (!measuring && t >= settle) { measuring = true; t0 = t; cpu0 = Process.GetCurrentProcess().TotalProcessorTime; continue; }
            if (!measuring) continue;
            frames++;
            // The span ends on the first frame at or past the limit and so runs slightly over; the
            // line below reports the real length, not the nominal one.
            if (t - t0 < Nestward.IdleProbe.MeasureSeconds) continue;
            // TotalProcessorTime sums all threads of the process, driver threads included, so the
            // figure can exceed the elapsed time.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            Console.WriteLine(Nestward.IdleProbe.ResultLine + string.Format(CultureInfo.InvariantCulture, "{0:F3} s over {1:F3} s, {2} frames", cpu, t - t0, frames));
            break;
        }
        Raylib.CloseWindow();
    }

    [Bench("idle", "processor time of the window at rest (main menu, paused, background, result panel) beside a bare raylib window (needs a display)")]
    public static void Run(string[] args)
    {
        if (!WindowBench.HasDisplay()) return;
        foreach (var line in Format(Measure())) Console.WriteLine(line);
    }

    /// <summary>The bare window first, then each state; a round of all, twice, and the lower figure of each kept (load from other work only adds).</summary>
    public static (double BareShare, double BareFps, List<Row> Rows) Measure()
    {
        var root = Nestward.Platform.Hosting.GameHost.FindContentRoot();
        var solution = Path.Combine(root, "solutions", Level + ".yaml");
        // The bare window must stay at index 0: the result takes the baseline from there and the
        // rows start at 1. Its goal of 0 is never read.
        var runs = new (string State, string Exe, string[] Args, double Goal)[]
        {
            ("bare", WindowBench.BenchExePath, new[] { BareIdleName }, 0),
            ("main menu", WindowBench.GameExePath, new[] { Nestward.IdleProbe.Option, "menu" }, MenuRatioGoal),
            ("paused in a level", WindowBench.GameExePath, new[] { "--scene", Level, Nestward.IdleProbe.Option, "paused" }, RestRatioGoal),
            ("level in the background", WindowBench.GameExePath, new[] { "--scene", Level, Nestward.IdleProbe.Option, "unfocused" }, RestRatioGoal),
            ("result panel", WindowBench.GameExePath, new[] { "--replay", solution, Nestward.IdleProbe.Option, "result" }, RestRatioGoal),
        };
        var best = new (double Share, double Fps)[runs.Length];
        for (int i = 0; i < best.Length; i++) best[i] = (double.MaxValue, 0);
        // Rounds form the outer loop so that a state's two runs lie far apart, and a short burst
        // of other work is unlikely to spoil both.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < runs.Length; i++)
            {
                var r = Probe(runs[i].Exe, runs[i].Args);
                // Share and frame rate are replaced together, so the printed pair comes from one
                // run. The starting MaxValue lets the first round win.
                if (r.CpuShare < best[i].Share) best[i] = r;
            }
        var rows = new List<Row>();
        for (int i = 1; i < runs.Length; i++) rows.Add(new Row(runs[i].State, best[i].Share, best[i].Fps, runs[i].Goal));
        return (best[0].Share, best[0].Fps, rows);
    }

    public static IEnumerable<string> Format((double BareShare, double BareFps, List<Row> Rows) m)
    {
        yield return string.Format(CultureInfo.InvariantCulture, "idle: bare raylib window, same run: {0:F0} % of a core at {1:F0} frames/s", m.BareShare * 100, m.BareFps);
        foreach (var r in m.Rows)
        {
            // With the bare window at 0.04 of a core and a state at 0.05, the ratio is 1.25:
            // within the menu's goal of 1.5, over the resting goal of 0.5.
            double ratio = r.CpuShare / m.BareShare;
            yield return string.Format(CultureInfo.InvariantCulture, "  {0,-24} {1,5:F0} % of a core at {2,3:F0} frames/s; {3:F2}x the bare window   goal <= {4:F1}x {5}",
                r.State, r.CpuShare * 100, r.Fps, ratio, r.Goal, WindowBench.Verdict(ratio <= r.Goal));
        }
    }

    private static (double CpuShare, double Fps) Probe(string exe, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        try
        {
            using var p = Process.Start(WindowBench.Start(exe, args, data))!;
            p.StandardInput.Close();
            // Errors are drained in the background while the loop reads standard output; otherwise
            // a child that filled the error pipe would block and both sides would wait forever.
            var errors = p.StandardError.ReadToEndAsync();
            (double, double)? found = null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (Nestward.IdleProbe.Parse(line) is { } r) found = r;
            // Reached only after the child's output has ended, so the limit covers just its exit.
            if (!p.WaitForExit(TimeSpan.FromSeconds(120))) p.Kill();
            // A missing figure throws because a default of zero would win as the lowest share and
            // pass for a perfect result.
            return found ?? throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} wrote no idle figure (exit {p.ExitCode}): {errors.Result}");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
