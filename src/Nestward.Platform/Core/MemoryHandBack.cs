using System.Runtime;

namespace Nestward.Platform.Core;

/// <summary>
/// The one way the game gives freed memory back to the system: a blocking, compacting full
/// collection in the aggressive mode, which decommits what it frees at once. Large buffers (art
/// after upload, songs after their scene) live on the large object heap, whose free space the
/// collector otherwise keeps committed for later, so the process would hold its peak for good.
/// It pauses for a full collection (several milliseconds): a frame in play never waits for one.
/// Whoever frees much asks with <see cref="Request"/>, and the window carries it out at a moment
/// the player does not see (<see cref="IfRequested"/>: behind the next scene load, or while the
/// window rests and nothing moves); the collector's own collections reuse the space meanwhile.
/// </summary>
public static class MemoryHandBack
{
    private static volatile bool requested;

    /// <summary>Collects now; for tools and checks that measure what is held, not for play.</summary>
    public static void Now()
    {
        requested = false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// From now until the returned scope ends, the time between two loads that replace the
    /// scenes is played without a collection: each such load, once the old scenes are gone,
    /// opens a region of <see cref="PlayBudgetBytes"/> (and <see cref="PlayLargeBudgetBytes"/>
    /// of large objects: a level's song is made while it plays) in which the collector does not
    /// run, and the next load closes it. The budget is only address space until it is used: what
    /// the process holds grows only by what play allocates. Should play allocate more than that
    /// (a player who stays in one room a long time), the collector runs as usual from then on.
    /// </summary>
    public static IDisposable HoldCollectionsForLoads()
    {
        holding = true;
        return new Release();
    }

    /// <summary>Small objects a stretch of play may allocate without a collection.</summary>
    public const long PlayBudgetBytes = 48L << 20;
    /// <summary>Large objects (songs, art pixels) a stretch of play may allocate without a collection.</summary>
    public const long PlayLargeBudgetBytes = 96L << 20;

    private static bool holding;

    private sealed class Release : IDisposable
    {
        public void Dispose()
        {
            holding = false;
            EndRegion();
        }
    }

    /// <summary>
    /// A load that replaced the scenes, before the new ones are built: closes the last stretch
    /// of play's region, hands back what was asked for, and opens the next region.
    /// </summary>
    public static void AtSceneChange()
    {
        EndRegion();
        if (!holding) { IfRequested(); return; }
        // Opening the region collects in full anyway; the slower collection that also gives the
        // free space back to the system is worth its time only once there is much of it.
        if (requested && FreeCommittedBytes() >= HandBackFreeBytes) Now();
        try { GC.TryStartNoGCRegion(PlayBudgetBytes + PlayLargeBudgetBytes, PlayLargeBudgetBytes, disallowFullBlockingGC: false); }
        catch (ArgumentOutOfRangeException) { holding = false; } // a runtime whose limits are smaller: collections as usual
    }

    /// <summary>Memory the collector holds but nothing uses, at which a load hands it back while play is held.</summary>
    public const long HandBackFreeBytes = 32L << 20;

    private static long FreeCommittedBytes()
    {
        var info = GC.GetGCMemoryInfo();
        return info.TotalCommittedBytes - info.HeapSizeBytes;
    }

    private static void EndRegion()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        // The region may have ended on its own (its budget spent) between the look and the call.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Much was let go: hand it back at the next moment nobody sees.</summary>
    public static void Request() => requested = true;

    public static bool Requested => requested;

    /// <summary>Hands back what was asked for, if anything; true when it collected.</summary>
    public static bool IfRequested()
    {
        if (!requested) return false;
        Now();
        return true;
    }
}
