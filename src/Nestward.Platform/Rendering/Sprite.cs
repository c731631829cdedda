using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// A picture to draw: a rectangle of a texture, a pivot and how many texture pixels make one
/// world unit. Sprites are assets: content names them ("sprite: bug_idle") and
/// <see cref="SpriteLibrary"/> resolves the name.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}' needs a positive pixels_per_unit, got {pixelsPerUnit}");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit, Vector2 pivot)
        : this(name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit) { }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The sprite's area of the texture in texture pixels, origin at the texture's top-left.</summary>
    public Rect Rect { get; }
    /// <summary>0..1 from the bottom-left of the rectangle: the point placed at the object's position.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Texture pixels per world unit (the authored value times the raster scale).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (0..1, v down) of the rectangle's corners.</summary>
    public void GetUvRect(out float u0, out float v0, out float u1, out float v1)
    {
        u0 = Rect.X / Texture.Width;
        v0 = Rect.Y / Texture.Height;
        u1 = (Rect.X + Rect.Width) / Texture.Width;
        v1 = (Rect.Y + Rect.Height) / Texture.Height;
    }

    private SpriteVariants? variants;
    /// <summary>Pictures made from this one for looks (outline, shadow, recessed, stripes), each made on first use.</summary>
    public SpriteVariants Variants => variants ??= new SpriteVariants(this);

    public override string ToString() => Name;
}
