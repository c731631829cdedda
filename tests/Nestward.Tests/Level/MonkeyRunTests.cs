/*
 * Replays the seeded random run twice for 90 seconds each and expects the same visits and frame
 * count, so that a failure can be repeated from its seed.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

[Collection(Serial.Name)]
public sealed class MonkeyRunTests
{
    private static MonkeyRun.Summary Run(int seed, double seconds) =>
        new MonkeyRun(seed, GameSetup.HostOptions, Path.Combine(GameHost.FindContentRoot(), "solutions")).Run(seconds);

    [Fact]
    public void The_same_seed_wanders_the_same_way_and_the_run_is_clean()
    {
        var a = Run(7, 90);
        var b = Run(7, 90);
        Assert.Equal(a.Visits, b.Visits);
        Assert.Equal(a.Frames, b.Frames);
        // Without this, two runs stuck in the first scene would agree and prove nothing.
        Assert.True(a.Visits.Count > 1, "the monkey never left the first scene");
        Assert.True(a.Clean, a.ToString());
    }
}
