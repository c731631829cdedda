using System.Runtime.InteropServices;

namespace Nestward.Platform.Desktop;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console: a double-click opens
/// no black window beside the game. Started from a console (cmd, PowerShell) it would then print
/// nothing, and <c>--verify</c> or <c>--inspect-save</c> would say nothing; so a game whose
/// output goes nowhere writes to the console it was started from, when there is one.
/// </summary>
public static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    /// <summary>Call first, before anything writes to the console; does nothing off Windows or when output already goes somewhere.</summary>
    public static void AttachIfUnseen()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StdOutputHandle);
        if (output != IntPtr.Zero && output != new IntPtr(-1)) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
