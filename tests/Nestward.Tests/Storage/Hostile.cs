using System.Diagnostics;

namespace Nestward.Tests.Storage;

/// <summary>Puts something that is not a regular file where the game expects one of its files.</summary>
internal static class Hostile
{
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "fifo":
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made nothing");
                break;
            case "directory": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }
}
