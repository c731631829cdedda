using SkiaSharp;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Measures text headless from the font file's own metrics, the way the window's backend does:
/// a size is the height from the font's ascender to its descender, and each glyph advances by
/// its width at the atlas size, whole pixels, scaled to the size asked.
/// </summary>
public sealed class FontFileMeasure : ITextMeasure, IDisposable
{
    /// <summary>The pixel size the window's backend rasterises glyphs at; advances are whole pixels there.</summary>
    public const int AtlasSize = 72;
    private const char NoBreakSpace = '\u00A0';
    private const uint HheaTag = ('h' << 24) | ('h' << 16) | ('e' << 8) | 'a';
    private const int HheaAscenderOffset = 4;

    private sealed class Face
    {
        public required SKTypeface Typeface;
        public required SKFont AtAtlasSize;
    }

    private readonly Dictionary<int, Face> faces = new();

    public float Width(Font font, string line, float size)
    {
        var face = FaceOf(font);
        if (line.Length == 0) return 0;
        var widths = face.AtAtlasSize.GetGlyphWidths(line.Replace(NoBreakSpace, ' '));
        float sum = 0;
        foreach (var w in widths) sum += MathF.Floor(w);
        return sum * size / AtlasSize;
    }

    private Face FaceOf(Font font)
    {
        if (faces.TryGetValue(font.Id, out var face)) return face;
        var typeface = SKTypeface.FromFile(font.Path) ?? throw new InvalidDataException($"{font.Path}: not a font file that can be read");
        // The pixel height is ascender minus descender from the horizontal header, in font units.
        float heightUnits = typeface.UnitsPerEm;
        if (typeface.TryGetTableData(HheaTag, out var hhea) && hhea.Length >= HheaAscenderOffset + 4)
        {
            int ascender = (short)((hhea[HheaAscenderOffset] << 8) | hhea[HheaAscenderOffset + 1]);
            int descender = (short)((hhea[HheaAscenderOffset + 2] << 8) | hhea[HheaAscenderOffset + 3]);
            if (ascender - descender > 0) heightUnits = ascender - descender;
        }
        face = new Face { Typeface = typeface, AtAtlasSize = new SKFont(typeface, AtlasSize * typeface.UnitsPerEm / heightUnits) };
        faces[font.Id] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var f in faces.Values) { f.AtAtlasSize.Dispose(); f.Typeface.Dispose(); }
        faces.Clear();
    }
}
