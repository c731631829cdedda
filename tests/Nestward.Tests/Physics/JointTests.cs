/*
 * Checks hinge, friction and fixed joints, the constant force component and rotation targets by
 * stepping a small physics world and reading back angles, positions and velocities. Scenes are
 * built in code with Box, then advanced with Run at 0.02 s a step. Joints and forces are also
 * changed between runs, so the tests cover live changes as well as initial setup. Comparisons
 * carry tolerances because the solver only approximates its constraints.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A horizontal bar hinged to the world at its left end, with a friction joint.</summary>
    private static (PhysicsFixture, SceneObject, HingeJoint, FrictionJoint) HingedBar(float maxTorque)
    {
        // The bar is 2 long and centred at x 1, so the local anchor (-1, 0) is its left end and
        // lies on the world origin. Both joints use that anchor: the hinge holds the point while
        // the friction joint only resists turning about it.
        var f = new PhysicsFixture();
        var bar = Box("Bar", new Vector2(1, 0), new Vector2(2, 0.2f));
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector2(-1, 0);
        var friction = bar.AddComponent<FrictionJoint>();
        friction.Anchor = new Vector2(-1, 0);
        friction.MaxTorque = maxTorque;
        return (f, bar, hinge, friction);
    }

    [Theory]
    [InlineData(1000f, true)]
    [InlineData(0.5f, false)]
    public void A_friction_joint_holds_a_hinged_body_with_a_high_torque_and_lets_it_swing_with_a_low_one(float torque, bool holds)
    {
        var (f, bar, hinge, _) = HingedBar(torque);
        f.Run(50);
        float angle = hinge.JointAngle;
        if (holds) Assert.InRange(angle, -1f, 1f);
        else Assert.True(angle < -60, $"angle {angle}");
        // The joint angle and the bar's own rotation must agree, since the bar starts unrotated
        // and the other side of the hinge is the world, which does not turn.
        Assert.Equal(angle, bar.Transform.Rotation, 0.01f);
        Assert.Equal(0, Vector2.Distance(bar.Transform.TransformPoint(new Vector2(-1, 0)), Vector2.Zero), 0.02f);
    }

    [Fact]
    public void Lowering_max_torque_at_run_time_releases_the_body()
    {
        var (f, _, hinge, friction) = HingedBar(1000f);
        f.Run(20);
        Assert.InRange(hinge.JointAngle, -1f, 1f);
        // The torque is changed on a joint that has already held the bar for 20 steps, so the new
        // limit has to reach the running simulation.
        friction.MaxTorque = 0.1f;
        f.Run(40);
        Assert.True(hinge.JointAngle < -30, $"angle {hinge.JointAngle}");
    }

    [Fact]
    public void A_fixed_joint_connected_at_run_time_holds_the_other_body_at_the_anchor()
    {
        var f = new PhysicsFixture();
        var leaf = Box("Leaf", Vector2.Zero, new Vector2(2, 0.2f), BodyType.Kinematic);
        var joint = leaf.AddComponent<FixedJoint>();
        // Disabled before the first step, so the bug falls freely at first; the assertion after
        // five steps proves that the joint was not yet holding it.
        joint.Enabled = false;
        var bug = Box("Bug", new Vector2(3, 1), new Vector2(0.5f, 0.5f));
        f.Run(5);
        Assert.True(bug.Transform.Position.Y < 1);
        var held = bug.GetComponent<RigidBody>()!;
        joint.ConnectedBody = held;
        joint.Anchor = new Vector2(1, 0.1f);
        // The same world point is expressed in the bug's space, so both anchors coincide when the
        // joint is enabled and the bug is held where it is instead of being pulled across. The
        // leaf is still unrotated at the origin, so its local (1, 0.1) equals the world point.
        joint.ConnectedAnchor = held.Transform.InverseTransformPoint(new Vector2(1, 0.1f));
        var worldOffset = bug.Transform.Position2 - new Vector2(1, 0.1f);
        joint.Enabled = true;
        var leafBody = leaf.GetComponent<RigidBody>()!;
        for (int i = 0; i < 60; i++)
        {
            // Turns the kinematic leaf by half a degree a step, ending at 59 * 0.5 = 29.5 degrees.
            leafBody.MoveRotation(i * 0.5f);
            f.Run(1);
        }
        var anchorNow = leaf.Transform.TransformPoint(new Vector2(1, 0.1f));
        // A fixed joint also locks the relative rotation, so the offset from anchor to bug,
        // measured before enabling, must turn with the leaf.
        var expected = anchorNow + AetherRotate(worldOffset, leaf.Transform.Rotation);
        Assert.Equal(0, Vector2.Distance(expected, bug.Transform.Position2), 0.05f);
        joint.Enabled = false;
        f.Run(20);
        Assert.True(bug.Transform.Position.Y < expected.Y - 0.3f, "released when disabled");
    }

    private static Vector2 AetherRotate(Vector2 v, float degrees)
    {
        // Counter-clockwise for positive degrees: (1, 0) turned by 90 becomes (0, 1).
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    [Fact]
    public void A_constant_force_pushes_its_body_every_step()
    {
        var f = new PhysicsFixture();
        var box = Box("Box", Vector2.Zero, Vector2.One);
        box.GetComponent<RigidBody>()!.GravityScale = 0;
        var cf = box.AddComponent<ConstantForce>();
        cf.Force = new Vector2(2, 0);
        f.Run(50);
        // Fifty steps are one second, so a force of 2 gives a speed of 2 only on a body of mass 1,
        // which the box has without setting it.
        Assert.Equal(2f, box.GetComponent<RigidBody>()!.Velocity.X, 0.01f);
        cf.Force = Vector2.Zero;
        // The box has not turned, so its local up is still the world's up and the second push
        // shows in Y alone.
        cf.RelativeForce = new Vector2(0, 1);
        f.Run(50);
        Assert.Equal(1f, box.GetComponent<RigidBody>()!.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// A rotation target on a dynamic body is a one-step angular velocity about its centre. On a
    /// hinged body the hinge takes most of that spin away (it must turn about the hinge
    /// instead), so the body gets only part of the way, in the target's direction; its hinge
    /// point stays put and its own spin is given back after the step, so it does not fling.
    /// </summary>
    [Theory]
    [InlineData(150f)]
    [InlineData(-60f)]
    public void A_rotation_target_only_starts_a_hinged_dynamic_body_turning_and_leaves_it_at_rest(float target)
    {
        var f = new PhysicsFixture();
        var post = Box("Post", new Vector2(0, 3), new Vector2(0.2f, 0.2f), BodyType.Static);
        var lamp = Box("Lamp", new Vector2(0, 2), new Vector2(0.3f, 2f));
        var hinge = lamp.AddComponent<HingeJoint>();
        hinge.ConnectedBody = post.GetComponent<RigidBody>();
        // The lamp's local (0, 1) is the middle of its top edge, at world (0, 3), exactly the
        // post's centre.
        hinge.Anchor = new Vector2(0, 1);
        var rb = lamp.GetComponent<RigidBody>()!;
        f.Run(2);
        rb.MoveRotation(target);
        f.Run(1);
        // The ratio is positive only if the lamp turned towards the target: 150 allows 15 to 75
        // degrees, -60 allows -6 to -30.
        Assert.InRange(rb.Rotation / target, 0.1f, 0.5f);
        Assert.Equal(0, rb.AngularVelocity, 0.01f);
        Assert.Equal(0, Vector2.Distance(lamp.Transform.TransformPoint(new Vector2(0, 1)), new Vector2(0, 3)), 0.05f);
    }
}
