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
        var texture = RasterizeText(Storage.RegularFile.Decode(SvgSafety.ReadFile(path, name)), scale, name);
        // Painted from a file, the pixels can be painted again: a backend may let go of them after upload.
        return new Texture(texture.Name, texture.Width, texture.Height, texture.Pixels, () => RasterizeFile(path, scale, displayName).Pixels);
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

    /// <summary>
    /// The texture size <see cref="RasterizeFile"/> would make, read from the root element's width
    /// and height (or its view box) after checking that the file is a well-formed SVG; null when
    /// the size is given in a form only the full reader understands (units, percentages).
    /// </summary>
    public static (int Width, int Height)? MeasureFile(string path, float scale, string? displayName = null)
    {
        var name = displayName ?? path;
        var bytes = SvgSafety.ReadFile(path, name);
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null };
        string? width = null, height = null, viewBox = null;
        bool root = true;
        try
        {
            using var reader = System.Xml.XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            // Read to the end: a truncated or broken file is refused here as the painter would refuse it.
            while (reader.Read())
            {
                if (!root || reader.NodeType != System.Xml.XmlNodeType.Element) continue;
                root = false;
                if (reader.LocalName != "svg") throw new InvalidDataException($"{name}: not an SVG document (the root element is not <svg>)");
                width = reader.GetAttribute("width");
                height = reader.GetAttribute("height");
                viewBox = reader.GetAttribute("viewBox");
            }
        }
        catch (System.Xml.XmlException e) { throw new InvalidDataException($"{name}: not a readable SVG document (line {e.LineNumber}: {e.Message})", e); }
        if (root) throw new InvalidDataException($"{name}: not a readable SVG document");
        float w, h;
        if (width != null || height != null)
        {
            if (!Plain(width, out w) || !Plain(height, out h)) return null;
        }
        else
        {
            var parts = viewBox?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts is not { Length: 4 } || !Plain(parts[2], out w) || !Plain(parts[3], out h)) return null;
        }
        if (w <= 0 || h <= 0) return null;
        return (Edge(w, scale), Edge(h, scale));
    }

    private static bool Plain(string? text, out float value)
    {
        value = 0;
        if (text == null) return false;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        return float.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>Paints an SVG file into a square PNG of <paramref name="size"/> pixels (the desktop icon).</summary>
    public static void WritePng(string svgPath, string pngPath, int size) => File.WriteAllBytes(pngPath, EncodePng(svgPath, size));

    /// <summary>The SVG painted so that its longer side is <paramref name="size"/> pixels, as PNG bytes.</summary>
    public static byte[] EncodePng(string svgPath, int size)
    {
        var measured = MeasureFile(svgPath, 1f) ?? throw new InvalidDataException($"{svgPath}: the SVG needs a plain width and height");
        var texture = RasterizeFile(svgPath, size / (float)Math.Max(measured.Width, measured.Height));
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static int Edge(float svgPixels, float scale) => Math.Clamp((int)MathF.Ceiling(svgPixels * scale), 1, MaxTextureEdge);

    private static Texture Rasterize(SKPicture picture, float scale, string name)
    {
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{name}: the SVG has no size (give it width and height or a viewBox)");
        int w = Edge(bounds.Width, scale);
        int h = Edge(bounds.Height, scale);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Painted straight into the texture's own array: a bitmap of the painter's own would be
        // a second copy of every pixel, alive until it was copied out.
        var pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        unsafe
        {
            fixed (byte* target = pixels)
            {
                using var bitmap = new SKBitmap();
                if (!bitmap.InstallPixels(info, (IntPtr)target, info.RowBytes)) throw new InvalidOperationException($"{name}: the painter refused a {w}x{h} bitmap");
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / bounds.Width, h / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return new Texture(Path.GetFileNameWithoutExtension(name), w, h, pixels);
    }
}
