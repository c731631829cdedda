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
