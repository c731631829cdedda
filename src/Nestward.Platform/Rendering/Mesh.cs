using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Triangles with writable vertices: local positions in world units, texture coordinates over
/// the renderer's sprite (0..1, origin bottom-left), optional per-vertex colours. Code that
/// deforms a shape writes <see cref="Vertices"/> every frame; the renderer reads them when drawing.
/// </summary>
public sealed class Mesh
{
    public Vector2[] Vertices = Array.Empty<Vector2>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Null: every vertex is white.</summary>
    public Color[]? Colors;
    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public int[] Triangles = Array.Empty<int>();

    /// <summary>A grid of (columns+1)×(rows+1) vertices over a rectangle of the given size, placed by its pivot.</summary>
    public static Mesh CreateGrid(Vector2 size, Vector2 pivot, int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "a grid mesh needs at least one column and one row");
        var m = new Mesh
        {
            Vertices = new Vector2[(columns + 1) * (rows + 1)],
            Uvs = new Vector2[(columns + 1) * (rows + 1)],
            Triangles = new int[columns * rows * 6],
        };
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                var uv = new Vector2((float)c / columns, (float)r / rows);
                m.Uvs[r * (columns + 1) + c] = uv;
                m.Vertices[r * (columns + 1) + c] = (uv - pivot) * size;
            }
        int t = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * (columns + 1) + c;
                m.Triangles[t++] = i; m.Triangles[t++] = i + columns + 1; m.Triangles[t++] = i + columns + 2;
                m.Triangles[t++] = i; m.Triangles[t++] = i + columns + 2; m.Triangles[t++] = i + 1;
            }
        return m;
    }
}
