using System.Globalization;

namespace Nestward.Progress;

/// <summary>
/// Times of runs as the player reads them, m:ss.cc. Hundredths are cut, not rounded, so a run
/// never shows faster than it was and a time that differs by a shown digit is really different.
/// </summary>
public static class RaceTime
{
    public static string Format(float seconds)
    {
        long hundredths = Hundredths(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>Whole hundredths of a second, never below 0 (a time is never negative or unknown).</summary>
    public static long Hundredths(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds * 100.0 + 1e-6) : 0;
}
