using System.Diagnostics;
using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--startup-probe</c>: for the start-up benchmark. Writes a line the moment the first frame
/// is presented, keeps the main menu up for <see cref="MenuSeconds"/> as a player does (and as
/// the menu's look-ahead expects), then loads level 1 with its interface as the level loader
/// does, writes how long it took until that level's first frame was presented, and quits. The
/// benchmark times the first line from outside, from the moment it started the process.
/// </summary>
public sealed class StartupProbe : IDesktopModule
{
    public const string Option = "--startup-probe";
    public const string FirstFrameLine = "probe: first frame presented";
    public const string LevelFrameLine = "probe: level frame presented after ";

    /// <summary>
    /// The shortest stay on the main menu: a player opens the door, then picks a level in the
    /// chamber menu, which takes longer than this.
    /// </summary>
    public const double MenuSeconds = 1.0;

    private int frames;
    private long firstFrame, loadStarted;

    public void OnWindowOpened(Engine engine) { }

    public void OnFrameEnd(Engine engine)
    {
        frames++;
        if (frames == 1)
        {
            Console.WriteLine(FirstFrameLine);
            firstFrame = Stopwatch.GetTimestamp();
        }
        else if (loadStarted == 0 && Stopwatch.GetElapsedTime(firstFrame).TotalSeconds >= MenuSeconds)
        {
            loadStarted = Stopwatch.GetTimestamp();
            engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.LevelName(0, 0));
            engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.kLevelUI, additive: true);
        }
        else if (loadStarted != 0)
        {
            double ms = Stopwatch.GetElapsedTime(loadStarted).TotalMilliseconds;
            Console.WriteLine(LevelFrameLine + ms.ToString("F1", CultureInfo.InvariantCulture) + " ms");
            engine.Quit();
        }
    }

    public void OnWindowClosing(Engine engine) { }
}
