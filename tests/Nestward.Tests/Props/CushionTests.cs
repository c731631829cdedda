/*
 * Checks how a soft cushion fits its grid mesh to its picture, and how the mesh and the collider
 * outline dent under a body tagged Bug. Most tests start from the Cushion helper, which returns
 * the fixture after one step, when the mesh already has its rest shape. They then dent it directly
 * through Deform or let a body fall on it, and compare vertices and outline points with rest
 * positions. The last test instead loads grid meshes from YAML through a host.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Props;
using Nestward.Tests.Physics;
using Nestward.Tests.Support;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Props;

public sealed class CushionTests
{
    /// <summary>A 4×1 cushion: a 10×10 floor-plane grid and a 7-point outline with a five-point top.</summary>
    private static (PhysicsFixture, DeformableSpriteRenderer, MeshRenderer, PolygonCollider) Cushion()
    {
        var f = new PhysicsFixture();
        var o = new SceneObject("Cushion");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.CreateGrid(new Vector2(10, 10), new Vector2(0.5f), 10, 10);
        // Each (u, v) becomes (1 - u, 1 - v), so (0.25, 0) turns into (0.75, 1). The grid starts
        // out mirrored, like one declared with mirrored: true in content.
        for (int i = 0; i < mr.Mesh.Uvs.Length; i++) mr.Mesh.Uvs[i] = Vector2.One - mr.Mesh.Uvs[i];
        var poly = o.AddComponent<PolygonCollider>();
        // Tests address these points by index: 0 is the bottom left corner, 3 is the top at x = 1
        // and 4 is the top middle.
        poly.Points = new Vector2[] { new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(1, 0.5f), new(0, 0.5f), new(-1, 0.5f), new(-2, 0.5f) };
        var soft = o.AddComponent<DeformableSpriteRenderer>();
        // 400 by 100 pixels at 100 pixels per unit make the picture 4 by 1 units about its centre,
        // so the fitted mesh runs from -2 to 2 and from -0.5 to 0.5.
        soft.msprite = new Sprite("cushion", new Texture("cushion", 400, 100, new byte[400 * 100 * 4]), 100, new Vector2(0.5f));
        f.Run(1);
        return (f, soft, mr, poly);
    }

    private static int Nearest(Vector2[] points, Vector2 to)
    {
        int best = 0;
        // The strict comparison keeps the first of two equally near points. Looking vertices up by
        // position keeps the tests free of the order in which the grid stores them.
        for (int i = 1; i < points.Length; i++) if (Vector2.Distance(points[i], to) < Vector2.Distance(points[best], to)) best = i;
        return best;
    }

    [Fact]
    public void The_grid_stands_up_the_size_of_the_picture_showing_it_the_right_way_up()
    {
        var (_, _, mr, _) = Cushion();
        var v = mr.Mesh!.Vertices;
        Assert.Equal(-2, v.Min(p => p.X), 1e-4f);
        Assert.Equal(2, v.Max(p => p.X), 1e-4f);
        Assert.Equal(-0.5f, v.Min(p => p.Y), 1e-4f);
        // Texture origin (bottom-left of the picture) at the bottom-left corner.
        int corner = Nearest(v, new Vector2(-2, -0.5f));
        Assert.Equal(Vector2.Zero, mr.Mesh.Uvs[corner]);
    }

    [Fact]
    public void A_dent_at_the_centre_moves_the_centre_by_a_quarter_and_leaves_points_past_1_2_alone()
    {
        var (_, soft, mr, poly) = Cushion();
        // Both rest shapes are cloned before the dent, so the comparison holds even if Deform
        // writes into the same arrays.
        var rest = (Vector2[])mr.Mesh!.Vertices.Clone();
        var restOutline = (Vector2[])poly.Points.Clone();
        soft.Deform(Vector2.Zero, new Vector2(0, -1));
        int centre = Nearest(rest, Vector2.Zero);
        Assert.True(Vector2.Distance(rest[centre] + new Vector2(0, -0.25f), mr.Mesh.Vertices[centre]) < 1e-5f);
        // The falloff 1 - 0.7·d² reaches zero at d ≈ 1.195, so points from 1.2 on must match
        // exactly, without a tolerance. At d = 1.2 an unclamped formula would give -0.008 and push
        // them slightly the other way.
        for (int i = 0; i < rest.Length; i++)
            if (rest[i].Length() >= 1.2f) Assert.Equal(rest[i], mr.Mesh.Vertices[i]);
        // The outline's top middle point, 0.5 away, goes down by (1 - 0.7·0.25)·0.25.
        Assert.Equal(0.5f - 0.825f * 0.25f, poly.Points[4].Y, 1e-4f);
        // This corner is about 2.06 from the dent, well out of its reach.
        Assert.Equal(restOutline[0], poly.Points[0]);
        // Each dent starts from the rest shape: a second one does not dig deeper.
        soft.Deform(Vector2.Zero, new Vector2(0, -1));
        // The point stays at 0.29375; a dent added on top of the first would bring it to about
        // 0.0875.
        Assert.Equal(0.5f - 0.825f * 0.25f, poly.Points[4].Y, 1e-4f);
    }

    [Fact]
    public void A_box_landing_on_two_points_dents_at_their_mean_with_one_unit_of_normal()
    {
        var (f, soft, _, poly) = Cushion();
        // The underside starts at 0.51, just above the top at 0.5, with its corners at x = 0.35
        // and 0.85, whose mean is 0.6. Freezing the rotation keeps it flat, so both corners touch.
        var bug = Box("Bug", new Vector2(0.6f, 0.76f), new Vector2(0.5f, 0.5f));
        bug.Tag = "Bug";
        bug.GetComponent<RigidBody>()!.FreezeRotation = true;
        // Stopping at the first dent matters, because the bug sinks in afterwards and later
        // contacts would lie elsewhere.
        for (int i = 0; i < 20 && soft.LastDentNormal == Vector2.Zero; i++) f.Run(1);
        // The two corners under the flat bottom average to its middle; a sum would dent at
        // (1.2, 1), out of reach of the top, and twice as deep.
        Assert.True(Vector2.Distance(new Vector2(0.6f, 0.5f), soft.LastDentCentre) < 0.02f, $"dent at {soft.LastDentCentre}");
        Assert.True(Vector2.Distance(new Vector2(0, -1), soft.LastDentNormal) < 0.01f, $"normal {soft.LastDentNormal}");
        // The top point at x = 1, 0.4 from the dent: (1 - 0.7·0.16)·0.25 down.
        Assert.Equal(0.5f - 0.888f * 0.25f, poly.Points[3].Y, 0.01f);
    }

    [Fact]
    public void A_round_bug_that_holds_its_rotation_resting_in_its_dent_keeps_one_contact_while_the_cushion_deforms_under_it()
    {
        var (f, soft, _, poly) = Cushion();
        var bug = new SceneObject("Bug") { Tag = "Bug" };
        bug.Transform.LocalPosition = new Vector3(0.3f, 0.8f, 0);
        bug.AddComponent<RigidBody>().FreezeRotation = true;
        bug.AddComponent<CircleCollider>().Radius = 0.25f;
        var rec = poly.Object.AddComponent<HookRecorder>();
        // Landing dents the top away under it once: it drops into the dent and then rests there.
        f.Run(60);
        int begins = rec.Count("ContactBegin"), ends = rec.Count("ContactEnd");
        int stays = rec.Count("ContactStay");
        // Exactly one stay per step and no new begin or end shows that reshaping the outline does
        // not break the contact and start it anew.
        f.Run(100);
        Assert.Equal(begins, rec.Count("ContactBegin"));
        Assert.Equal(ends, rec.Count("ContactEnd"));
        Assert.Equal(stays + 100, rec.Count("ContactStay"));
        Assert.True(poly.Points[4].Y < 0.5f - 0.15f, "dented under the bug");
        // On an undented top the centre would rest at 0.75, so anything below 0.65 means the bug
        // has sunk in.
        Assert.True(bug.Transform.Position.Y < 0.5f + 0.25f - 0.1f, "resting in the dent");
        _ = soft;
    }

    [Fact]
    public void Anything_but_the_bug_leaves_the_cushion_as_it_is()
    {
        var (f, _, mr, poly) = Cushion();
        var rest = (Vector2[])mr.Mesh!.Vertices.Clone();
        var book = Box("Book", new Vector2(0, 0.75f), new Vector2(0.5f, 0.5f));
        book.Tag = "Book";
        f.Run(40);
        Assert.Equal(rest, mr.Mesh.Vertices);
        Assert.Equal(0.5f, poly.Points[4].Y);
    }

    [Fact]
    public void A_grid_mesh_declared_in_content_reaches_the_mesh_renderer()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Cushion
                components:
                  - MeshRenderer: { mesh: { grid: [10, 10], size: [10, 10], mirrored: true } }
                  - MeshRenderer: { mesh: { grid: [2, 1] } }
            """);
        var renderers = new List<MeshRenderer>();
        host.Find("Cushion").GetComponents(renderers);
        var grid = renderers[0].Mesh!;
        // Ten cells a side need 11 × 11 = 121 vertices, and 100 cells of two triangles with three
        // indices each make 600.
        Assert.Equal(121, grid.Vertices.Length);
        Assert.Equal(600, grid.Triangles.Length);
        Assert.Equal(new Vector2(-5, -5), grid.Vertices[0]);
        Assert.Equal(Vector2.One, grid.Uvs[0]);
        // Without a size the 2 by 1 grid measures 2 by 1 units about its centre, so its last
        // vertex is at (1, 0.5).
        Assert.Equal(new Vector2(1, 0.5f), renderers[1].Mesh!.Vertices[^1]);
        var bad = Assert.Throws<Nestward.Platform.Content.ContentException>(() => host.LoadSceneFromYaml("""
            objects:
              - name: Cushion
                components:
                  - MeshRenderer: { mesh: { grid: [10] } }
            """));
        Assert.Contains("mesh grid", bad.Message);
    }
}
