using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// What the render system asks of a GPU (or of a recorder in tests). Every position is in
/// virtual-screen pixels with the origin at the bottom-left and y up; textures come by
/// <see cref="Texture.Id"/> and are uploaded on first use. Calls arrive in drawing order,
/// back to front, between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(int width, int height);
    void Clear(Color color);
    void DrawQuad(Texture texture, in Quad quad, Color color, MaskInteraction mask);
    /// <summary>Triangles from a vertex list; every three indices make one.</summary>
    void DrawTriangles(Texture texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MaskInteraction mask);
    void DrawText(Font font, string text, in TextDraw layout, Color color);
    /// <summary>Forgets every mask drawn so far in this frame.</summary>
    void ClearMask();
    /// <summary>Adds a sprite's shape (its pixels with alpha above the cutoff) to the mask.</summary>
    void DrawMaskQuad(Texture texture, in Quad quad, float alphaCutoff);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void EndFrame();
}
