using System.Numerics;
using Nestward.Platform.Content;
using YamlDotNet.RepresentationModel;
using static Nestward.Platform.Animation.AnimationYaml;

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
    public static Mesh Read(YamlNode node, ContentContext ctx)
    {
        var map = Mapping(ctx, node, "a mesh");
        var f = Fields(ctx, map, "a mesh", "grid", "size", "mirrored");
        if (!f.TryGetValue("grid", out var grid)) throw ctx.Error(node, "a mesh needs 'grid: [columns, rows]'");
        var cells = Items(grid.Value);
        if (cells.Count != 2) throw ctx.Error(grid.Value, "mesh grid: expected [columns, rows]");
        int columns = Int(ctx, cells[0], "mesh grid columns"), rows = Int(ctx, cells[1], "mesh grid rows");
        if (columns < 1 || rows < 1) throw ctx.Error(grid.Value, "mesh grid: at least one column and one row");
        var size = new Vector2(columns, rows);
        if (f.TryGetValue("size", out var s))
        {
            var v = Items(s.Value);
            if (v.Count != 2) throw ctx.Error(s.Value, "mesh size: expected [width, height]");
            size = new Vector2(FiniteFloat(ctx, v[0], "mesh width"), FiniteFloat(ctx, v[1], "mesh height"));
        }
        var mesh = Mesh.CreateGrid(size, new Vector2(0.5f), columns, rows);
        if (f.TryGetValue("mirrored", out var m) && Bool(ctx, m.Value, "mesh mirrored"))
            for (int i = 0; i < mesh.Uvs.Length; i++) mesh.Uvs[i] = Vector2.One - mesh.Uvs[i];
        return mesh;
    }
}
