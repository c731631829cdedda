using System.Globalization;
using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>
/// Keeps a file the game could not read before anything is written in its place: it is renamed
/// to <c>NAME.unreadable-&lt;UTC time&gt;</c> beside itself, and only the newest few such copies are
/// kept, so a damaged save is never lost to the defaults and a run of bad starts does not fill
/// the folder.
/// </summary>
public static class UnreadableCopies
{
    public const string Marker = ".unreadable-";
    public const int Kept = 3;
    private const string TimeFormat = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>The copy's path for a file kept aside at <paramref name="utc"/>.</summary>
    public static string PathFor(string path, DateTime utc) =>
        path + Marker + utc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Renames <paramref name="path"/> aside and prunes older copies. Answers the copy's path, or
    /// null when the file could not be moved (the reason is logged; the caller must then leave
    /// the file alone).
    /// </summary>
    public static string? MoveAside(string path, DateTime? utcNow = null)
    {
        var target = PathFor(path, utcNow ?? DateTime.UtcNow);
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = PathFor(path, utcNow ?? DateTime.UtcNow) + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: could not be kept aside as {target}: {e.Message}");
            return null;
        }
        Prune(path);
        return target;
    }

    /// <summary>The copies of <paramref name="path"/>, oldest first.</summary>
    public static string[] Of(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return Array.Empty<string>();
        var copies = Directory.GetFiles(folder, Path.GetFileName(path) + Marker + "*");
        // The time stamps sort as text; a second copy within one second carries "-2" and sorts after.
        Array.Sort(copies, StringComparer.Ordinal);
        return copies;
    }

    private static void Prune(string path)
    {
        var copies = Of(path);
        for (int i = 0; i < copies.Length - Kept; i++) AtomicFile.TryDelete(copies[i]);
    }
}
