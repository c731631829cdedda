/*
 * Tests the slipper's whole course: the bug enters the spawner's zone, a slipper is thrown at it,
 * and the slipper hits, comes to rest and disappears, or is switched off by the level. Load builds
 * the scene and hooks three counters to the throw, the slipper's going and the bug's death. Tests
 * trigger the throw by placing the bug in the zone with Put and running a step, then read the
 * slipper's body or the counters.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class SlipperTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();
    private SlipperSpawnerScript spawner = null!;
    private LevelManager level = null!;
    private int thrown, gone, deaths;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Level 5 with the real spawner at the origin and the real bug waiting on the floor left of its
    /// zone; a crate stands by to enter the zone with the bug. Extra children go under the spawner.
    /// </summary>
    private void Load(string launch = "")
    {
        // The launch text lands right after the spawner's entry, so the spawner must stay last and
        // the text must keep the four-space indent of that entry's keys.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [80, 1] } }]
              - { name: Crate, layer: Props, position: [0, 9], components: [{ RigidBody: { gravity_scale: 0 } }, { BoxCollider: { size: [0.5, 0.5] } }] }
              - template: bug
                position: [-6, 0.4]
              - template: slipper_spawner
                name: Spawner
                position: [0, 0.5]
            {{launch}}
            """, "chamber_1_level_5");
        host.Step();
        spawner = host.Get<SlipperSpawnerScript>("Spawner");
        level = host.Get<LevelManager>("LevelManager");
        spawner.slipperThrown.Add(() => thrown++);
        spawner.Slipper!.onDisactivate.Add(() => gone++);
        level.LevelEndAnimationStarted.Add(() => deaths++);
    }

    private RigidBody Bug => host.Get<RigidBody>("Bug");
    private RigidBody SlipperBody => spawner.Slipper!.GetComponent<RigidBody>()!;
    private bool SlipperOut => spawner.Slipper!.Object.ActiveSelf;

    /// <summary>
    /// Clears the velocity too, so that a body's earlier fall or flight doesn't carry it away from
    /// the chosen point.
    /// </summary>
    private void Put(RigidBody body, float x, float y)
    {
        body.Position = new Vector2(x, y);
        body.Velocity = Vector2.Zero;
    }

    [Fact]
    public void The_first_entry_throws_at_the_bug_with_the_velocity_seen_at_the_first_update_and_a_second_entry_does_not()
    {
        Load();
        Put(Bug, -1, 0.4f);
        host.Step();
        Assert.Equal(1, thrown);
        Assert.False(spawner.isActive);
        // The throw happens in the physics phase; the rest test of the same frame already saw the
        // flight speed, or the slipper would be gone now.
        Assert.True(SlipperOut);
        // The default launch point is at (20, 0.5), which makes the aim (-21, -0.1) before
        // scaling: almost straight left. A dot product above 0.999 allows an error of about 2.5
        // degrees.
        var aim = Vector2.Normalize(new Vector2(-1, 0.4f) - new Vector2(20, 0.5f));
        Assert.True(Vector2.Dot(Vector2.Normalize(SlipperBody.Velocity), aim) > 0.999f, $"velocity {SlipperBody.Velocity}");
        Assert.Equal(100f / 4f, SlipperBody.Velocity.Length(), 0.5f);
        Assert.Equal(1, host.Engine.RequireSystem<AudioSystem>().Mixer.ActiveVoices);

        // Takes the bug out and back in, with steps for each change to register; the count must
        // stay at 1 because the spawner is no longer active.
        Put(Bug, -6, 0.4f);
        host.Step(3);
        Put(Bug, -1, 0.4f);
        host.Step(3);
        Assert.Equal(1, thrown);
    }

    [Fact]
    public void The_slipper_aims_at_the_bug_though_another_body_entered_in_the_same_step()
    {
        Load();
        // Aiming at the crate would give a direction of (-18.8, 1.1), whose dot product with the
        // right aim is about 0.998. That falls just short of the 0.999 limit, so the check can
        // tell the two targets apart.
        Put(host.Get<RigidBody>("Crate"), 1.2f, 1.6f);
        Put(Bug, -1, 0.4f);
        host.Step();
        Assert.Equal(1, thrown);
        var aim = Vector2.Normalize(new Vector2(-1, 0.4f) - new Vector2(20, 0.5f));
        Assert.True(Vector2.Dot(Vector2.Normalize(SlipperBody.Velocity), aim) > 0.999f, $"velocity {SlipperBody.Velocity}");
    }

    [Fact]
    public void A_second_child_is_the_launch_point()
    {
        Load("""
                children:
                  - { name: Launch, position: [-10, 5] }
            """);
        Put(Bug, -1, 0.4f);
        host.Step();
        // The child's (-10, 5) is relative to the spawner at (0, 0.5), giving a launch from (-10,
        // 5.5). The slipper must now fly right and down, away from the default direction.
        var aim = Vector2.Normalize(new Vector2(-1, 0.4f) - new Vector2(-10, 5.5f));
        Assert.True(Vector2.Dot(Vector2.Normalize(SlipperBody.Velocity), aim) > 0.999f, $"velocity {SlipperBody.Velocity}");
    }

    [Fact]
    public void A_thrown_slipper_hits_and_kills_the_bug_then_lies_still_and_goes_saying_so_once()
    {
        Load();
        Put(Bug, -1, 0.4f);
        host.Step();
        Assert.True(SlipperOut);
        // The step limit makes the test fail rather than hang if the slipper never goes.
        for (int i = 0; i < 1500 && SlipperOut; i++) host.Step();
        Assert.Equal(1, deaths);
        Assert.False(SlipperOut);
        Assert.Equal(1, gone);
    }

    [Fact]
    public void Switched_off_before_the_zone_nothing_is_ever_thrown()
    {
        Load();
        Assert.True(level.DisableSlipper());
        Put(Bug, -1, 0.4f);
        host.Step(5);
        Assert.Equal(0, thrown);
        Assert.False(SlipperOut);
        // Still active because only a throw uses the spawner up; being switched off merely keeps
        // it from throwing.
        Assert.True(spawner.isActive);
    }

    [Fact]
    public void Switched_off_in_flight_the_slipper_goes_at_once_and_says_so()
    {
        Load();
        Put(Bug, -1, 0.4f);
        host.Step(2);
        Assert.True(SlipperOut);
        // No step follows before the checks, so the slipper must go within this call. The later
        // steps show that it neither kills afterwards nor reports its going twice.
        level.DisableSlipper();
        Assert.False(SlipperOut);
        Assert.Equal(1, gone);
        host.Step(50);
        Assert.Equal(0, deaths);
        Assert.Equal(1, gone);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.99f, false)]
    [InlineData(5.01f, true)]
    public void Only_a_hit_faster_than_the_kill_speed_kills(float speed, bool kills)
    {
        Load();
        Put(Bug, -1, 0.4f);
        host.Step();
        var slipper = spawner.Slipper!;
        Assert.Equal(25f, slipper.dieVel);   // squared when the slipper first started
        // Kills takes a squared speed: 5 gives 25, which is not above dieVel, while 5.01 gives
        // about 25.1 and kills.
        Assert.Equal(kills, slipper.Kills(speed * speed));
        Assert.False(slipper.Kills(25f));
        // The next float above 25 already kills, which pins the comparison as strictly greater.
        Assert.True(slipper.Kills(MathF.BitIncrement(25f)));
    }
}
