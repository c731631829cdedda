using System.Runtime.InteropServices;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Keeps the C heap from holding on to memory the window has already let go of. Painting art and
/// uploading it goes through many short-lived buffers of a few hundred kilobytes to a few
/// megabytes (the painter's bitmaps, the GL driver's staging copies). glibc raises its mmap
/// threshold each time such a buffer is freed, so the next ones come from its heaps instead, and
/// what is freed there stays resident in fragments: a first start with nothing cached peaked
/// 13 MiB higher for it. A fixed threshold sends every large buffer to its own mapping, handed
/// back the moment it is freed; two arenas keep the painter's threads from each keeping a heap of
/// their own. Where the C library is not glibc there is nothing to tune and nothing is done.
/// </summary>
public static partial class NativeHeapTuning
{
    /// <summary>Buffers from this size up get a mapping of their own (glibc's own starting value, held fixed).</summary>
    public const int MmapThresholdBytes = 128 * 1024;

    /// <summary>Arenas the C heap may keep, however many threads allocate.</summary>
    public const int ArenaMax = 2;

    // glibc's mallopt parameters.
    private const int M_ARENA_MAX = -8;
    private const int M_MMAP_THRESHOLD = -3;

    private static bool applied;

    /// <summary>Sets the C heap's limits once, before the window and its workers allocate; true when they took effect.</summary>
    public static bool Apply()
    {
        if (applied || !OperatingSystem.IsLinux()) return false;
        applied = true;
        try { return mallopt(M_MMAP_THRESHOLD, MmapThresholdBytes) == 1 & mallopt(M_ARENA_MAX, ArenaMax) == 1; }
        catch (EntryPointNotFoundException) { return false; } // a C library without mallopt
        catch (DllNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
