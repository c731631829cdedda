using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// How a sprite renderer sets its picture apart from the rest of the world: a shadow of its
/// shape, an outline around it, its pixels recessed (darker and greyer), stripes over it. Looks
/// are shared values a game keeps a few of and hands to renderers (<see cref="SpriteRenderer.Look"/>);
/// drawing one adds quads of textures made once per sprite, never anything per frame.
/// Widths and offsets are virtual-screen pixels, so an outline is as thick on a tall bookcase
/// as on a small box and does not grow with a sprite's scale.
/// </summary>
public sealed class SpriteLook
{
    /// <summary>
    /// Offsets of the outline's copies of the shape, per pixel of width: four diagonal ones, which
    /// put every edge a full width out, at half the fill of eight around (fill is what a software
    /// rasteriser pays for).
    /// </summary>
    internal static readonly Vector2[] OutlineDirections = { new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };

    /// <summary>The outline's colour; alpha 0 draws none.</summary>
    public Color Outline { get; init; } = Color.Clear;
    /// <summary>How far the outline reaches past the shape, virtual-screen pixels.</summary>
    public float OutlineWidth { get; init; }
    /// <summary>The shadow's colour; alpha 0 draws none.</summary>
    public Color Shadow { get; init; } = Color.Clear;
    /// <summary>Where the shadow falls from the picture, virtual-screen pixels (y up).</summary>
    public Vector2 ShadowOffset { get; init; }
    /// <summary>
    /// Draw the picture darker and less saturated (<see cref="SpriteVariants.Recessed"/>), the same
    /// for every copy: the renderer's colour gives only its alpha.
    /// </summary>
    public bool Recessed { get; init; }
    /// <summary>The colour of diagonal stripes drawn over the picture; alpha 0 draws none.</summary>
    public Color Stripes { get; init; } = Color.Clear;

    public bool HasOutline => Outline.A > 0 && OutlineWidth > 0;
    public bool HasShadow => Shadow.A > 0;
    public bool HasStripes => Stripes.A > 0;
}
