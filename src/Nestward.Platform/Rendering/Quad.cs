using System.Numerics;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Four corners in virtual-screen pixels (origin bottom-left, y up), in the order bottom-left,
/// top-left, top-right, bottom-right, with their texture coordinates (0..1, v down).
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    public readonly Vector2 Center => (P0 + P1 + P2 + P3) * 0.25f;

    /// <summary>The axis-aligned bounds of the corners.</summary>
    public readonly Core.Rect Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            float y0 = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            float x1 = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            float y1 = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            return Core.Rect.MinMax(x0, y0, x1, y1);
        }
    }
}
