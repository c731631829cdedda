using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted, optionally mirrored about its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    /// <summary>Multiplies the sprite's pixels; alpha 0 hides it.</summary>
    public Color Color = Color.White;
    /// <summary>Mirror left-right about the pivot (the collider is not affected).</summary>
    public bool FlipX;
    /// <summary>Mirror top-bottom about the pivot.</summary>
    public bool FlipY;
    /// <summary>
    /// Outline, shadow, recess and stripes around the picture; null draws it as it is. Not a
    /// content field: a game gives looks by its own rules (<see cref="IRendererStyler"/>).
    /// </summary>
    public SpriteLook? Look { get; set; }

    /// <summary>The sprite's corners in the object's local space, in the order bottom-left, top-left, top-right, bottom-right.</summary>
    internal static void LocalQuad(Sprite sprite, bool flipX, bool flipY, out Quad q)
    {
        var size = sprite.Size;
        float px = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float py = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        float x0 = -px * size.X, y0 = -py * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        sprite.GetUvRect(out var u0, out var v0, out var u1, out var v1);
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        q = new Quad
        {
            P0 = new Vector2(x0, y0), P1 = new Vector2(x0, y1), P2 = new Vector2(x1, y1), P3 = new Vector2(x1, y0),
            Uv0 = new Vector2(u0, v1), Uv1 = new Vector2(u0, v0), Uv2 = new Vector2(u1, v0), Uv3 = new Vector2(u1, v1),
        };
    }

    internal static void TransformQuad(ref Quad q, in Matrix3x2 m)
    {
        q.P0 = Vector2.Transform(q.P0, m);
        q.P1 = Vector2.Transform(q.P1, m);
        q.P2 = Vector2.Transform(q.P2, m);
        q.P3 = Vector2.Transform(q.P3, m);
    }

    internal override void Render(IRenderBackend backend, in Matrix3x2 worldToScreen, RenderSystem system)
    {
        if (Sprite == null || Color.A <= 0) return;
        LocalQuad(Sprite, FlipX, FlipY, out var q);
        TransformQuad(ref q, Transform.LocalToWorld * worldToScreen);
        var look = Look;
        if (look == null)
        {
            backend.DrawQuad(Sprite.Texture, q, Color, MaskInteraction);
            return;
        }
        // A variant covers only the sprite's rectangle: the same corners, its own whole-texture uvs.
        var variants = Sprite.Variants;
        if (look.HasShadow || look.HasOutline)
        {
            var silhouette = variants.Silhouette;
            var shape = WithUvsOf(silhouette, q);
            if (look.HasShadow) DrawShifted(backend, silhouette.Texture, shape, look.ShadowOffset, Faded(look.Shadow));
            if (look.HasOutline)
            {
                var outline = Faded(look.Outline);
                foreach (var d in SpriteLook.OutlineDirections) DrawShifted(backend, silhouette.Texture, shape, d * look.OutlineWidth, outline);
            }
        }
        // Recessed, the renderer's tint gives only its alpha: a copy dimmed by hand and a plain one recess alike.
        if (look.Recessed) backend.DrawQuad(variants.Recessed.Texture, WithUvsOf(variants.Recessed, q), Color.White.WithAlpha(Color.A), MaskInteraction);
        else backend.DrawQuad(Sprite.Texture, q, Color, MaskInteraction);
        if (look.HasStripes) backend.DrawQuad(variants.Stripes.Texture, WithUvsOf(variants.Stripes, q), Faded(look.Stripes), MaskInteraction);
    }

    /// <summary>A look's colour faded with the renderer's own alpha, so a fading picture takes its outline with it.</summary>
    private Color Faded(Color c) => c.WithAlpha(c.A * Color.A);

    private void DrawShifted(IRenderBackend backend, Texture texture, Quad shape, Vector2 by, Color color)
    {
        shape.P0 += by; shape.P1 += by; shape.P2 += by; shape.P3 += by;
        backend.DrawQuad(texture, shape, color, MaskInteraction);
    }

    /// <summary>The corners of <paramref name="q"/> with the uvs of a variant (flipped as this renderer flips).</summary>
    private Quad WithUvsOf(Sprite variant, in Quad q)
    {
        LocalQuad(variant, FlipX, FlipY, out var v);
        var r = q;
        r.Uv0 = v.Uv0; r.Uv1 = v.Uv1; r.Uv2 = v.Uv2; r.Uv3 = v.Uv3;
        return r;
    }

    public override Rect Bounds
    {
        get
        {
            if (Sprite == null) { var p = Transform.Position2; return new Rect(p.X, p.Y, 0, 0); }
            LocalQuad(Sprite, FlipX, FlipY, out var q);
            return WorldBoundsOf(q.P0, q.P2);
        }
    }
}
