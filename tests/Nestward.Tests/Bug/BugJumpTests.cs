/*
 * Checks how much vertical speed a jump press gives the bug, and how standing surfaces, taking off
 * and landing decide which jump it gets. Each test builds a BugFixture, usually lets it settle,
 * then presses through the level manager and compares the body's velocity before and after with no
 * physics step in between. Contacts, grounding and landings change only when the fixture is
 * stepped, so the order of presses and steps is what most tests are about. Where the size of a
 * jump is not enough to tell its kind, captured log lines count ground and air jumps, with the
 * capture opened after the scene has been set up.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Bug;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so the tests here
/// cannot overlap with another class that names the same collection.
/// </summary>
[Collection(Serial.Name)]
public sealed class BugJumpTests
{
    /// <summary>The jump press's change of the bug's vertical velocity (mass 1: the impulse itself).</summary>
    private static float JumpDelta(BugFixture f)
    {
        // Both readings fall within the same physics step, so gravity adds nothing to the
        // difference. A bug falling at 9 that gets an air jump still yields 7.5, not the net speed
        // of −1.5.
        float before = f.Body.Velocity.Y;
        f.JumpPress();
        return f.Body.Velocity.Y - before;
    }

    /// <summary>
    /// After a jump press the contacts still report the floor, so at least one step has to pass
    /// before isGrounded turns false. StepUntil throws after 500 frames if it never does.
    /// </summary>
    private static void LeaveTheGround(BugFixture f) => f.StepUntil(() => !f.Bug.isGrounded);

    [Fact]
    public void A_ground_jump_gives_19_then_two_air_jumps_of_7_5_and_a_fourth_press_only_sets_jumped()
    {
        // The build callback runs while the scene loads, before the constructor's first frame. The
        // ground's top is at 0 and the bug's centre starts at 0.8, half its height, so the bug
        // begins with its feet on the ground.
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        using var log = Log.Capture();

        Assert.Equal(19f, JumpDelta(f), 3);
        Assert.True(f.Animator.GetBool("jumped"));
        LeaveTheGround(f);
        Assert.Equal(7.5f, JumpDelta(f), 3);
        f.Step();
        Assert.Equal(7.5f, JumpDelta(f), 3);
        f.Step();
        // The earlier jumps left the flag set. Clearing it by hand is what lets the check after
        // the fourth press show that this press set it again, although it added no speed.
        f.Animator.SetBool("jumped", false);
        Assert.Equal(0f, JumpDelta(f), 3);
        Assert.True(f.Animator.GetBool("jumped"));

        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("Jump from ground")));
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Jump from air")));
    }

    [Fact]
    public void A_bug_that_walked_off_an_edge_has_three_air_jumps_and_landing_gives_them_back()
    {
        // The bug starts in mid-air with its feet at 29.2 and the ground far below at −200, so no
        // ground jump has been used and no landing can interrupt the three presses. That stands in
        // for walking off an edge.
        using var f = new BugFixture(bugAt: new Vector2(0, 30), build: f => f.Ground(-200));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(7.5f, JumpDelta(f), 3);
            f.Step();
        }
        // With three air jumps used, a fourth press adds nothing until a landing.
        Assert.Equal(0f, JumpDelta(f), 3);

        f.StepUntil(() => f.Bug.isGrounded, 2000);
        Assert.False(f.Animator.GetBool("jumped")); // a landing clears it
        Assert.True(f.Animator.GetBool("grounded"));
        f.Step(5);
        // A full 19 followed by another 7.5 shows that the landing restored both the ground jump
        // and the air jumps.
        Assert.Equal(19f, JumpDelta(f), 3);
        LeaveTheGround(f);
        Assert.Equal(7.5f, JumpDelta(f), 3);
    }

    [Fact]
    public void Two_presses_inside_one_physics_step_give_one_ground_jump_and_then_an_air_jump()
    {
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        using var log = Log.Capture();

        Assert.Equal(19f, JumpDelta(f), 3);
        // The contacts still read the ground until the next step: the second press is an air jump.
        Assert.Equal(7.5f, JumpDelta(f), 3);
        f.Step();
        // The bug still counts as grounded here, yet the next press gives 7.5. Being grounded is
        // therefore not enough for a ground jump: one already made must be remembered until a real
        // landing.
        Assert.True(f.Bug.isGrounded, "the fixture should still touch the ground one step after take-off");
        Assert.Equal(7.5f, JumpDelta(f), 3);

        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("Jump from ground")));
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Jump from air")));
    }

    [Fact]
    public void A_press_on_the_step_after_leaving_the_ground_is_an_air_jump_and_landing_gives_the_ground_jump_back()
    {
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        using var log = Log.Capture();
        f.JumpPress();
        LeaveTheGround(f);
        f.Step();
        Assert.Equal(7.5f, JumpDelta(f), 3);
        // Both conditions are needed. Vertical speed also passes through zero at the top of the
        // arc, and contact alone can be reported while the bug is still moving up or down.
        f.StepUntil(() => f.Bug.isGrounded && MathF.Abs(f.Body.Velocity.Y) < 0.01f, 2000);
        Assert.Equal(19f, JumpDelta(f), 3);
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Jump from ground")));
    }

    [Fact]
    public void A_wall_touched_while_the_bug_takes_off_does_not_give_its_jumps_back()
    {
        // The floor still counts as touched in the step after a ground jump; a wall met in that
        // step is no landing, or a press at the wall would be a ground jump and three air jumps.
        using var f = new BugFixture(build: f => f.Ground());
        f.Settle();
        using var log = Log.Capture();
        Assert.Equal(19f, JumpDelta(f), 3);
        // The wall is 1 wide and its centre is 0.85 to the right of the bug's, so its near face is
        // at 0.35. The capsule reaches 0.4, and this overlap of 0.05 makes them touch in the very
        // next step.
        f.Box("Wall", f.Body.Position + new Vector2(BugFixture.BugWidth * 0.5f + 0.45f, 2f), new Vector2(1f, 6f));
        f.Step();
        Assert.True(f.Bug.isGrounded, "the fixture should still touch the ground one step after take-off");
        // Three presses follow the ground jump, but only two may log an air jump. A third air
        // jump, or a ground jump in place of one, would mean that the wall had counted as a
        // landing.
        for (int i = 0; i < 3; i++) { JumpDelta(f); f.Step(); }
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Jump from air")));
    }

    [Fact]
    public void A_ground_jump_stopped_by_a_ceiling_does_not_take_the_next_ground_jump_away()
    {
        // A ceiling resting on the bug's head: the impulse cannot lift it off the floor.
        using var f = new BugFixture(build: f =>
        {
            f.Ground();
            // The ceiling's underside is at 1.6 + 0.5 − 0.5 = 1.6, exactly the bug's height, which
            // leaves no room to rise.
            f.Box("Ceiling", new Vector2(0, BugFixture.BugHeight + 0.5f), new Vector2(40, 1));
        });
        f.Settle();
        using var log = Log.Capture();
        f.JumpPress();
        f.Step(10);
        Assert.True(f.Bug.isGrounded);
        // The bug is on the floor ten frames after the blocked jump, so the ground jump must come
        // back without the usual flight and landing.
        Assert.Equal(19f, JumpDelta(f), 3);
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("Jump from ground")));
    }

    [Fact]
    public void A_tilted_bug_jumps_from_the_ground_with_less_than_19()
    {
        using var f = new BugFixture(bugAt: new Vector2(0, 1.2f), build: f =>
        {
            // Bug and slope share the 30° tilt, so the capsule stands square on the surface, and
            // the frozen rotation keeps it tilted.
            f.BugObject.Transform.LocalRotation = 30;
            f.Box("Slope", new Vector2(0, -0.5f), new Vector2(40, 1), "InclinePlatform", rotation: 30);
        });
        f.Settle();
        // a = |sin 30°| / 2 × (0.8 − 1.6) is negative, so the square root keeps 19 for a tall capsule.
        Assert.Equal(19f, JumpDelta(f), 3);

        using var wide = new BugFixture(bugAt: new Vector2(0, 1.2f), build: f =>
        {
            f.BugObject.Transform.LocalRotation = 30;
            f.Box("Slope", new Vector2(0, -0.5f), new Vector2(40, 1), "InclinePlatform", rotation: 30);
        });
        // Swapping the sides turns width minus height from −0.8 into +0.8, which makes a positive.
        // Settling comes afterwards so that the contacts belong to the new shape.
        wide.BugObject.GetComponent<CapsuleCollider>()!.Size = new Vector2(1.6f, 0.8f);
        wide.Settle();
        float a = 0.25f * 0.8f; // |z·w| = sin 30° / 2
        // With a = 0.2 this is √(361 − 117.72 × 0.15) ≈ 18.53. For the tall capsule a = −0.2 would
        // give about 19.76, yet the jump above is expected to stay at 19.
        float expected = MathF.Sqrt(19 * 19 + 12 * -9.81f * (a - 0.05f));
        Assert.Equal(expected, JumpDelta(wide), 3);
    }

    [Fact]
    public void On_a_slipper_the_bug_weighs_10_and_cannot_jump_and_off_it_weighs_1()
    {
        using var f = new BugFixture(build: f => f.Ground(0, "SlipperPlatform"));
        f.Settle();
        Assert.Equal(10f, f.Body.Mass);
        Assert.Equal((Layers.SlipperPlatform, Layers.SlipperPlatform), f.Bug.layer);
        using var log = Log.Capture();
        float before = f.Body.Velocity.Y;
        f.JumpPress();
        Assert.Equal(before, f.Body.Velocity.Y, 4);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Jump from"));

        f.Body.Position = new Vector2(0, 50);
        // Moving the body does not by itself end the contact; the mass is checked only after steps
        // have let the bug notice that it left the slipper.
        f.Step(2);
        Assert.Equal(1f, f.Body.Mass);
    }

    /// <summary>
    /// Each row holds a label, the platforms, the expected pair in Bug.layer (the winner among all
    /// touched, then among those below) and the kind of jump. The side platforms start at x = 0.395
    /// and y = 1.25, where the upper cap is still about 0.397 wide to each side, so they only just
    /// touch it.
    /// </summary>
    public static TheoryData<string, (string Layer, Vector2 Center, Vector2 Size)[], Layers, Layers, string> LayerCases => new()
    {
        // Standing across a static platform and a suppress-jump one: the static one counts.
        { "static beats suppress-jump", new[] { ("StaticPlatform", new Vector2(-1, -0.5f), new Vector2(2, 1)), ("SuppressJumpPlatform", new Vector2(1, -0.5f), new Vector2(2, 1)) },
            Layers.StaticPlatform, Layers.StaticPlatform, "ground" },
        { "suppress-jump alone", new[] { ("SuppressJumpPlatform", new Vector2(0, -0.5f), new Vector2(4, 1)) },
            Layers.SuppressJumpPlatform, Layers.SuppressJumpPlatform, "none" },
        // A dynamic platform below, an incline touching the upper cap on the side.
        { "incline above the centre", new[] { ("SimpleDynamicPlatform", new Vector2(0, -0.5f), new Vector2(4, 1)), ("InclinePlatform", new Vector2(0.395f + 0.5f, 1.6f), new Vector2(1, 0.7f)) },
            Layers.InclinePlatform, Layers.SimpleDynamicPlatform, "ground" },
        // A static platform outranks a slipper touching the bug, so the slipper rule does not apply.
        { "static with a slipper at the side", new[] { ("StaticPlatform", new Vector2(0, -0.5f), new Vector2(4, 1)), ("SlipperPlatform", new Vector2(0.395f + 0.5f, 1.6f), new Vector2(1, 0.7f)) },
            Layers.StaticPlatform, Layers.StaticPlatform, "ground" },
        // Layer 15 grounds the bug but, with priority 0, is never chosen: a press there is an air jump.
        { "plain platform", new[] { ("PlainPlatform", new Vector2(0, -0.5f), new Vector2(4, 1)) },
            Layers.None + 1, Layers.None + 1, "air" },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_layer_priority_table_picks_what_the_bug_stands_on(string _, (string Layer, Vector2 Center, Vector2 Size)[] platforms, Layers all, Layers below, string jump)
    {
        using var f = new BugFixture(build: f =>
        {
            // Without gravity the bug stays where it was placed, and the constructor's single
            // frame is enough to give it contacts; no settling is needed.
            f.Body.GravityScale = 0;
            for (int i = 0; i < platforms.Length; i++) f.Box("P" + i, platforms[i].Center, platforms[i].Size, platforms[i].Layer);
        });
        Assert.Equal((all, below), f.Bug.layer);
        using var log = Log.Capture();
        f.JumpPress();
        var made = log.Lines.Where(l => l.Text.StartsWith("Jump from", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // "none" falls to the default arm and expects an empty list, so a stray jump of either
        // kind fails the case.
        Assert.Equal(jump switch { "ground" => new[] { "Jump from ground" }, "air" => new[] { "Jump from air" }, _ => Array.Empty<string>() }, made);
    }

    [Fact]
    public void A_ground_jump_pushes_the_dynamic_platforms_below_down_by_19_shared_among_the_contacts()
    {
        using var f = new BugFixture(build: f =>
        {
            f.Ground(-1, width: 40);
            f.Box("Impulse", new Vector2(-0.5f, -0.5f), new Vector2(1, 1), "ImpulseDynamicPlatform", body: BodyType.Dynamic);
            f.Box("Simple", new Vector2(0.5f, -0.5f), new Vector2(1, 1), "SimpleDynamicPlatform", body: BodyType.Dynamic);
        });
        f.Settle();
        var impulse = f.Engine.Find("Impulse")!.GetComponent<RigidBody>()!;
        var simple = f.Engine.Find("Simple")!.GetComponent<RigidBody>()!;
        // The two boxes meet at x = 0 under the bug's centre, one contact each. The expected 9.5
        // below is 19 / 2, so this count has to hold first.
        Assert.Equal(2, f.Body.GetContacts(new ContactPoint[8], (int)Layers.DynamicPlatform));
        // Settled boxes may still carry a little speed, so the push is measured as a change and
        // divided by each box's own mass.
        float vi = impulse.Velocity.Y, vs = simple.Velocity.Y;
        Assert.Equal(19f, JumpDelta(f), 3);
        Assert.Equal(-9.5f / impulse.Mass, impulse.Velocity.Y - vi, 3);
        Assert.Equal(-9.5f / simple.Mass, simple.Velocity.Y - vs, 3);
    }
}
