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
