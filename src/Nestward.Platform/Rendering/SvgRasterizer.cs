using SkiaSharp;
using Svg.Skia;

namespace Nestward.Platform.Rendering;

/// <summary>Turns SVG documents into straight-alpha RGBA pixels with Svg.Skia, headless.</summary>
public static class SvgRasterizer
{
    /// <summary>No sprite texture grows past this edge length, whatever the scale asks.</summary>
    public const int MaxTextureEdge = 4096;

    /// <summary>Rasterises an SVG file: one SVG pixel (its view box unit) becomes <paramref name="scale"/> texture pixels.</summary>
    public static Texture RasterizeFile(string path, float scale, string? displayName = null)
    {
        var name = displayName ?? path;
        if (new FileInfo(path).Length > SvgSafety.MaxBytes) throw new InvalidDataException($"{name}: the SVG is larger than {SvgSafety.MaxBytes / (1024 * 1024)} MB");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new InvalidDataException($"{name}: cannot read the file: {e.Message}", e); }
        return RasterizeText(text, scale, name);
    }

    /// <summary>
    /// Rasterises SVG text. The document is made self-contained first (<see cref="SvgSafety"/>):
    /// what it references outside itself is drawn as absent, never read or fetched.
    /// </summary>
    public static Texture RasterizeText(string svgText, float scale, string name)
    {
        var (safe, dropped) = SvgSafety.SelfContained(svgText, name);
        if (dropped > 0) Core.Log.Warning($"{name}: {dropped} reference(s) outside the picture ignored (art draws only what it holds)");
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(safe));
        SKPicture? picture;
        try { picture = svg.Load(stream) == null ? null : svg.Picture; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name}: not a readable SVG document ({e.Message})", e);
        }
        if (picture == null) throw new InvalidDataException($"{name}: not a readable SVG document");
        return Rasterize(picture, scale, name);
    }

    private static Texture Rasterize(SKPicture picture, float scale, string name)
    {
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{name}: the SVG has no size (give it width and height or a viewBox)");
        int w = Math.Clamp((int)MathF.Ceiling(bounds.Width * scale), 1, MaxTextureEdge);
        int h = Math.Clamp((int)MathF.Ceiling(bounds.Height * scale), 1, MaxTextureEdge);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = bitmap.Bytes;
        return new Texture(Path.GetFileNameWithoutExtension(name), w, h, pixels);
    }
}
