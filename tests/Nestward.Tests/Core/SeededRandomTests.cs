/*
 * Checks that the engine's random sequence depends on the name of the loaded scene, and that draws
 * keep to their ranges. A normal load reseeds the generator, so replaying a level repeats its
 * numbers, while an additive load leaves the seed alone.
 */
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

public sealed class SeededRandomTests
{
    private static float[] Draw(SeededRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Value()).ToArray();

    [Fact]
    public void Each_load_of_a_level_draws_the_same_numbers_and_another_level_draws_others()
    {
        using var host = Hosts.Create();
        var random = host.Engine.Random;
        host.LoadSceneFromYaml("objects: []\n", "chamber_1_level_5");
        var first = Draw(random, 8);
        // Drawing from another level in between moves the generator on, so the later match can
        // only come from reseeding.
        host.LoadSceneFromYaml("objects: []\n", "chamber_1_level_6");
        var other = Draw(random, 8);
        host.LoadSceneFromYaml("objects: []\n", "chamber_1_level_5");
        Assert.Equal(first, Draw(random, 8));
        Assert.NotEqual(first, other);
        host.Engine.Scenes.LoadSceneNow("chamber_1_level_1", additive: false);
        host.LoadSceneFromYaml("objects: []\n", "overlay", additive: true); // an added scene keeps the sequence going
        Assert.Equal(random.Seed, SeededRandom.SeedFrom("chamber_1_level_1"));
    }

    [Fact]
    public void Draws_stay_in_their_ranges_and_spread_over_them()
    {
        var r = new SeededRandom(42);
        var ints = Enumerable.Range(0, 4000).Select(_ => r.Range(-1, 1)).ToArray();
        Assert.All(ints, i => Assert.InRange(i, -1, 0));
        // The upper bound is excluded, leaving -1 and 0 with about 2000 draws each. The fixed seed
        // makes the count the same on every run.
        Assert.InRange(ints.Count(i => i == -1), 1800, 2200);
        var floats = Enumerable.Range(0, 4000).Select(_ => r.Range(2f, 3f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 2f, 2.9999999f));
        Assert.InRange(floats.Average(), 2.45, 2.55);
        // Equal bounds are allowed and return that value.
        Assert.Equal(5, r.Range(5, 5));
        for (int i = 0; i < 1000; i++) Assert.Equal(1f, r.OnUnitSphere().Length(), 4);
    }
}
