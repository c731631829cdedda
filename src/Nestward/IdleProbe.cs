using System.Diagnostics;
using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--idle-probe STATE</c>: for the idle benchmark. Brings the window into a state a player
/// leaves it in (<c>menu</c>: the main menu; <c>paused</c>: level 1 behind its pause popup;
/// <c>unfocused</c>: level 1 with the window in the background; <c>result</c>: the result panel
/// after a replayed run, started with <c>--replay</c>), lets it settle, then measures the
/// process's processor time over <see cref="MeasureSeconds"/>, writes one line and quits.
/// </summary>
public sealed class IdleProbe : IDesktopModule
{
    public const string Option = "--idle-probe";
    public const string ResultLine = "probe: idle cpu ";
    public static readonly string[] States = { "menu", "paused", "unfocused", "result" };

    /// <summary>From the first frame to the state's being brought about (a level's entry animations are over by then).</summary>
    public const double EnterSeconds = 1.5;
    /// <summary>From the state to the start of the measurement: popups and panels have finished opening.</summary>
    public const double SettleSeconds = 2.0;
    public const double MeasureSeconds = 4.0;

    private readonly string state;
    private readonly DesktopOptions options;
    private long phaseStart;
    private bool entered, measuring, ended;
    private TimeSpan cpuStart;
    private int frames;

    public IdleProbe(string state, DesktopOptions options)
    {
        if (Array.IndexOf(States, state) < 0) throw new ArgumentException($"{Option} needs one of {string.Join(", ", States)}, not '{state}'");
        this.state = state;
        this.options = options;
    }

    public void OnWindowOpened(Engine engine)
    {
        if (state != "result") return;
        var level = Level.LevelManager.Find(engine)
            ?? throw new InvalidOperationException($"{Option} result needs --replay with a level's solution");
        level.LevelEndAnimationShown.Add(_ => ended = true);
    }

    public void OnFrameEnd(Engine engine)
    {
        if (phaseStart == 0) phaseStart = Stopwatch.GetTimestamp();
        double since = Stopwatch.GetElapsedTime(phaseStart).TotalSeconds;
        if (!entered)
        {
            if (!Enter(engine, since)) return;
            entered = true;
            phaseStart = Stopwatch.GetTimestamp();
        }
        else if (!measuring)
        {
            if (since < SettleSeconds) return;
            measuring = true;
            phaseStart = Stopwatch.GetTimestamp();
            cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else
        {
            frames++;
            if (since < MeasureSeconds) return;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
            Console.WriteLine(ResultLine + string.Format(CultureInfo.InvariantCulture, "{0:F3} s over {1:F3} s, {2} frames", cpu, since, frames));
            engine.Quit();
        }
    }

    private bool Enter(Engine engine, double since)
    {
        switch (state)
        {
            case "menu": return since >= EnterSeconds;
            case "paused":
                if (since < EnterSeconds) return false;
                engine.Find(UI.FocusLossPause.kPauseButtonName)?.GetComponent<UI.PopupOpener>()?.Open();
                return true;
            case "unfocused":
                if (since < EnterSeconds) return false;
                engine.SetBackground(true);
                return true;
            default:
                if (!ended) return false;
                // From the end on the window paces itself as in a played level.
                options.FixedFrameSeconds = null;
                return true;
        }
    }

    public void OnWindowClosing(Engine engine) { }

    /// <summary>Parses the line the probe writes: processor seconds per wall second and frames per second.</summary>
    public static (double CpuShare, double Fps)? Parse(string line)
    {
        if (!line.StartsWith(ResultLine, StringComparison.Ordinal)) return null;
        var parts = line[ResultLine.Length..].Split(' ');
        double cpu = double.Parse(parts[0], CultureInfo.InvariantCulture);
        double wall = double.Parse(parts[3], CultureInfo.InvariantCulture);
        int n = int.Parse(parts[5], CultureInfo.InvariantCulture);
        return (cpu / wall, n / wall);
    }
}
