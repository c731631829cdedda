namespace Nestward.Progress;

/// <summary>
/// Which of two results of a level is kept: a pass beats no pass, more flies beat fewer, and with
/// as many flies the shorter time wins. An equal result is not better, so replaying a level the
/// same way changes nothing. The clock mark rewards a pass with every fly within the level's par.
/// </summary>
public static class BestResult
{
    /// <summary>Flies a level holds; a clock mark needs all of them.</summary>
    public const uint AllFlies = 3;

    /// <summary>Whether <paramref name="run"/> beats <paramref name="stored"/>.</summary>
    public static bool Beats(in LevelData run, in LevelData stored)
    {
        if (!run.isPassed) return false;
        // A level never passed keeps time 0 with no flies, which no honest time beats.
        if (!stored.isPassed) return true;
        if (run.flyBonus != stored.flyBonus) return run.flyBonus > stored.flyBonus;
        // An assisted pass keeps its flies without a time: any timed pass with as many beats it.
        if (stored.time <= 0) return run.time > 0;
        return run.time < stored.time;
    }

    /// <summary>Whether a pass with these flies and this time earns the clock mark of a level with <paramref name="par"/> seconds.
    /// A pass without a time (kept from an assisted run) earns none.</summary>
    public static bool EarnsClockMark(bool passed, uint flies, float time, float? par) =>
        passed && flies >= AllFlies && time > 0 && par is { } p && time <= p;
}
