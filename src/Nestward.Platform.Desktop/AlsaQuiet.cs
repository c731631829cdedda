using System.Runtime.InteropServices;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Keeps the sound library's own complaints off the terminal: without a sound card ALSA prints a
/// dozen lines to stderr while the audio device is looked for, and the game already says in one
/// line of its own that it plays silently. Installs a handler that drops ALSA's messages; where
/// libasound is not present there is nothing to quiet.
/// </summary>
public static unsafe class AlsaQuiet
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Drop);
        // The library stays loaded: its handler must outlive every later call into it.
    }

    // ALSA's handler is variadic; the fixed arguments are all that is read, and nothing is.
    [UnmanagedCallersOnly]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
