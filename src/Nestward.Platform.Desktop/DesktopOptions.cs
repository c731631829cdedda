using System.Globalization;

namespace Nestward.Platform.Desktop;

/// <summary>How the desktop host runs: window size, and the screenshot mode used by CI.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const int DefaultScreenshotFrames = 10;
    /// <summary>The frame length of recorded runs: one physics step a frame.</summary>
    public const float FixedStepSeconds = 0.02f;

    public int WindowWidth { get; set; } = DefaultWindowWidth;
    public int WindowHeight { get; set; } = DefaultWindowHeight;
    public string Title { get; set; } = "Nestward";
    public bool VSync { get; set; } = true;
    /// <summary>When set: run <see cref="ScreenshotFrames"/> frames, save the virtual screen there as PNG, exit.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = DefaultScreenshotFrames;
    /// <summary>Ends the run after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; set; }
    public List<IDesktopModule> Modules { get; } = new();
    /// <summary>When set, every frame advances exactly this long (recording and replaying runs).</summary>
    public float? FixedFrameSeconds { get; set; }
    /// <summary>
    /// Builds the first scenes, on a worker thread while the window opens (on the calling thread
    /// when there is no window to open). A result above 0 ends the run with that exit code; an
    /// exception comes out of <see cref="DesktopHost.Run"/> as it was thrown.
    /// </summary>
    public Func<int>? BuildScenes { get; set; }

    /// <summary>
    /// Reads <c>--screenshot FILE</c>, <c>--frames N</c>, <c>--window WxH</c>, <c>--max-frames N</c> and <c>--no-vsync</c>;
    /// other arguments are left for the game.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    o.ScreenshotPath = Next(args, ref i, "--screenshot needs a file name");
                    break;
                case "--frames":
                    if (!int.TryParse(Next(args, ref i, "--frames needs a number"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new ArgumentException("--frames needs a whole number of at least 1");
                    o.ScreenshotFrames = n;
                    break;
                case "--window":
                    var size = Next(args, ref i, "--window needs a size such as 1280x720").Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 1 || h < 1)
                        throw new ArgumentException("--window needs a size such as 1280x720");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                case "--max-frames":
                    if (!int.TryParse(Next(args, ref i, "--max-frames needs a number"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) || max < 1)
                        throw new ArgumentException("--max-frames needs a whole number of at least 1");
                    o.MaxFrames = max;
                    break;
                case "--fixed-step":
                    o.FixedFrameSeconds = FixedStepSeconds;
                    break;
                case "--no-vsync":
                    o.VSync = false;
                    break;
            }
        }
        return o;
    }

    private static string Next(IReadOnlyList<string> args, ref int i, string problem)
    {
        if (i + 1 >= args.Count) throw new ArgumentException(problem);
        return args[++i];
    }
}
