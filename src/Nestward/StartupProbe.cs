using System.Diagnostics;
using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--startup-probe</c>: for the start-up benchmark. Writes a line the moment the first frame
/// is presented, then loads level 1 with its interface as the level loader does, writes how long
/// it took until that level's first frame was presented, and quits. The benchmark times the
/// first line from outside, from the moment it started the process.
/// </summary>
public sealed class StartupProbe : IDesktopModule
{
    public const string Option = "--startup-probe";
    public const string FirstFrameLine = "probe: first frame presented";
    public const string LevelFrameLine = "probe: level frame presented after ";

    private int frames;
    private long loadStarted;

    public void OnWindowOpened(Engine engine) { }

    public void OnFrameEnd(Engine engine)
    {
        frames++;
        if (frames == 1)
        {
            Console.WriteLine(FirstFrameLine);
            loadStarted = Stopwatch.GetTimestamp();
            engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.LevelName(0, 0));
            engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.kLevelUI, additive: true);
        }
        else if (frames == 2)
        {
            double ms = Stopwatch.GetElapsedTime(loadStarted).TotalMilliseconds;
            Console.WriteLine(LevelFrameLine + ms.ToString("F1", CultureInfo.InvariantCulture) + " ms");
            engine.Quit();
        }
    }

    public void OnWindowClosing(Engine engine) { }
}
