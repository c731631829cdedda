/*
 * Checks when the level 5 mark shows and hides around a slipper spawner's throw. Load builds the
 * scene and fills mark and level, so each test calls it first; BugTo then puts the bug in the
 * mark's trigger at x = -5 or in the throw zone at x = -1. Results are read from mark.fullfilled
 * and from ViewLog, the string of values pushed to the view since the start.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Hints;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class ShowAndHideHintLvl5Tests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no scene or spawner state
    /// carries over between them.
    /// </summary>
    private readonly GameHost host = Hosts.Create();
    private ShowAndHideHintLvl5 mark = null!;
    private LevelManager level = null!;

    public void Dispose() => host.Dispose();

    /// <summary>Level 5's spawner at the origin with the mark's trigger before its zone, and the real bug far left.</summary>
    private void Load()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [80, 1] } }]
              - template: bug
                position: [-12, 0.4]
              - template: slipper_spawner
                name: Spawner
                position: [0, 0.5]
              - name: Mark
                layer: Sensor
                position: [-5, 1]
                components:
                  - BoxCollider: { size: [1, 2], is_trigger: true }
                  - RecordingHintView
                  - ShowAndHideHintLvl5: { spawner: /Spawner }
            """, "chamber_1_level_5");
        host.Step();
        mark = host.Get<ShowAndHideHintLvl5>("Mark");
        level = host.Get<LevelManager>("LevelManager");
    }

    private void BugTo(float x)
    {
        var body = host.Get<RigidBody>("Bug");
        body.Position = new Vector2(x, 0.4f);
        // Clears the speed left from before the jump, so the bug does not drift off the spot
        // during the two steps that let the triggers react.
        body.Velocity = Vector2.Zero;
        host.Step(2);
    }

    private string ViewLog => host.Get<RecordingHintView>("Mark").Log;

    [Fact]
    public void Entering_the_mark_while_the_spawner_is_armed_shows_it_and_the_slipper_at_rest_hides_it()
    {
        Load();
        BugTo(-5);
        Assert.True(mark.fullfilled);
        BugTo(-1);                                   // into the throw zone
        Assert.False(host.Get<SlipperSpawnerScript>("Spawner").isActive);
        Assert.True(mark.fullfilled);
        // Waits for the slipper to come to rest, but for 1500 steps at most, so a mark that stays
        // shown fails the next check instead of hanging the test.
        for (int i = 0; i < 1500 && mark.fullfilled; i++) host.Step();
        Assert.False(mark.fullfilled);
        Assert.Equal("0110", ViewLog);               // start, shown, shown again by the throw, hidden
        BugTo(-8);
        BugTo(-5);                                   // the spawner has thrown: no new showing
        Assert.False(mark.fullfilled);
    }

    [Fact]
    public void The_throw_shows_the_mark_without_the_trigger()
    {
        Load();
        // The bug jumps from x = -12 straight to -1, past the trigger that spans -5.5 to -4.5.
        BugTo(-1);
        Assert.True(mark.fullfilled);
    }

    [Fact]
    public void With_the_slipper_switched_off_first_entering_does_not_show_the_mark()
    {
        Load();
        level.DisableSlipper();
        BugTo(-5);
        BugTo(-1);
        Assert.False(mark.fullfilled);
        // The lone 0 is the push at the start; the mark was not shown even briefly.
        Assert.Equal("0", ViewLog);
    }

    [Fact]
    public void A_slipper_switched_off_in_flight_hides_the_mark()
    {
        Load();
        BugTo(-1);
        Assert.True(mark.fullfilled);
        // No step follows before the check, so the mark has to hide within this call.
        level.DisableSlipper();
        Assert.False(mark.fullfilled);
    }
}
