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
        backend.DrawQuad(Sprite.Texture, q, Color, MaskInteraction);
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
