using System.Diagnostics;
using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--startup-probe</c>: for the start-up and level-load benchmarks. Writes a line the moment
/// the first frame is presented, keeps the main menu up for <see cref="MenuSeconds"/> as a player
/// does (and as the menu's look-ahead expects), then loads a level (level 1, or the one named
/// after <c>--probe-level</c>) with its interface as the level loader does, and writes how long
/// it took until that level's first frame was presented. With <c>--probe-reloads N</c> it then
/// loads the same level N times more, each timed the same way, and writes the median of those
/// warm reloads; then it quits. The benchmark times the first line from outside, from the moment
/// it started the process.
/// </summary>
public sealed class StartupProbe : IDesktopModule
{
    public const string Option = "--startup-probe";
    public const string LevelOption = "--probe-level";
    public const string ReloadsOption = "--probe-reloads";
    public const string FirstFrameLine = "probe: first frame presented";
    public const string LevelFrameLine = "probe: level frame presented after ";
    public const string ReloadLine = "probe: level reloaded, median ";

    /// <summary>
    /// The shortest stay on the main menu: a player opens the door, then picks a level in the
    /// chamber menu, which takes longer than this.
    /// </summary>
    public const double MenuSeconds = 1.0;

    private readonly string level;
    private readonly int reloads;
    private readonly double[] reloadMs;
    private int frames, reloaded;
    private long firstFrame, loadStarted;

    public StartupProbe(string? level = null, int reloads = 0)
    {
        if (reloads < 0) throw new ArgumentException($"{ReloadsOption} needs a whole number of at least 0");
        this.level = level ?? Level.LevelLoaderScript.LevelName(0, 0);
        this.reloads = reloads;
        reloadMs = new double[reloads];
    }

    public void OnWindowOpened(Engine engine) { }

    public void OnFrameEnd(Engine engine)
    {
        frames++;
        if (frames == 1)
        {
            Console.WriteLine(FirstFrameLine);
            firstFrame = Stopwatch.GetTimestamp();
        }
        else if (loadStarted == 0 && Stopwatch.GetElapsedTime(firstFrame).TotalSeconds >= MenuSeconds) Load(engine);
        else if (loadStarted != 0)
        {
            double ms = Stopwatch.GetElapsedTime(loadStarted).TotalMilliseconds;
            if (reloaded == 0) Console.WriteLine(LevelFrameLine + ms.ToString("F1", CultureInfo.InvariantCulture) + " ms");
            else reloadMs[reloaded - 1] = ms;
            if (reloaded++ < reloads) { Load(engine); return; }
            if (reloads > 0)
            {
                Array.Sort(reloadMs);
                Console.WriteLine(ReloadLine + reloadMs[reloads / 2].ToString("F1", CultureInfo.InvariantCulture) + " ms");
            }
            engine.Quit();
        }
    }

    private void Load(Engine engine)
    {
        loadStarted = Stopwatch.GetTimestamp();
        engine.Scenes.LoadSceneNow(level);
        engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.kLevelUI, additive: true);
    }

    public void OnWindowClosing(Engine engine) { }
}
