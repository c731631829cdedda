/*
 * Checks when trigger hooks fire: one begin and one end for a body passing through, even at high
 * speed, and a stay for the steps in between. HookRecorder components log the callbacks, and the
 * tests compare those logs after stepping.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class TriggerTests
{
    [Theory]
    [InlineData(5f)]    // several steps inside the trigger
    [InlineData(90f)]   // crosses the thin trigger within one step
    public void A_body_crossing_a_trigger_gives_exactly_one_begin_and_one_end(float speed)
    {
        var f = new PhysicsFixture();
        // The zone is 0.2 wide and the ball 0.5 across, so they overlap along 0.7 of travel. At
        // speed 90 the ball moves 1.8 a step and can jump over that without ever ending a step
        // inside.
        var zone = Box("Zone", new Vector2(0, 0), new Vector2(0.2f, 4), null, trigger: true);
        var zoneHooks = zone.AddComponent<HookRecorder>();
        var ball = new SceneObject("Ball");
        ball.Transform.LocalPosition = new Vector3(-4, 0, 0);
        var rb = ball.AddComponent<RigidBody>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(speed, 0);
        ball.AddComponent<CircleCollider>().Radius = 0.25f;
        var ballHooks = ball.AddComponent<HookRecorder>();
        // Enough steps to travel about 8 units from x -4, plus two spare for the end hook: at
        // speed 90, 4 + 2 = 6 steps.
        f.Run((int)(8 / speed / Step) + 2);
        Assert.True(ball.Transform.Position.X > 1, $"ball at {ball.Transform.Position.X}");
        Assert.Equal(new[] { "TriggerBegin:Ball", "TriggerEnd:Ball" }, zoneHooks.Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)));
        Assert.Equal(1, ballHooks.Count("TriggerBegin:Zone"));
        Assert.Equal(1, ballHooks.Count("TriggerEnd:Zone"));
        Assert.Equal(0, ballHooks.Count("Contact"));
    }

    [Fact]
    public void Trigger_stay_fires_each_step_while_overlapping()
    {
        var f = new PhysicsFixture();
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), null, trigger: true);
        var hooks = zone.AddComponent<HookRecorder>();
        var box = Box("Box", Vector2.Zero, Vector2.One);
        box.GetComponent<RigidBody>()!.GravityScale = 0;
        f.Run(10);
        Assert.Equal(1, hooks.Count("TriggerBegin:Box"));
        // The first of the ten steps gives the begin, leaving nine stays.
        Assert.Equal(9, hooks.Count("TriggerStay:Box"));
        Assert.True(zone.GetComponent<Collider>()!.IsTouchingLayers(1 << 0));
        // The box is solid, but the zone is a trigger, and that alone makes the pair a trigger
        // touch which the flag excludes.
        Assert.False(zone.GetComponent<Collider>()!.IsTouchingLayers(1 << 0, includeTriggers: false));
    }
}
