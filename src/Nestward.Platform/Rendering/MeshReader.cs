using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Reads a <see cref="Mesh"/> declared in content, a grid centred on the object:
/// <code>
/// mesh: { grid: [10, 10], size: [10, 10], mirrored: true }
/// </code>
/// <c>grid</c> is columns and rows of cells, <c>size</c> the whole grid in units (default one
/// unit per cell). <c>mirrored</c> runs the texture coordinates against both axes, the layout of
/// a grid that lies in a floor plane and is seen from below: code that stands it up by negating
/// both axes then shows its picture the right way up.
/// </summary>
public static class MeshReader
{
    /// <summary>More cells than this is no authored mesh; it would only cost memory.</summary>
    public const int MaxCellsPerSide = 256;

    public static Mesh Read(ContentNode node, ContentContext ctx)
    {
        var f = node.Mapping("a mesh").Fields("a mesh");
        var cells = f.Require("grid").List("mesh grid");
        if (cells.Count != 2) throw f.Require("grid").Error("mesh grid: expected [columns, rows]");
        int columns = cells[0].Int("mesh grid columns", 1, MaxCellsPerSide), rows = cells[1].Int("mesh grid rows", 1, MaxCellsPerSide);
        var size = new Vector2(columns, rows);
        if (f.Get("size") is { } s)
        {
            var v = s.List("mesh size");
            if (v.Count != 2) throw s.Error("mesh size: expected [width, height]");
            size = new Vector2(v[0].Float("mesh width", float.Epsilon), v[1].Float("mesh height", float.Epsilon));
        }
        bool mirrored = f.Bool("mirrored", false);
        f.Done();
        var mesh = Mesh.CreateGrid(size, new Vector2(0.5f), columns, rows);
        if (mirrored)
            for (int i = 0; i < mesh.Uvs.Length; i++) mesh.Uvs[i] = Vector2.One - mesh.Uvs[i];
        return mesh;
    }
}
