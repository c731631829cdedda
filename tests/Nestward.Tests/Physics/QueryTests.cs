/*
 * Exercises the spatial queries: rays from the world, casts of a collider or a whole body,
 * overlaps and bounds. Boxes are placed at round positions so that expected distances follow from
 * their faces. Results go into arrays owned by the caller, and the returned count says how many
 * entries are valid. Layer masks hold one bit per layer, so 1 << 8 selects layer 8 alone.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>A trigger at x 2, a solid box on layer 8 at x 5 and one on layer 9 at x 8, all on y 0.</summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        Box("Trigger", new Vector2(2, 0), Vector2.One, null, trigger: true);
        Box("Near", new Vector2(5, 0), Vector2.One, null, layer: 8);
        Box("Far", new Vector2(8, 0), Vector2.One, null, layer: 9);
        return f;
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, 100f, "Trigger", 1.5f)]
    [InlineData(PhysicsWorld.AllLayers, false, 100f, "Near", 4.5f)]
    [InlineData(1 << 9, true, float.PositiveInfinity, "Far", 7.5f)]
    [InlineData(1 << 9, true, 5f, null, 0f)]
    [InlineData(1 << 3, true, 100f, null, 0f)]
    public void A_ray_cast_finds_the_nearest_hit_honouring_mask_and_triggers(int mask, bool triggers, float distance, string? expected, float expectedDistance)
    {
        var f = Row();
        // The direction has length 2, yet distances must come out in world units, so its length
        // must not scale them. Near's face is at 5 - 0.5 = 4.5; Far's, at 7.5, is out of reach for
        // a distance of 5.
        var hit = f.World.Raycast(Vector2.Zero, new Vector2(2, 0), distance, mask, triggers);
        // A miss is a hit whose Collider is null, not an exception.
        Assert.Equal(expected, hit.Collider?.Object.Name);
        if (expected == null) return;
        Assert.Equal(expectedDistance, hit.Distance, 0.01f);
        // Points and normals are compared exactly, unlike the distance; the normal faces back
        // towards the ray's origin.
        Assert.Equal(new Vector2(expectedDistance, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    [Fact]
    public void A_box_cast_along_x_reports_the_first_body_first_and_at_most_the_buffer()
    {
        var f = new PhysicsFixture();
        var cleaner = Box("Cleaner", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var bumper = new SceneObject("Bumper");
        // The bumper has no body of its own and hangs under the kinematic cleaner. It spans x 0.5
        // to 0.7, so from its front the bug's face at 1.5 is 0.8 away, the zone's at 2.5 is 1.8
        // and the wall's at 3.5 is 2.8.
        bumper.Transform.SetParent(cleaner.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        var bumperCollider = bumper.AddComponent<BoxCollider>();
        bumperCollider.Size = new Vector2(0.2f, 0.8f);
        Box("Wall", new Vector2(4, 0), Vector2.One, null);
        var bug = Box("Bug", new Vector2(2, 0), Vector2.One);
        bug.GetComponent<RigidBody>()!.GravityScale = 0;
        Box("Zone", new Vector2(3, 0), Vector2.One, null, trigger: true);
        f.Run(1);

        // Three objects lie in the path but only two fit, so the farthest, the wall, must be the
        // one left out.
        var hits = new RaycastHit[2];
        int n = bumperCollider.Cast(new Vector2(1, 0), hits, 10f);
        Assert.Equal(2, n);
        Assert.Equal("Bug", hits[0].Collider.Object.Name);
        Assert.Same(bug.GetComponent<RigidBody>(), hits[0].Body);
        Assert.Equal(BodyType.Dynamic, hits[0].Body!.BodyType);
        Assert.Equal(0.8f, hits[0].Distance, 0.02f);
        Assert.Equal(-1, hits[0].Normal.X, 0.01f);
        Assert.Equal("Zone", hits[1].Collider.Object.Name);

        var all = new RaycastHit[10];
        Assert.Equal(2, bumperCollider.Cast(new Vector2(1, 0), all, 10f, includeTriggers: false));
        Assert.Equal(new[] { "Bug", "Wall" }, all.Take(2).Select(h => h.Collider.Object.Name));
        // The nearest face is 0.8 away, beyond this reach of 0.5.
        Assert.Equal(0, bumperCollider.Cast(new Vector2(1, 0), all, 0.5f));
        // The cleaner's own box lies directly on this side, so zero hits shows that a cast does
        // not report the body it belongs to.
        Assert.Equal(0, bumperCollider.Cast(new Vector2(-1, 0), all, 10f));
    }

    [Fact]
    public void A_body_cast_straight_down_sees_the_ground_within_its_distance()
    {
        var f = new PhysicsFixture();
        Ground(layer: 8);
        var bug = Box("Bug", new Vector2(0, 2), Vector2.One);
        // Without gravity the bug stays at y 2 during the step, keeping its lower face 1.5 above
        // the ground; casts of 1.4 and 1.6 fall just either side of that.
        bug.GetComponent<RigidBody>()!.GravityScale = 0;
        f.Run(1);
        var rb = bug.GetComponent<RigidBody>()!;
        var hits = new RaycastHit[4];
        Assert.Equal(0, rb.Cast(new Vector2(0, -1), hits, 1.4f, 1 << 8, includeTriggers: false));
        Assert.Equal(1, rb.Cast(new Vector2(0, -1), hits, 1.6f, 1 << 8, includeTriggers: false));
        Assert.Equal(1.5f, hits[0].Distance, 0.02f);
        Assert.Equal(0, rb.Cast(new Vector2(0, -1), hits, 1.6f, 1 << 9, includeTriggers: false));
    }

    [Fact]
    public void An_overlap_lists_distinct_colliders_on_the_masked_layers_triggers_included()
    {
        var f = new PhysicsFixture();
        // The area covers x -2 to 2 and y -1 to 1. A, B and Z reach into it, while Out starts at x
        // 4.5.
        var area = Box("Area", Vector2.Zero, new Vector2(4, 2), null, trigger: true);
        Box("A", new Vector2(-1, 0), Vector2.One, BodyType.Kinematic, layer: 8);
        Box("B", new Vector2(1, 0), Vector2.One, BodyType.Kinematic, layer: 9);
        Box("Z", new Vector2(0, 0.5f), Vector2.One, null, layer: 8, trigger: true);
        Box("Out", new Vector2(5, 0), Vector2.One, BodyType.Kinematic, layer: 8);
        var results = new Collider[8];
        var c = area.GetComponent<Collider>()!;
        // Overlap runs first, as the argument of Take, so the buffer is filled before it is read.
        // Take also hides entries left over from an earlier, longer result. The area itself must
        // not be listed.
        Assert.Equal(new[] { "A", "B", "Z" }, results.Take(c.Overlap(results)).Select(x => x.Object.Name));
        Assert.Equal(new[] { "A", "Z" }, results.Take(c.Overlap(results, 1 << 8)).Select(x => x.Object.Name));
        Assert.Equal(new[] { "A" }, results.Take(c.Overlap(results, 1 << 8, includeTriggers: false)).Select(x => x.Object.Name));
    }

    [Fact]
    public void Bounds_follow_size_offset_and_transform_changes()
    {
        var f = new PhysicsFixture();
        var o = Box("Box", new Vector2(1, 1), new Vector2(2, 1), BodyType.Kinematic);
        var c = o.GetComponent<BoxCollider>()!;
        Assert.Equal(0, c.Bounds.XMin, 0.02f);
        // Offset and size are read back without a step between. The left edge stays at 0 by design
        // of the numbers (centre 2, half width 2), so the right edge at 4 is what proves the
        // change.
        c.Offset = new Vector2(1, 0);
        c.Size = new Vector2(4, 1);
        Assert.Equal(0, c.Bounds.XMin, 0.02f);
        Assert.Equal(4, c.Bounds.XMax, 0.02f);
        // Scale stretches the offset as well as the size: the centre moves to 1 + 2 = 3 and the
        // half width becomes 4, giving -1 to 7.
        o.Transform.LocalScale = new Vector2(2, 1);
        f.Run(1);
        Assert.Equal(-1, c.Bounds.XMin, 0.02f);
        Assert.Equal(7, c.Bounds.XMax, 0.02f);
    }
}
