using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Pictures made from a sprite's own pixels for <see cref="SpriteLook"/>: its shape in white
/// (tinted into outlines and shadows), its pixels recessed, and its shape cut into diagonal
/// stripes. Each is a texture of the sprite's rectangle, made the first time a look asks for it
/// and painted only when a backend first uploads it, so a headless run never pays for one.
/// </summary>
public sealed class SpriteVariants
{
    /// <summary>How bright a recessed picture is, as a share of its own value.</summary>
    public const float kRecessValue = 0.75f;
    /// <summary>How much of its own saturation a recessed picture keeps.</summary>
    public const float kRecessSaturation = 0.5f;
    /// <summary>One stripe and one gap across, world units at the sprite's pixel density.</summary>
    public const float kStripePeriodUnits = 0.32f;
    /// <summary>Pixels with less alpha than this are outside the shape.</summary>
    public const byte kShapeAlphaCutoff = 24;

    private readonly Sprite source;
    private Sprite? silhouette, recessed, stripes;

    internal SpriteVariants(Sprite source) => this.source = source;

    /// <summary>The shape in opaque white, alpha as the picture's.</summary>
    public Sprite Silhouette => silhouette ??= Make("silhouette", Silhouettes);
    /// <summary>The picture darker and greyer, for things that are only background.</summary>
    public Sprite Recessed => recessed ??= Make("recessed", Recess);
    /// <summary>White diagonal stripes inside the shape, clear between them.</summary>
    public Sprite Stripes => stripes ??= Make("stripes", Stripe);

    private Sprite Make(string kind, Action<byte[], int, int> paint)
    {
        var r = source.Rect;
        int w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));
        var texture = new Texture($"{source.Name}#{kind}", w, h, () =>
        {
            var pixels = CopyRect(w, h);
            paint(pixels, w, h);
            return pixels;
        });
        return new Sprite($"{source.Name}#{kind}", texture, new Rect(0, 0, w, h), source.Pivot, source.PixelsPerUnit);
    }

    private byte[] CopyRect(int w, int h)
    {
        var from = source.Texture;
        var src = from.Pixels;
        int x0 = (int)MathF.Round(source.Rect.X), y0 = (int)MathF.Round(source.Rect.Y);
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = y0 + y;
            if (sy < 0 || sy >= from.Height) continue;
            int sx0 = Math.Max(0, x0), sx1 = Math.Min(from.Width, x0 + w);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(src, (sy * from.Width + sx0) * 4, dst, (y * w + sx0 - x0) * 4, (sx1 - sx0) * 4);
        }
        return dst;
    }

    internal static void Silhouettes(byte[] p, int w, int h)
    {
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = p[i + 1] = p[i + 2] = 255;
            if (p[i + 3] < kShapeAlphaCutoff) p[i + 3] = 0;
        }
    }

    internal static void Recess(byte[] p, int w, int h)
    {
        for (int i = 0; i < p.Length; i += 4)
        {
            // Towards the pixel's own grey (Rec. 601 luma), then darker: hue stays, colour and light drop.
            float r = p[i], g = p[i + 1], b = p[i + 2];
            float luma = 0.299f * r + 0.587f * g + 0.114f * b;
            p[i] = ToByte((luma + (r - luma) * kRecessSaturation) * kRecessValue);
            p[i + 1] = ToByte((luma + (g - luma) * kRecessSaturation) * kRecessValue);
            p[i + 2] = ToByte((luma + (b - luma) * kRecessSaturation) * kRecessValue);
        }
    }

    private void Stripe(byte[] p, int w, int h)
    {
        int period = Math.Max(4, (int)MathF.Round(kStripePeriodUnits * source.PixelsPerUnit));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool stripe = (x + y) % period < period / 2;
                p[i] = p[i + 1] = p[i + 2] = 255;
                if (!stripe || p[i + 3] < kShapeAlphaCutoff) p[i + 3] = 0;
            }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
