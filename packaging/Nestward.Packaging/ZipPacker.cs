using System.IO.Compression;

namespace Nestward.Packaging;

/// <summary>
/// Packs a folder into a zip whose entries keep their Unix permissions, so the executable of a
/// macOS bundle is still executable when Finder unpacks it; Windows ignores them.
/// </summary>
public static class ZipPacker
{
    private const int UnixRegularFile = 0x8000; // S_IFREG, stored above the permission bits
    private const int ExternalAttributeShift = 16;

    /// <summary>Writes <paramref name="zipPath"/> holding <paramref name="folder"/> itself (its name as the top entry).</summary>
    public static void Pack(string folder, string zipPath)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var parent = Path.GetDirectoryName(folder)!;
        if (File.Exists(zipPath)) File.Delete(zipPath);
        using var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(parent, file).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
            int mode = OperatingSystem.IsWindows() ? 0b110_100_100 : (int)File.GetUnixFileMode(file);
            entry.ExternalAttributes = (UnixRegularFile | mode) << ExternalAttributeShift;
        }
    }
}
