/*
 * Covers the steering force on the bug in walking, on slopes, in the air and after the level's
 * end, and the values it feeds to the animator. A press only records a direction; the force, the
 * mirroring and the animator values follow in the next stepped frame, so the tests step between a
 * press and a check. On the ground the force is 50 along the surface, in the air 25 until the
 * distance flown is used up.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;

namespace Nestward.Tests.Bug;

public sealed class BugMovementTests
{
    /// <summary>
    /// Compares by rounded digits, since forces turned by sine and cosine do not come out exact.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
    }

    [Theory]
    [InlineData(Direction.Right, 50f)]
    [InlineData(Direction.Left, -50f)]
    public void On_a_static_platform_the_held_direction_walks_with_the_full_force_and_mirrors_the_bug(Direction dir, float fx)
    {
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        f.Press(dir);
        f.Step();
        AssertVector(new Vector2(fx, 0), f.Force.Force);
        // The direction's number, 1 or −1, is the expected x scale, so the sprite is mirrored by
        // scaling and not by turning.
        Assert.Equal(new Vector2((int)dir, 1), f.BugObject.Transform.LocalScale);

        f.Press(Direction.NotPressed);
        f.Step();
        Assert.Equal(Vector2.Zero, f.Force.Force);
        Assert.Equal(new Vector2((int)dir, 1), f.BugObject.Transform.LocalScale); // the last facing stays
    }

    [Fact]
    public void On_an_incline_the_force_turns_with_the_bug()
    {
        const float slope = 20f;
        using var f = new BugFixture(bugAt: new Vector2(0, 1.2f), build: f =>
        {
            // Bug and slope share the 20° so that the capsule stands square on it. The expected
            // force is then (46.98, 17.10) to the right, and its exact opposite to the left.
            f.BugObject.Transform.LocalRotation = slope;
            f.Box("Slope", new Vector2(0, -0.5f), new Vector2(40, 1), "InclinePlatform", rotation: slope);
        });
        f.Settle();
        Assert.True(f.Bug.isGrounded);
        f.Press(Direction.Right);
        f.Step();
        float r = slope * MathF.PI / 180f;
        AssertVector(new Vector2(50 * MathF.Cos(r), 50 * MathF.Sin(r)), f.Force.Force);

        // Mirrored to the left, the force still follows the slope, pointing down it.
        f.Press(Direction.Left);
        f.Step();
        AssertVector(new Vector2(-50 * MathF.Cos(r), -50 * MathF.Sin(r)), f.Force.Force);
    }

    [Fact]
    public void In_the_air_the_bug_drifts_with_the_weaker_force_until_it_has_travelled_five_units()
    {
        // Nothing is built below, so no landing can reset the distance while the bug drifts.
        using var f = new BugFixture(bugAt: new Vector2(0, 200));
        f.Press(Direction.Right);
        f.Step();
        Assert.False(f.Bug.isGrounded);
        AssertVector(new Vector2(25, 0), f.Force.Force);

        float xAtStart = f.BugObject.Transform.Position.X;
        // With mass 1 and force 25, v² = 2 × 25 × 5 gives nearly 16 units/s after 5 units, reached
        // in about 0.63 s or 32 frames.
        f.StepUntil(() => f.Force.Force == Vector2.Zero);
        float travelled = f.BugObject.Transform.Position.X - xAtStart;
        // It stops at the first frame past 5 units; at about 16 units/s one step carries 0.32.
        Assert.InRange(f.Bug.flyDistance, 5f, 5.35f);
        Assert.InRange(travelled, 5f, 5.7f);
        f.Step(10);
        Assert.Equal(Vector2.Zero, f.Force.Force); // no more steering until it lands
    }

    [Fact]
    public void Landing_resets_the_air_distance()
    {
        // The drop of some 22 units takes about 2 s, long enough to use up the 5 units first. The
        // bug then coasts on at about 16 units/s, well over 20 units in all, so the default width
        // of 40 would let it miss the ground.
        using var f = new BugFixture(bugAt: new Vector2(0, 3), build: f => f.Ground(-20, width: 200));
        f.Press(Direction.Right);
        f.StepUntil(() => f.Force.Force == Vector2.Zero);
        f.StepUntil(() => f.Bug.isGrounded);
        f.Step();
        Assert.Equal(0f, f.Bug.flyDistance);
        // Right is still held from before the fall, so the full ground force returns without a new
        // press.
        Assert.Equal(50f, f.Force.Force.X, 3);
    }

    [Fact]
    public void The_level_end_stops_the_steering_until_the_controls_report_again()
    {
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        f.Press(Direction.Right);
        f.Step();
        Assert.Equal(50f, f.Force.Force.X, 3);
        // The end of the level drops the held direction; steering resumes only because a new
        // direction is reported afterwards.
        f.Level.OnLevelEndAnimationStarted();
        f.Step();
        Assert.Equal(Vector2.Zero, f.Force.Force);
        f.Press(Direction.Left);
        f.Step();
        Assert.Equal(-50f, f.Force.Force.X, 3);
    }

    [Fact]
    public void Each_physics_step_feeds_the_animator_and_a_start_sets_the_centre_of_mass()
    {
        using var f = new BugFixture(bugAt: new Vector2(0, 50));
        f.Press(Direction.Left);
        // A few frames of free fall are enough for a clearly negative vel, and with nothing built
        // below, the bug counts as above ground.
        f.Step(3);
        Assert.True(f.Animator.GetFloat("vel") < -0.1f); // falling
        Assert.Equal(-1, f.Animator.GetInteger("dir"));
        Assert.True(f.Animator.GetBool("above ground"));
        Assert.Equal(new Vector2(0, -1), f.Body.CenterOfMass);
    }

    [Fact]
    public void Near_the_ground_the_bug_is_not_above_ground()
    {
        using var f = new BugFixture(bugAt: new Vector2(0, 0.8f + 1.2f), build: f => f.Ground());
        // Switching gravity off keeps the gap near 1.2 units while the cast is repeated. Not
        // grounded and not above ground are both true here, so the two flags are not opposites.
        f.Body.GravityScale = 0;
        f.Step(2);
        Assert.False(f.Bug.isGrounded);
        Assert.False(f.Animator.GetBool("above ground")); // 1.2 units of gap, within the 1.5 of the cast
    }
}
