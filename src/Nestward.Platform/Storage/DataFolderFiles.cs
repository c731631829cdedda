namespace Nestward.Platform.Storage;

/// <summary>
/// Files the game keeps in subfolders of the data folder beside the save (replays of best runs),
/// which it may lose without losing progress. Reads go through <see cref="RegularFile"/>, so a
/// FIFO, a device or an oversized file is refused without blocking or filling memory; writes
/// replace a file atomically.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>One entry of a subfolder as found on disk, whatever its kind.</summary>
    public readonly record struct Entry(string Name, long Size, bool IsFolder);

    /// <summary>The bytes of <paramref name="relativePath"/> under the folder; throws as <see cref="RegularFile.ReadAllBytes"/> does.</summary>
    public static byte[] ReadBounded(this PersistentDataFolder folder, string relativePath, long maxBytes) =>
        RegularFile.ReadAllBytes(folder.PathOf(relativePath), maxBytes);

    /// <summary>
    /// Replaces <paramref name="relativePath"/> with the bytes, making its folder if needed. A
    /// directory standing where the file belongs cannot be renamed over, so it is kept aside as
    /// <c>NAME.unreadable-&lt;time&gt;</c> first; IO failures pass on to the caller.
    /// </summary>
    public static void Replace(this PersistentDataFolder folder, string relativePath, ReadOnlySpan<byte> bytes)
    {
        var path = folder.PathOf(relativePath);
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        if (Directory.Exists(path))
        {
            var aside = UnreadableCopies.PathFor(path, DateTime.UtcNow);
            Directory.Move(path, aside);
            Core.Log.Info($"{path}: a folder stood where the file belongs; kept aside as {aside}");
        }
        AtomicFile.Replace(path, bytes);
    }

    /// <summary>Every entry of <paramref name="subfolder"/> by name, with its size (0 for a folder); none when the folder is missing or unreadable.</summary>
    public static IReadOnlyList<Entry> List(this PersistentDataFolder folder, string subfolder)
    {
        var dir = new DirectoryInfo(folder.PathOf(subfolder));
        if (!dir.Exists) return Array.Empty<Entry>();
        try
        {
            return dir.EnumerateFileSystemInfos()
                .OrderBy(i => i.Name, StringComparer.Ordinal)
                .Select(i => i is FileInfo f ? new Entry(f.Name, f.Length, false) : new Entry(i.Name, 0, true))
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<Entry>();
        }
    }
}
