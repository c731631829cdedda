using Nestward.Platform.Rendering;

namespace Nestward.Fuzz;

/// <summary>
/// An art cache entry of any bytes, read through the cache's own read of a picture: the picture
/// must come back at the size its SVG paints, from the entry or painted again, never a throw.
/// </summary>
public static class ArtCacheTarget
{
    public const float Scale = 1f;
    /// <summary>Small enough to paint at every input, and with a part of each kind the painter reads.</summary>
    public const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"12\" height=\"7\"><rect width=\"6\" height=\"7\" fill=\"#c83\"/><circle cx=\"9\" cy=\"3\" r=\"3\" fill=\"#38c\" opacity=\"0.5\"/></svg>";
    private const int Width = 12, Height = 7;

    /// <summary>The picture's SVG file in a fresh folder, and the cache beside it.</summary>
    public static (ArtCache cache, string svg) Fresh(string folder)
    {
        var svg = Path.Combine(folder, "picture.svg");
        File.WriteAllText(svg, Svg);
        return (new ArtCache(Path.Combine(folder, ArtCache.FolderName)), svg);
    }

    public static void Run(ReadOnlySpan<byte> input)
    {
        var (cache, svg) = Fresh(Scratch.Folder("art"));
        var entry = cache.Find(svg, Scale).Entry;
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllBytes(entry, input.ToArray());
        var texture = cache.Rasterize(svg, Scale);
        if ((texture.Width, texture.Height) != (Width, Height) || texture.Pixels.Length != Width * Height * 4)
            throw new InvalidDataException($"the picture came back {texture.Width}x{texture.Height} with {texture.Pixels.Length} bytes");
    }
}
