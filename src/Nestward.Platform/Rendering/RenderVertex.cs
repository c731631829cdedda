using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>One mesh vertex as the backend draws it: virtual-screen pixels (y up), texture uv (v down), colour.</summary>
public struct RenderVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public RenderVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
