using System.Diagnostics;

namespace Nestward.Platform.Desktop;

/// <summary>
/// How fast the window runs its frames. At the display's rate while something moves or sounds;
/// slowly, at <see cref="RestFrameSeconds"/>, while nothing can change on its own: the game paused,
/// the window in the background or minimised, or the picture the same for
/// <see cref="RestAfterUnchangedFrames"/> frames (a popup over a still scene, a menu at rest).
/// Input ends a slow frame's wait at once, so a key or a click is answered as fast as ever.
/// Sound is mixed a frame at a time, into a device queue shorter than a slow frame: while
/// anything is heard the frames keep the display's rate (and unchanged ones are still not drawn).
/// Runs of recorded input advance one fixed step a frame and never slow down.
/// </summary>
public sealed class FramePacer
{
    /// <summary>A frame's length while resting: ten frames a second.</summary>
    public const double RestFrameSeconds = 0.1;
    /// <summary>The picture unchanged this long (half a second at 60 Hz) counts as at rest.</summary>
    public const int RestAfterUnchangedFrames = 30;
    /// <summary>An unchanged picture is drawn again this often anyway: an uncovered window is repainted without a compositor.</summary>
    public const double RefreshSeconds = 1.0;
    /// <summary>Resting frames in a row (half a second) before memory asked back is handed back.</summary>
    public const int HandBackAfterRestingFrames = 5;
    /// <summary>How often a resting wait looks for input.</summary>
    private const int WakeCheckMilliseconds = 4;

    /// <summary>What decides the pace of the next frame.</summary>
    public readonly record struct State(bool FixedFrames, bool Audible, bool InBackground, bool Minimised, bool Paused, int UnchangedFrames);

    /// <summary>Whether the next frame may come at the resting pace.</summary>
    public static bool Rests(in State s) =>
        !s.FixedFrames && !s.Audible &&
        (s.InBackground || s.Minimised || s.Paused || s.UnchangedFrames >= RestAfterUnchangedFrames);

    /// <summary>
    /// Waits until <paramref name="seconds"/> after <paramref name="frameStart"/> (a
    /// <see cref="Stopwatch"/> timestamp); once <paramref name="minimumSeconds"/> have passed,
    /// <paramref name="inputWaiting"/> ends the wait early.
    /// </summary>
    public static void WaitFrom(long frameStart, double seconds, double minimumSeconds, Func<bool> inputWaiting)
    {
        while (true)
        {
            double elapsed = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            double left = seconds - elapsed;
            if (left <= 0) return;
            if (elapsed >= minimumSeconds && inputWaiting()) return;
            double untilMinimum = minimumSeconds - elapsed;
            int sleep = untilMinimum > 0
                ? (int)Math.Ceiling(Math.Min(left, untilMinimum) * 1000)
                : (int)Math.Ceiling(Math.Min(left * 1000, WakeCheckMilliseconds));
            Thread.Sleep(Math.Max(1, sleep));
        }
    }
}
