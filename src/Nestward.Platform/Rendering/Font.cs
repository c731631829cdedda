namespace Nestward.Platform.Rendering;

/// <summary>A TrueType font file; the backend loads its glyphs (Latin and Cyrillic) when first drawn.</summary>
public sealed class Font
{
    private static int nextId;

    public Font(string name, string path)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Path = path;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>Full path of the .ttf/.otf file.</summary>
    public string Path { get; }

    public override string ToString() => $"{Name} ({Path})";
}

/// <summary>
/// Checks that a file is a TrueType or OpenType font before anything draws with it: the
/// header, a table directory that lies inside the file, and the tables a renderer needs to
/// map characters to glyphs. A broken font is found when the scene loads, not at the first
/// text drawn.
/// </summary>
public static class FontFile
{
    /// <summary>Far above any font with Latin and Cyrillic (DejaVu Sans is under 1 MB; large families reach some 20 MB).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly string[] RequiredTables = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Why the file is not a usable font, or null when it is.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try { data = Storage.RegularFile.ReadAllBytes(path, MaxBytes); }
        catch (InvalidDataException e) when (Storage.RegularFile.RefusalOf(e) is { } refused) { return "the file " + refused.Reason; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read the file: " + e.Message; }
        if (data.Length < 12) return "not a TrueType or OpenType font (too short)";
        uint tag = U32(data, 0);
        if (tag is not (0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */))
            return "not a TrueType or OpenType font (unknown header)";
        int tables = U16(data, 4);
        if (tables == 0 || 12 + tables * 16 > data.Length) return "not a TrueType or OpenType font (its table directory is cut off)";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(data, at, 4);
            long offset = U32(data, at + 8), length = U32(data, at + 12);
            if (offset + length > data.Length) return $"not a usable font (table '{name.Trim()}' lies past the end of the file)";
            found.Add(name);
        }
        foreach (var t in RequiredTables)
            if (!found.Contains(t)) return $"not a usable font (it has no '{t}' table)";
        if (!found.Contains("glyf") && !found.Contains("CFF ")) return "not a usable font (it has no glyphs)";
        return null;
    }

    private static uint U32(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);
    private static int U16(byte[] d, int i) => d[i] << 8 | d[i + 1];
}
