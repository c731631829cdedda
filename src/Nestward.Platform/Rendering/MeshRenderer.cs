/*
 * Transforms the mesh's local vertices to virtual-screen pixels on the CPU, once per camera that
 * draws it, and sends them as a single triangle batch. RenderSystem reads Bounds first to cull,
 * and both rescan the mesh on each call, so vertices rewritten between frames need no
 * notification.
 */
using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>Draws a <see cref="Mesh"/> textured with a sprite (or flat colour without one).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    public Sprite? Sprite;
    public Color Color = Color.White;

    private RenderVertex[] scratch = Array.Empty<RenderVertex>();

    internal override void Render(IRenderBackend backend, in Matrix3x2 worldToScreen, RenderSystem system)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length < 3 || mesh.Vertices.Length == 0) return;
        int n = mesh.Vertices.Length;
        // Grows at least twofold and never shrinks, so a steady vertex count allocates nothing
        // here; entries from n on may be stale, hence the slice passed below.
        if (scratch.Length < n) scratch = new RenderVertex[Math.Max(n, scratch.Length * 2)];
        var m = Transform.LocalToWorld * worldToScreen;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        Sprite?.GetUvRect(out u0, out v0, out u1, out v1);
        for (int i = 0; i < n; i++)
        {
            // Uvs and Colors may be shorter than Vertices: the missing entries fall back to uv
            // zero and the plain tint.
            var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            var c = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] * Color : Color;
            // Mesh uvs run up from the sprite's bottom; textures store rows from the top.
            scratch[i] = new RenderVertex(Vector2.Transform(mesh.Vertices[i], m),
                new Vector2(u0 + (u1 - u0) * uv.X, v1 - (v1 - v0) * uv.Y), c);
        }
        backend.DrawTriangles(Sprite?.Texture ?? Texture.White, scratch.AsSpan(0, n), mesh.Triangles, MaskInteraction);
    }

    public override Rect Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null || mesh.Vertices.Length == 0) { var p = Transform.Position2; return new Rect(p.X, p.Y, 0, 0); }
            // Inverted extremes let the first vertex set both corners. The box is taken in local
            // space and then transformed, so under rotation it can be looser than the mesh.
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
            return WorldBoundsOf(min, max);
        }
    }
}
