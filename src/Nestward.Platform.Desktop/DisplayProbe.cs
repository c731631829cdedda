using System.Runtime.InteropServices;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Whether the display the environment names can be reached, asked before any window call: the
/// window library ends the process without a word when the X server named in DISPLAY does not
/// answer. Opens and closes one connection through libX11; where libX11 is missing, no answer is
/// given and the window library's own failure stands.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a display is set and answers (or cannot be asked); otherwise why there is none.</summary>
    public static string? Problem() => Problem(Core.HostSystems.Current, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The same for a given system and environment. Only X11 and Wayland desktops are named by
    /// variables; Windows and macOS have no such thing, their window system is always there, and a
    /// window that cannot open there is reported by the window library.
    /// </summary>
    public static string? Problem(Core.HostSystem system, Func<string, string?> variable)
    {
        if (system != Core.HostSystem.Linux) return null;
        var x = variable("DISPLAY");
        var wayland = variable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        if (string.IsNullOrEmpty(x)) return null;
        return Answers(x) == false ? $"DISPLAY={x} does not answer" : null;
    }

    /// <summary>True or false when libX11 could ask the display; null when it cannot be loaded.</summary>
    public static unsafe bool? Answers(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
