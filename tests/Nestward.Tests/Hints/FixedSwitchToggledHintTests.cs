/*
 * Checks that a mark tied to a lever hides only if the bug is in it and the lever stands on the
 * wanted side. Load builds the scene with the lever on or off and returns the mark, which starts
 * on; BugToMark then moves the bug into the trigger. The tests cover both orders: lever set before
 * the bug arrives, and lever thrown while it is already there.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Hints;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

/// <summary>A lever driving a recording device, and a mark beside it that the bug walks into.</summary>
public sealed class FixedSwitchToggledHintTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    private FixedSwitchToggledHintCondition Load(bool nextHintWhenTurnedOn, bool leverOn)
    {
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [40, 1] } }]
              - name: Device
                components: [RecordingDevice]
              - template: lever
                position: [-4, 0]
                set: { Handle/FixedSwitchScript: { controllable_object: /Device, on: {{(leverOn ? "true" : "false")}} } }
              - name: Mark
                layer: Sensor
                position: [2, 0.5]
                components:
                  - BoxCollider: { size: [1.5, 1.5], is_trigger: true }
                  - FixedSwitchToggledHintCondition: { fixed_switch: { path: /Lever/Handle, component: FixedSwitchScript }, next_hint_when_turned_on: {{(nextHintWhenTurnedOn ? "true" : "false")}}, fullfilled: true }
              - name: Bug
                tag: Bug
                layer: Bug
                position: [-1, 0.4]
                components:
                  - RigidBody: { mass: 1, freeze_rotation: true }
                  - CapsuleCollider: { size: [0.8, 0.7], direction: Horizontal }
            """, "lever_hint");
        // The handle's angle has to agree with the configured state: 120 is used for off and 0 for
        // on. It is set before the first step, so physics starts from the matching angle.
        if (!leverOn) host.Get<RigidBody>("Handle").Rotation = 120;
        host.Step();
        return host.Get<FixedSwitchToggledHintCondition>("Mark");
    }

    private void BugToMark()
    {
        // The trigger spans x 1.25 to 2.75, so the bug lands in its middle; from its start at x -1
        // it does not touch it.
        host.Get<RigidBody>("Bug").Position = new Vector2(2, 0.4f);
        host.Step(5);
    }

    /// <summary>
    /// The mark is hidden exactly when the two flags are equal, so both settings are tried against
    /// both lever states.
    /// </summary>
    [Theory]
    // next_hint_when_turned_on, lever on, hidden by the bug's touch
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void The_bug_hides_the_mark_only_when_the_lever_stands_as_the_step_wants(bool nextHintWhenTurnedOn, bool leverOn, bool hidden)
    {
        var mark = Load(nextHintWhenTurnedOn, leverOn);
        // Makes sure that the first step did not flip the lever, or the row would test another
        // case than it names.
        Assert.Equal(leverOn, host.Get<FixedSwitchScript>("Handle").on);
        Assert.True(mark.fullfilled);
        BugToMark();
        Assert.Equal(!hidden, mark.fullfilled);
    }

    [Fact]
    public void Throwing_the_lever_while_the_bug_stands_in_the_mark_hides_it_then()
    {
        var mark = Load(nextHintWhenTurnedOn: true, leverOn: false);
        int offs = 0;
        // Registered before the bug moves, so that a turn-off that came too early would be counted
        // as well.
        mark.conditionTurnOff.Add(() => offs++);
        BugToMark();
        Assert.True(mark.fullfilled);
        // Throws the lever by turning its body, so the switch changes through its own logic. The
        // bug stays where it is, and the mark must react without a new arrival.
        host.Get<RigidBody>("Handle").Rotation = 0;
        host.Step(3);
        Assert.True(host.Get<FixedSwitchScript>("Handle").on);
        Assert.False(mark.fullfilled);
        Assert.Equal(1, offs);
    }
}
