using System.Runtime;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

// The collector's mode is the process's: no other test may allocate while this one holds it.
[Collection(Serial.Name)]
public sealed class MemoryHandBackTests
{
    [Fact]
    public void While_held_play_between_two_loads_runs_without_a_collection_and_the_hold_ends_cleanly()
    {
        using (MemoryHandBack.HoldCollectionsForLoads())
        {
            MemoryHandBack.AtSceneChange();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            int before = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            for (int i = 0; i < 1000; i++) kept.Add(new byte[4096]); // 4 MB of play, well inside the budget
            Assert.Equal(before, GC.CollectionCount(0));
            GC.KeepAlive(kept);

            // The next load closes the region and opens another, also after play spent its budget
            // and the region ended on its own.
            MemoryHandBack.AtSceneChange();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            for (long spent = 0; spent <= MemoryHandBack.PlayBudgetBytes + MemoryHandBack.PlayLargeBudgetBytes; spent += 1 << 20) _ = new byte[1 << 20];
            MemoryHandBack.AtSceneChange();
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        // Not held (headless hosts, tests): a load opens no region.
        MemoryHandBack.AtSceneChange();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
