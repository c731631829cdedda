/*
 * Measures how the bug template moves on a flat floor: jump height, rise and fall times, walking
 * speed and the limit on drifting. Start loads the room and lets the bug settle, then tests call
 * the level manager's button handlers directly, without the interface, and read the body and
 * scripts after each frame. Frames are turned into seconds at 0.02 each. The expected values are
 * ranges, so small tuning changes pass while a different feel fails.
 */
using Nestward.Bug;
using Nestward.Level;
using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>The bug template's tuning: how high it jumps, how quickly it falls, how fast it walks, how far it drifts.</summary>
public sealed class BugFeelTests
{
    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top is at height 0, and its 200 units of
    /// width leave room for each run.
    /// </summary>
    private const string Room = """
        objects:
          - name: LevelManager
            components: [LevelManager]
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components:
              - BoxCollider: { size: [200, 1] }
          - template: bug
            position: [0, 0.4]
        """;

    private static (Platform.Hosting.GameHost Host, LevelManager Level, RigidBody Body) Start()
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Room, "chamber_1_level_1");
        host.Step(30); // settle on the floor
        return (host, host.Get<LevelManager>("LevelManager"), host.Get<RigidBody>("Bug"));
    }

    [Fact]
    public void A_ground_jump_rises_about_three_and_a_half_units()
    {
        var (host, level, body) = Start();
        using var _ = host;
        float y0 = body.Transform.Position.Y, top = y0;
        level.OnJumpButtonStateChanged(true);
        // The peak is found by keeping the greatest height over 100 frames, two seconds.
        for (int i = 0; i < 100; i++) { host.Step(); top = MathF.Max(top, body.Transform.Position.Y); }
        Assert.InRange(top - y0, 3.1f, 3.9f);
    }

    [Fact]
    public void A_fall_is_about_as_quick_as_the_rise_before_it()
    {
        var (host, level, body) = Start();
        using var _ = host;
        var bug = host.Get<BugScript>("Bug");
        float y0 = body.Transform.Position.Y, top = y0;
        int peak = 0, landed = 0;
        level.OnJumpButtonStateChanged(true);
        for (int i = 1; i <= 150 && landed == 0; i++)
        {
            host.Step();
            if (body.Transform.Position.Y > top) { top = body.Transform.Position.Y; peak = i; }
            // The bug may still count as grounded in the first frames after the press, so a
            // landing is accepted only after the fifth. Zero means not landed yet and also ends
            // the loop's search.
            if (i > 5 && bug.isGrounded) landed = i;
        }
        Assert.True(landed > 0, "the bug never landed");
        // A drag-limited fall took more than twice the rise, which read as floating down.
        Assert.InRange(peak * 0.02f, 0.35f, 0.5f);
        // Compares fall time with rise time in frames: with the peak at frame 21, a landing from
        // frame 42 to 52 passes.
        Assert.InRange((landed - peak) / (float)peak, 1f, 1.5f);
    }

    [Fact]
    public void A_drop_of_three_point_seven_units_takes_about_two_thirds_of_a_second()
    {
        using var host = Hosts.Create();
        // Raises the start from 0.4 to 4.1, a drop of 3.7 units. Replace leaves the text as it is
        // when it finds no match, so this string must follow the position written in Room. Start
        // is not used, because it would let the bug land first.
        host.LoadSceneFromYaml(Room.Replace("position: [0, 0.4]", "position: [0, 4.1]"), "chamber_1_level_1");
        var bug = host.Get<BugScript>("Bug");
        int frames = 0;
        host.Step();
        // The cap ends the loop if the bug does not land; 100 frames are 2 seconds and fall
        // outside the range, so that case fails too.
        while (!bug.isGrounded && frames < 100) { host.Step(); frames++; }
        Assert.InRange(frames * 0.02f, 0.5f, 0.75f);
    }

    [Fact]
    public void Walking_settles_near_five_units_per_second()
    {
        var (host, level, body) = Start();
        using var _ = host;
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        // Three seconds, long enough for the speed to level off before it is read.
        host.Step(150);
        Assert.InRange(body.Velocity.X, 4f, 6.5f);
        Assert.True(host.Get<BugScript>("Bug").isGrounded);
    }

    [Fact]
    public void A_drift_steers_for_five_units_and_then_only_coasts_with_its_wings_stopped()
    {
        var (host, level, body) = Start();
        using var _ = host;
        var bug = host.Get<BugScript>("Bug");
        var sign = host.Get<DriftLimitScript>("Bug");
        var anim = host.Get<Animator>("Bug");
        var puff = host.Engine.Find("DriftPuff")!.GetComponent<Animator>()!;
        level.OnJumpButtonStateChanged(true);
        host.Step(2);
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        float most = 0;
        int signs = 0;
        bool wasShown = false;
        var force = host.Get<ConstantForce>("Bug");
        var puffAt = Vector3.Zero;
        for (int i = 0; i < 80 && !(i > 5 && bug.isGrounded); i++)
        {
            host.Step();
            most = MathF.Max(most, bug.flyDistance);
            // Spent means that the flown distance has reached the limit and the bug is still in
            // the air. From then until landing the sideways force must be zero and the sign shown,
            // checked in each frame.
            bool spent = bug.flyDistance >= BugScript.MaxFlyDistance && !bug.isGrounded;
            if (spent) Assert.Equal(0f, force.Force.X);
            Assert.Equal(spent, sign.Shown);
            // Counts only the change from hidden to shown, so a flickering sign would give more
            // than one, and notes where the puff stood at that moment.
            if (sign.Shown && !wasShown) { signs++; puffAt = puff.Transform.Position; }
            wasShown = sign.Shown;
            if (spent && i % 10 == 0)
            {
                Assert.True(anim.GetBool(DriftLimitScript.SpentParameter));
                Assert.NotEqual("drift", anim.CurrentStateName);
            }
        }
        // Without this, a drift too short to reach the limit would leave the checks for the spent
        // state untested.
        Assert.True(most > BugScript.MaxFlyDistance, $"drifted only {most} units");
        Assert.Equal(1, signs);
        // The puff stays where the steering ran out, behind the bug, while the bug coasts on.
        Assert.True(puffAt.X < body.Transform.Position.X - 1f, $"puff at {puffAt}, bug at {body.Transform.Position}");
        // Landing clears the spent state.
        Assert.True(bug.isGrounded);
        Assert.False(anim.GetBool(DriftLimitScript.SpentParameter));
    }

    /// <summary>
    /// The run-up gives the bug sideways speed, then the direction is let go before the jump, so it
    /// flies on without steering. The sign must stay hidden in each of the 80 frames, not just at
    /// the end.
    /// </summary>
    [Fact]
    public void No_sign_shows_when_the_drift_runs_out_while_the_bug_is_not_steered()
    {
        var (host, level, _) = Start();
        using var _ = host;
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.Step(60);
        level.OnLeftRightButtonDirectionChanged(Direction.NotPressed);
        level.OnJumpButtonStateChanged(true);
        var sign = host.Get<DriftLimitScript>("Bug");
        for (int i = 0; i < 80; i++) { host.Step(); Assert.False(sign.Shown); }
    }
}
