using System.Runtime.InteropServices;
using Nestward.Platform.Core;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Says why the game cannot start. The line goes to standard error, as every terminal user
/// expects, and into the log file; on Windows a game opened from Explorer has no console, so
/// nobody would see either, and the line is also shown in a message box. A game started with
/// its standard error going somewhere (a console, a file, a pipe) shows no box: a script or a
/// test run is never held up by a dialog nobody will close.
/// </summary>
public static partial class StartFailureNotice
{
    public const string Title = "Nestward";
    private const int StdErrorHandle = -12;
    private const uint FileTypeUnknown = 0;
    private const uint MbIconError = 0x10;

    public static void Report(string message)
    {
        Console.Error.WriteLine("nestward: " + message);
        Log.Info("the start cannot go on: " + message);
        ShowBox(message);
    }

    /// <summary>Only the message box, for a line the log has already written to standard error.</summary>
    public static void ShowBox(string message)
    {
        if (OperatingSystem.IsWindows() && !StandardErrorIsSeen())
            MessageBoxW(IntPtr.Zero, message + LogHint(), Title, MbIconError);
    }

    private static string LogHint()
    {
        try { return $"\n\nThe log is in {Storage.StoragePaths.LogFolder()}."; }
        catch (Storage.StorageUnavailableException) { return ""; }
    }

    private static bool StandardErrorIsSeen()
    {
        var handle = GetStdHandle(StdErrorHandle);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
