namespace Nestward.Platform.Core;

/// <summary>
/// The one way the game gives freed memory back to the system: a blocking, compacting full
/// collection in the aggressive mode, which decommits what it frees at once. Large buffers (art
/// after upload, songs after their scene) live on the large object heap, whose free space the
/// collector otherwise keeps committed for later, so the process would hold its peak for good.
/// It pauses for a full collection: call it at moments a player does not see.
/// </summary>
public static class MemoryHandBack
{
    public static void Now() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
