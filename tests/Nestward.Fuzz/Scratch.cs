namespace Nestward.Fuzz;

/// <summary>
/// A folder of this process's own for the targets that read files: the readers under test take
/// paths, so each input is written to a file first. Removed when the process ends.
/// </summary>
public static class Scratch
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory($"nestward-fuzz-{Environment.ProcessId}-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Clear(dir, removeSelf: true);
        return dir;
    });

    /// <summary>An empty subfolder <paramref name="name"/>, emptied again for every input.</summary>
    public static string Folder(string name)
    {
        var dir = Path.Combine(Root.Value, name);
        Clear(dir, removeSelf: false);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Clear(string dir, bool removeSelf)
    {
        if (!Directory.Exists(dir)) return;
        if (removeSelf) { Directory.Delete(dir, recursive: true); return; }
        foreach (var f in Directory.EnumerateFileSystemEntries(dir))
        {
            if (Directory.Exists(f) && new FileInfo(f).LinkTarget == null) Directory.Delete(f, recursive: true);
            else File.Delete(f);
        }
    }
}
