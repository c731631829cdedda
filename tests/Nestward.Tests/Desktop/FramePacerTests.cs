using Nestward.Platform.Desktop;

namespace Nestward.Tests.Desktop;

/// <summary>The window slows to its resting pace only while nothing can change and nothing is heard.</summary>
public sealed class FramePacerTests
{
    [Theory]
    // fixed frames, audible, background, minimised, paused, unchanged frames -> rests
    [InlineData(false, false, false, false, false, 0, false)]
    [InlineData(false, false, false, false, false, FramePacer.RestAfterUnchangedFrames - 1, false)]
    [InlineData(false, false, false, false, false, FramePacer.RestAfterUnchangedFrames, true)]
    [InlineData(false, false, true, false, false, 0, true)]
    [InlineData(false, false, false, true, false, 0, true)]
    [InlineData(false, false, false, false, true, 0, true)]
    [InlineData(false, true, false, false, true, 500, false)]
    [InlineData(true, false, true, true, true, 500, false)]
    public void Rests_only_when_nothing_moves_sounds_or_replays(bool fixedFrames, bool audible, bool background, bool minimised, bool paused, int unchanged, bool rests) =>
        Assert.Equal(rests, FramePacer.Rests(new FramePacer.State(fixedFrames, audible, background, minimised, paused, unchanged)));

    [Fact]
    public void A_resting_wait_ends_at_its_deadline_or_at_input_after_the_display_frame()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        FramePacer.WaitFrom(System.Diagnostics.Stopwatch.GetTimestamp(), 0.05, 0.01, () => false);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.05, 1.0);
        // Input ends the wait, but never before the display's own frame is over.
        sw.Restart();
        FramePacer.WaitFrom(System.Diagnostics.Stopwatch.GetTimestamp(), 10, 0.01, () => true);
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.01, 1.0);
    }
}
