using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class DeformablePolygonTests
{
    /// <summary>A 4×1 slab whose top is five points, so the middle can sink like a cushion.</summary>
    private static readonly Vector2[] Slab =
    {
        new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(1, 0.5f), new(0, 0.5f), new(-1, 0.5f), new(-2, 0.5f),
    };

    /// <summary>
    /// Lifts the sunken middle top point a little every step, pushing what rests in the dent up.
    /// (An outline that sinks away under a resting body leaves it hovering for a step, as any
    /// shape moved without a velocity does, and the contact ends and begins again.)
    /// </summary>
    private sealed class Denter : Behaviour
    {
        public PolygonCollider Target = null!;
        public readonly Vector2[] Outline = (Vector2[])Slab.Clone();
        public int Steps;
        public Denter() { Outline[4] = new Vector2(0, Deep); }
        protected internal override void PhysicsStep()
        {
            Steps++;
            Outline[4] = new Vector2(0, Deep + 0.002f * Steps);
            Target.Reshape(Outline);
        }
    }

    private const float Deep = 0.1f;

    private static (PhysicsFixture, PolygonCollider, SceneObject, HookRecorder, Denter) Cushion(float mirrorX = 1)
    {
        var f = new PhysicsFixture();
        var cushion = new SceneObject("Cushion");
        cushion.Transform.LocalScale = new Vector2(mirrorX, 1);
        var poly = cushion.AddComponent<PolygonCollider>();
        poly.Deformable = true;
        var dented = (Vector2[])Slab.Clone();
        dented[4] = new Vector2(0, Deep);
        poly.Points = dented;
        var rec = cushion.AddComponent<HookRecorder>();
        var ball = new SceneObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 1, 0);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<CircleCollider>().Radius = 0.2f;
        f.Run(40);
        var denter = cushion.AddComponent<Denter>();
        denter.Target = poly;
        return (f, poly, ball, rec, denter);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Reshaping_every_step_keeps_one_contact_and_the_body_follows_the_dent(float mirrorX)
    {
        var (f, poly, ball, rec, _) = Cushion(mirrorX);
        Assert.Equal(1, rec.Count("ContactBegin"));
        int fixtures = poly.Fixtures.Count;
        float start = ball.Transform.Position.Y;
        var first = poly.Fixtures[0];
        f.Run(100);
        Assert.Equal(1, rec.Count("ContactBegin"));
        Assert.Equal(0, rec.Count("ContactEnd"));
        Assert.Equal(fixtures, poly.Fixtures.Count);
        Assert.Same(first, poly.Fixtures[0]);
        // Lifted with the dent's bottom, now 0.2 higher, riding on its slopes.
        Assert.Equal(Deep + 0.2f, poly.Points[4].Y, 0.001f);
        Assert.InRange(ball.Transform.Position.Y - start, 0.15f, 0.22f);
    }

    [Fact]
    public void A_reshape_that_folds_a_triangle_over_rebuilds_instead()
    {
        var (f, poly, _, _, denter) = Cushion();
        denter.Enabled = false;
        var first = poly.Fixtures[0];
        var folded = (Vector2[])Slab.Clone();
        folded[4] = new Vector2(0, -3);
        poly.Reshape(folded);
        Assert.NotSame(first, poly.Fixtures[0]);
        f.Run(1);
        Assert.True(poly.Bounds.Y < -2.9f, $"rebuilt outline reaches down to -3, bounds {poly.Bounds}");
        Assert.Throws<ArgumentException>(() => poly.Reshape(new Vector2[3]));
    }

    [Fact]
    public void A_reshaped_outline_is_what_rays_and_casts_see()
    {
        var (f, poly, ball, _, denter) = Cushion();
        denter.Enabled = false;
        ball.SetActive(false);
        var deep = (Vector2[])Slab.Clone();
        deep[4] = new Vector2(0, Deep);
        poly.Reshape(deep);
        f.Run(1);
        var hit = f.World.Raycast(new Vector2(0, 3), new Vector2(0, -1), 10);
        Assert.NotNull(hit.Collider);
        Assert.Equal(0.1f, hit.Point.Y, 0.01f);
        var probe = Box("Probe", new Vector2(0, 2), new Vector2(0.1f, 0.1f));
        probe.GetComponent<RigidBody>()!.GravityScale = 0;
        f.Run(1);
        var hits = new RaycastHit[2];
        int n = probe.GetComponent<RigidBody>()!.Cast(new Vector2(0, -1), hits, 5);
        Assert.Equal(1, n);
        // The probe's corners, 0.05 either side of the middle, meet the dent's slopes 0.02 up.
        Assert.Equal(2 - 0.05f - 0.12f, hits[0].Distance, 0.01f);
    }
}
