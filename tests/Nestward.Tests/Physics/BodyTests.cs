/*
 * Checks how a RigidBody moves and how it stays in step with its object's transform: falling,
 * drag, mass, impulses, kinematic moves, teleports and leaving the simulation. A test first
 * creates a PhysicsFixture, then adds objects with the static Ground and Box helpers, and advances
 * the world with Run, where 50 steps make one second. Expected numbers come from closed formulas,
 * with tolerances for the error of stepping. The last test compares two whole runs exactly.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_box_comes_to_rest_on_the_ground()
    {
        var f = new PhysicsFixture();
        Ground();
        var box = Box("Box", new Vector2(0, 3), Vector2.One);
        // The box drops 2.5 units, which takes about 36 steps; the rest of the 150 let it settle.
        // Its centre rests at half its height, 0.5.
        f.Run(150);
        var rb = box.GetComponent<RigidBody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.01f);
        Assert.Equal(rb.Position, box.Transform.Position2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var f = new PhysicsFixture();
        var box = Box("Box", new Vector2(0, 100), Vector2.One);
        box.GetComponent<RigidBody>()!.GravityScale = scale;
        f.Run(50); // one second
        float expectedSpeed = 9.81f * scale;
        Assert.Equal(-expectedSpeed, box.GetComponent<RigidBody>()!.Velocity.Y, 0.01f);
        // Adding up 50 discrete steps differs from the exact formula by about 0.1 at scale 1, and
        // the error grows with the scale. The constant part leaves scale 0 a small tolerance of
        // its own.
        Assert.Equal(100 - 0.5f * 9.81f * scale, box.Transform.Position.Y, 0.15f * scale + 0.001f);
    }

    [Fact]
    public void Linear_drag_damps_velocity_per_step()
    {
        var f = new PhysicsFixture();
        var box = Box("Box", new Vector2(0, 0), Vector2.One);
        var rb = box.GetComponent<RigidBody>()!;
        rb.GravityScale = 0;
        rb.LinearDrag = 2;
        rb.Velocity = new Vector2(10, 0);
        f.Run(50);
        // Drag divides the velocity by 1 + Step * drag in each step. With a step of 0.02 and drag
        // 2 that is 1.04, so 10 falls to about 1.41 after 50 steps.
        float expected = 10 * MathF.Pow(1 / (1 + Step * 2), 50);
        Assert.Equal(expected, rb.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_mass_set_by_hand_survives_new_fixtures_and_frozen_rotation()
    {
        var f = new PhysicsFixture();
        var o = new SceneObject("Body");
        var rb = o.AddComponent<RigidBody>();
        rb.GravityScale = 0;
        // Set before the collider exists, because adding a shape is one of the moments when a mass
        // could be worked out again.
        rb.Mass = 2;
        o.AddComponent<BoxCollider>().Size = new Vector2(3, 3);
        Assert.Equal(2, rb.Mass);
        rb.FreezeRotation = true;
        Assert.Equal(2, rb.Mass);
        rb.AddImpulse(new Vector2(4, 0));
        // An impulse of 4 on a mass of 2 gives a speed of 2, so the solver uses the hand-set mass
        // and does not just report it.
        Assert.Equal(2, rb.Velocity.X, 0.0001f);
        rb.UseAutoMass = true;
        // Back on automatic, the mass is the 3 by 3 area at density 1.
        Assert.Equal(9, rb.Mass, 0.001f);
    }

    [Fact]
    public void Centre_of_mass_set_by_hand_turns_an_impulse_at_the_centre_into_spin()
    {
        var f = new PhysicsFixture();
        var o = Box("Body", Vector2.Zero, Vector2.One);
        var rb = o.GetComponent<RigidBody>()!;
        rb.GravityScale = 0;
        rb.CenterOfMass = new Vector2(0, -1);
        Assert.Equal(new Vector2(0, -1), rb.CenterOfMass);
        Assert.Equal(1, rb.Mass);
        // The impulse acts one unit above the shifted centre of mass. The arm (0, 1) crossed with
        // (1, 0) is -1, and negative spin is clockwise.
        rb.AddImpulseAtPoint(new Vector2(1, 0), Vector2.Zero);
        Assert.True(rb.AngularVelocity < 0, "a push to the right above the centre of mass turns the body clockwise");
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_dynamic_body_and_both_get_contact_hooks()
    {
        var f = new PhysicsFixture();
        Ground();
        var pusher = Box("Pusher", new Vector2(-3, 0.5f), Vector2.One, BodyType.Kinematic);
        var pushed = Box("Bug", new Vector2(0, 0.5f), Vector2.One);
        var pusherHooks = pusher.AddComponent<HookRecorder>();
        var bugHooks = pushed.AddComponent<HookRecorder>();
        var rb = pusher.GetComponent<RigidBody>()!;
        for (int i = 0; i < 100; i++)
        {
            // 100 steps of 0.05 carry the pusher 5 units, from -3 to 2. Both boxes are one unit
            // wide, so the pushed one ends near 3.
            rb.MovePosition(rb.Position + new Vector2(0.05f, 0));
            f.Run(1);
        }
        Assert.Equal(2f, rb.Position.X, 0.01f);
        // A move by position must leave no speed behind, or the body would drift on after the last
        // call.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.True(pushed.Transform.Position.X > 2.9f, $"pushed to {pushed.Transform.Position.X}");
        Assert.Equal(1, pusherHooks.Count("ContactBegin:Bug"));
        Assert.Equal(1, bugHooks.Count("ContactBegin:Pusher"));
    }

    [Fact]
    public void A_body_out_of_the_simulation_stops_and_gets_no_hooks_until_put_back()
    {
        var f = new PhysicsFixture();
        Ground();
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One);
        var hooks = box.AddComponent<HookRecorder>();
        var rb = box.GetComponent<RigidBody>()!;
        f.Run(5);
        Assert.True(rb.IsTouchingLayers());
        rb.Simulated = false;
        // Asked before any step runs: leaving the simulation drops the contacts at once.
        Assert.False(rb.IsTouchingLayers());
        f.Run(1);
        // Throws away whatever the removal itself reported, so the empty check covers only the
        // time outside the simulation.
        hooks.Events.Clear();
        box.Transform.LocalPosition = new Vector3(0, 5, 0);
        f.Run(30);
        Assert.Empty(hooks.Events);
        Assert.Equal(5, box.Transform.Position.Y);
        rb.Simulated = true;
        // Falling 4.5 units takes about 48 steps, which leaves about 30 for settling.
        f.Run(80);
        Assert.Equal(1, hooks.Count("ContactBegin:Ground"));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_transform_moved_by_code_teleports_its_body()
    {
        var f = new PhysicsFixture();
        var box = Box("Box", Vector2.Zero, Vector2.One);
        box.GetComponent<RigidBody>()!.GravityScale = 0;
        f.Run(1);
        box.Transform.LocalPosition = new Vector3(7, 3, 2);
        box.Transform.LocalRotation = 30;
        f.Run(1);
        Assert.Equal(new Vector2(7, 3), box.GetComponent<RigidBody>()!.Position);
        Assert.Equal(30, box.GetComponent<RigidBody>()!.Rotation, 0.001f);
        // The body has only two dimensions, so writing its position back must keep the transform's
        // own Z.
        Assert.Equal(2, box.Transform.Position.Z);
    }

    [Fact]
    public void Move_rotation_turns_a_kinematic_body_in_one_step()
    {
        var f = new PhysicsFixture();
        var o = Box("Leaf", Vector2.Zero, new Vector2(2, 0.2f), BodyType.Kinematic);
        var rb = o.GetComponent<RigidBody>()!;
        rb.MoveRotation(30);
        f.Run(1);
        Assert.Equal(30, o.Transform.Rotation, 0.01f);
        Assert.Equal(0, rb.AngularVelocity);
    }

    [Fact]
    public void The_same_world_with_the_same_impulses_gives_the_same_positions_bit_for_bit()
    {
        // Floats are compared without tolerance, because replays depend on identical results and
        // not on close ones.
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Drops twelve bodies into a pile, nudges them on a fixed schedule and returns their final
    /// positions and rotations as one flat array. It uses no random numbers or clock.
    /// </summary>
    private static float[] RunPile()
    {
        var f = new PhysicsFixture();
        Ground();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Even indexes are boxes and odd ones circles, which are put together by hand below
            // because the Box helper makes only boxes.
            var o = i % 2 == 0
                ? Box("B" + i, new Vector2(i * 0.37f - 2, 1 + i * 1.1f), new Vector2(0.8f, 0.6f))
                : new SceneObject("C" + i);
            if (i % 2 == 1)
            {
                o.Transform.LocalPosition = new Vector3(i * 0.37f - 2, 1 + i * 1.1f, 0);
                o.AddComponent<RigidBody>();
                o.AddComponent<CircleCollider>().Radius = 0.4f;
            }
            bodies.Add(o.GetComponent<RigidBody>()!);
        }
        for (int s = 0; s < 1000; s++)
        {
            // 97 is 8 * 12 + 1, so successive nudges hit successive bodies: step 0 hits body 0,
            // step 97 body 1, up to step 970 and body 10.
            if (s % 97 == 0) bodies[s % bodies.Count].AddImpulse(new Vector2(1.5f, 4f));
            f.Run(1);
        }
        return bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Rotation }).ToArray();
    }
}
