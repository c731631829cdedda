using Nestward.Progress;

namespace Nestward.Tests.Progress;

public sealed class BestResultTests
{
    private static LevelData Result(bool passed, uint flies, float time) => new() { isPassed = passed, flyBonus = flies, time = time };

    [Theory]
    // stored (passed, flies, time) | run (passed, flies, time) | beats
    [InlineData(false, 0u, 0f, true, 0u, 20f, true)]    // the first pass counts, even with no fly
    [InlineData(true, 1u, 10f, true, 2u, 30f, true)]    // more flies beat a faster run
    [InlineData(true, 2u, 30f, true, 1u, 10f, false)]   // fewer flies never win, however fast
    [InlineData(true, 2u, 30f, true, 2u, 29.5f, true)]  // as many flies: the shorter time wins
    [InlineData(true, 2u, 30f, true, 2u, 30f, false)]   // an equal result is not a new best
    [InlineData(true, 2u, 30f, true, 2u, 31f, false)]
    [InlineData(true, 0u, 30f, false, 3u, 5f, false)]   // a failed run is never a best
    public void A_run_beats_the_stored_best_by_flies_then_time(bool sp, uint sf, float st, bool rp, uint rf, float rt, bool beats)
    {
        Assert.Equal(beats, BestResult.Beats(Result(rp, rf, rt), Result(sp, sf, st)));
    }

    [Theory]
    [InlineData(true, 3u, 14.99f, 15f, true)]
    [InlineData(true, 3u, 15f, 15f, true)]     // par itself still earns it
    [InlineData(true, 3u, 15.01f, 15f, false)]
    [InlineData(true, 2u, 5f, 15f, false)]     // every fly is needed
    [InlineData(false, 3u, 5f, 15f, false)]
    [InlineData(true, 3u, 5f, null, false)]    // no par known, no mark
    public void The_clock_mark_needs_every_fly_within_par(bool passed, uint flies, float time, float? par, bool mark)
    {
        Assert.Equal(mark, BestResult.EarnsClockMark(passed, flies, time, par));
    }

    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(13.069f, "0:13.06")]   // cut, never rounded up
    [InlineData(59.999f, "0:59.99")]
    [InlineData(75.5f, "1:15.50")]
    [InlineData(600f, "10:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    [InlineData(-3f, "0:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string shown)
    {
        Assert.Equal(shown, RaceTime.Format(seconds));
    }
}
