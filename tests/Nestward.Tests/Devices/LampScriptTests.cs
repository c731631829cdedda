/*
 * Tests that a lamp's bulb kills the bug only while the lamp is on, whether contact comes before
 * or after the switch. Load builds the scene, hooks the death counter to the level's end animation
 * and can walk the bug into the bulb. The tests then steer the bug through the LevelManager's
 * direction calls and switch the lamp, checking the bug's simulated state against the counter.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class LampScriptTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();
    /// <summary>
    /// Adds up over each Load within a test, since nothing resets it; a test that loads twice must
    /// allow for the first scene's death.
    /// </summary>
    private int deaths;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The real floor lamp and the real bug on a shelf at the height of the bulb; a leaning bug
    /// walks into the bulb and keeps pushing, the other waits on the floor.
    /// </summary>
    private LampScript Load(bool bugLeaning)
    {
        // The shelf's top is at 2.5 and its left end at x -1.5, so the leaning bug starts just
        // above that end. The other starts above the floor, whose top is at 0, and left of the
        // shelf.
        var bugAt = bugLeaning ? "[-1.5, 2.9]" : "[-3, 0.5]";
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - template: floor_lamp
                name: Lamp
              - name: Shelf
                layer: StaticPlatform
                position: [0, 2.4]
                components: [{ BoxCollider: { size: [3, 0.2] } }]
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [20, 1] } }]
              - template: bug
                position: {{bugAt}}
            """, "chamber_1_level_6");
        var level = host.Get<LevelManager>("LevelManager");
        level.LevelEndAnimationStarted.Add(() => deaths++);
        host.Step();
        if (bugLeaning) level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.Step(40);
        return host.Get<LampScript>("Lamp");
    }

    /// <summary>
    /// Looks the bug up at each read, so after a second Load it reports on the new scene's bug.
    /// </summary>
    private bool Dead => !host.Get<RigidBody>("Bug").Simulated;

    [Fact]
    public void Switching_on_lights_the_halo_and_the_glow_and_kills_a_bug_already_leaning_on_the_bulb()
    {
        var lamp = Load(bugLeaning: true);
        // Contact must exist before the switch; otherwise the death below could come from a later
        // touch. No step runs after SetWorking, so the kill has to happen inside that call.
        Assert.True(host.Get<RigidBody>("Bug").IsTouching(host.Find("Bulb").GetComponent<Collider>()!), $"bug at {host.Get<RigidBody>("Bug").Position}");
        Assert.False(Dead);
        lamp.SetWorking(true);
        Assert.True(host.Find("Lamp").Transform.GetChild(0).Object.ActiveSelf);
        Assert.True(host.Find("Bulb").Transform.Find("Glow")!.Object.ActiveSelf);
        Assert.True(Dead);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_cold_bulb_leaves_a_leaning_bug_alone_and_switching_off_again_stays_harmless()
    {
        var lamp = Load(bugLeaning: true);
        lamp.SetWorking(true);
        lamp.SetWorking(false);
        Assert.Equal(1, deaths);

        // A fresh scene brings a living bug, while deaths stays at 1 from the first. The final
        // count of 1 therefore shows that the cold bulb added none.
        var again = Load(bugLeaning: true);
        again.SetWorking(false);
        again.SetWorking(false);
        host.Step(20);
        Assert.False(Dead);
        Assert.False(host.Find("Lamp").Transform.GetChild(0).Object.ActiveSelf);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void The_hot_bulb_kills_a_bug_that_touches_it_only_while_the_lamp_works()
    {
        var lamp = Load(bugLeaning: false);
        var body = host.Get<RigidBody>("Bug");
        var level = host.Get<LevelManager>("LevelManager");
        body.Position = new Vector2(-1.5f, 2.9f);   // onto the shelf, walking into the cold bulb
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.Step(40);
        Assert.True(body.IsTouching(host.Find("Bulb").GetComponent<Collider>()!));
        Assert.False(Dead);
        // Backs the bug off and lets it settle, so that contact has ended before the lamp goes on.
        // The kill further down must then come from a new touch, not from the switch.
        level.OnLeftRightButtonDirectionChanged(Direction.Left);
        host.Step(8);
        level.OnLeftRightButtonDirectionChanged(Direction.NotPressed);
        host.Step(10);
        Assert.False(body.IsTouching(host.Find("Bulb").GetComponent<Collider>()!));
        lamp.SetWorking(true);
        Assert.False(Dead);
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.Step(40);
        Assert.True(Dead);
        Assert.Equal(1, deaths);
    }
}
