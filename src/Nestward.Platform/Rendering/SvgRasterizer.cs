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
        using var svg = new SKSvg();
        if (svg.Load(path) == null || svg.Picture == null)
            throw new InvalidDataException($"{displayName ?? path}: not a readable SVG document");
        return Rasterize(svg.Picture, scale, displayName ?? path);
    }

    /// <summary>Rasterises SVG text (tests write tiny inline documents).</summary>
    public static Texture RasterizeText(string svgText, float scale, string name)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
        if (svg.Load(stream) == null || svg.Picture == null)
            throw new InvalidDataException($"{name}: not a readable SVG document");
        return Rasterize(svg.Picture, scale, name);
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
