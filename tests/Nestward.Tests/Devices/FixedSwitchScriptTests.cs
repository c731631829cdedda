/*
 * Checks the lever switch, whose state follows the angle of its handle: on while the cosine of
 * half the angle is above 0.7, which is up to about 91.1° either way. A change of state calls the
 * device, raises toggled and plays a click. FixedSwitchScriptTests builds a bare handle from YAML
 * and sets angles, speeds and touches directly. LeverTemplateTests loads the lever template and
 * moves it by pushing. In both, a RecordingDevice keeps the calls it receives, and physics steps
 * must run before a new angle shows in the state.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class FixedSwitchScriptTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the angle theory replaces the host for each starting state; Dispose
    /// then releases the last one.
    /// </summary>
    private GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A free lever handle without gravity (so it keeps any angle it is given) driving a recording device.</summary>
    private FixedSwitchScript Load(bool on, string extra = "", float jointForce = 1000)
    {
        // With two dollar signs only double braces are filled in, so YAML's single braces stay as
        // text. The extra objects are pasted in at the start of the line and must bring the
        // two-space indent of the objects list themselves.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Device
                components: [RecordingDevice]
              - name: Handle
                layer: Props
                components:
                  - RigidBody: { gravity_scale: 0, angular_drag: 0 }
                  - BoxCollider: { size: [0.16, 1.1], offset: [0, 0.65] }
                  - FrictionJoint: { max_torque: 1000, max_force: {{jointForce}} }
                  - AudioSource: { clip: switch_click }
                  - FixedSwitchScript: { on: {{(on ? "true" : "false")}}, controllable_object: /Device }
            {{extra}}
            """);
        return host.Get<FixedSwitchScript>("Handle");
    }

    /// <summary>
    /// The rows sit close to the limit: at 91° the half-angle cosine is about 0.701 and reads on,
    /// at 91.5° about 0.698 and reads off. The larger angles show that whole turns don't matter:
    /// -630° is 90° after two turns and reads on, while 540° is 180° and reads off.
    /// </summary>
    public static TheoryData<float, bool> Angles => new()
    {
        { 0f, true },
        { 90f, true },      // cos 45° ≈ 0.707
        { 91f, true },
        { 91.5f, false },
        { -91.5f, false },
        { 179f, false },
        { 180f, false },
        { -180f, false },
        { 181f, false },    // just past +180° is -179°: still over
        { 270f, true },     // -90°
        { 359f, true },     // -1°: nearly upright, one turn round
        { 360f, true },
        { -360f, true },
        { 720f, true },
        { 450f, true },     // 90° after a full turn
        { 540f, false },
        { -630f, true },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_state_follows_the_angle_whatever_the_turns_and_from_either_state(float degrees, bool expected)
    {
        // Starting from both states shows that the reading depends on the angle alone and that no
        // earlier state lingers.
        foreach (var start in new[] { false, true })
        {
            host.Dispose();
            host = Hosts.Create();
            var lever = Load(start);
            host.Step(5); // the joint soaks up the start push first, or its warm start turns the body after the turn below
            var body = host.Get<RigidBody>("Handle");
            body.Rotation = degrees;
            // Any speed left over would turn the handle away from the set angle during the two
            // steps, which matters for rows half a degree from the limit.
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
            host.Step(2);
            Assert.True(expected == lever.on, $"{degrees}° from {(start ? "on" : "off")}: read {(lever.on ? "on" : "off")}");
        }
    }

    [Fact]
    public void A_half_angle_cosine_of_the_float_nearest_to_point_seven_reads_off()
    {
        // The float nearest to 0.7 is about 0.69999999 and so lies just under the double 0.7. This
        // is the premise of the test: that value must read off, while 0.70001 reads on.
        Assert.True((double)0.7f < 0.7);
        var lever = Load(on: true);
        host.Step();
        var device = host.Get<RecordingDevice>("Device");
        // Drops the call made at the start, so that only calls caused by the cosines below are
        // counted.
        device.Calls.Clear();
        int toggles = 0;
        lever.toggled.Add(_ => toggles++);

        lever.FollowHalfAngleCosine(0.7f);
        Assert.False(lever.on);
        // The same value again changes nothing: the totals at the end allow one call and one
        // toggle for off, and one of each for on.
        lever.FollowHalfAngleCosine(0.7f);
        Assert.False(lever.on);
        lever.FollowHalfAngleCosine(0.70001f);
        Assert.True(lever.on);
        Assert.Equal(new[] { false, true }, device.Calls);
        Assert.Equal(2, toggles);
    }

    [Fact]
    public void A_toggle_switches_the_device_clicks_and_raises_toggled_with_the_new_state()
    {
        var lever = Load(on: true);
        host.Step();
        var voices = host.Engine.RequireSystem<AudioSystem>().Mixer;
        var seen = new List<bool>();
        lever.toggled.Add(seen.Add);
        var body = host.Get<RigidBody>("Handle");
        body.Velocity = Vector2.Zero;
        // Half of 120° has a cosine of 0.5, well under the limit, so one step is enough to switch
        // the lever off.
        body.Rotation = 120;
        host.Step();
        // The first call comes from the start in the on state, the second from the turn. The list
        // of seen values lacks the first because the handler was added after that step.
        Assert.Equal(new[] { true, false }, host.Get<RecordingDevice>("Device").Calls);
        Assert.Equal(new[] { false }, seen);
        Assert.Equal(1, voices.ActiveVoices);
    }

    [Fact]
    public void A_lever_authored_on_is_thrown_up_at_start()
    {
        // A joint without force cannot hold the handle back, so the upward push at the start is
        // still there to measure after one step.
        Load(on: true, jointForce: 0);
        host.Step();
        Assert.True(host.Get<RigidBody>("Handle").Velocity.Y > 1);
    }

    [Fact]
    public void The_joint_lets_go_while_touched_and_holds_again_when_any_touch_ends()
    {
        Load(on: true, extra: """
              - { name: Pusher, layer: Props, position: [3, 0.6], components: [{ RigidBody: { body_type: Kinematic } }, { BoxCollider: { size: [0.5, 0.5] } }] }
              - { name: Second, layer: Props, position: [-3, 0.6], components: [{ RigidBody: { body_type: Kinematic } }, { BoxCollider: { size: [0.5, 0.5] } }] }
            """);
        host.Step();
        var joint = host.Get<FrictionJoint>("Handle");
        var handle = host.Get<RigidBody>("Handle");
        handle.Velocity = Vector2.Zero;
        Assert.True(joint.Enabled);
        // The pusher is 0.5 wide, so at x 0.3 its left edge is at 0.05, inside the handle's half
        // width of 0.08. The second body does the same from the left at -0.3, and at -3 it is well
        // clear.
        host.Get<RigidBody>("Pusher").Position = new Vector2(0.3f, 0.6f);
        host.Step(2);
        Assert.False(joint.Enabled);
        host.Get<RigidBody>("Second").Position = new Vector2(-0.3f, 0.6f);
        host.Step(2);
        host.Get<RigidBody>("Second").Position = new Vector2(-3, 0.6f);
        host.Step(2);
        // Not counted per contact: the second touch ending re-arms the joint though the first goes on.
        Assert.True(handle.IsTouching(host.Find("Pusher").GetComponent<Collider>()!));
        Assert.True(joint.Enabled);
    }
}

/// <summary>
/// Runs the same script in the lever template, where the handle is tipped by a moving body and not
/// set to an angle.
/// </summary>
public sealed class LeverTemplateTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_lever_holds_upright_and_on_and_keeps_the_angle_it_is_pushed_to()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Device
                components: [RecordingDevice]
              - template: lever
                name: Lever
                set: { Handle/FixedSwitchScript: { controllable_object: /Device } }
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [20, 1] } }]
              - { name: Pusher, layer: Props, position: [-3, 1.2], components: [{ RigidBody: { body_type: Kinematic } }, { BoxCollider: { size: [0.3, 0.3] } }] }
            """);
        host.StepSeconds(2);
        var handle = host.Find("Handle");
        var lever = handle.GetComponent<FixedSwitchScript>()!;
        Assert.True(lever.on);
        Assert.InRange(handle.GetComponent<RigidBody>()!.Rotation, -5f, 5f);

        // A body tips the handle over to the right and then presses it down, as a bug would by
        // standing on it; once let go, the handle stays where it was left.
        var pusher = host.Get<RigidBody>("Pusher");
        // Sweeps from x -1.5 to 0.82 at height 1.0, which tips the handle to the right. The next
        // loop comes down at x 0.9 from 1.3 to 0.14 and presses it further over.
        for (int i = 0; i < 30; i++)
        {
            pusher.MovePosition(new Vector2(-1.5f + i * 0.08f, 1.0f));
            host.Step();
        }
        for (int i = 0; i < 30; i++)
        {
            pusher.MovePosition(new Vector2(0.9f, 1.3f - i * 0.04f));
            host.Step();
        }
        // Takes the pusher far away, so that from here on nothing but the lever itself holds the
        // angle.
        pusher.Position = new Vector2(6, 6);
        host.StepSeconds(2);
        float angle = handle.GetComponent<RigidBody>()!.Rotation;
        // Tipping to the right gives a negative angle, and -91.2° is just beyond the point where
        // the state turns off.
        Assert.True(angle < -91.2f, $"angle {angle}");
        Assert.False(lever.on);
        host.StepSeconds(1);
        Assert.Equal(angle, handle.GetComponent<RigidBody>()!.Rotation, 1f);
        Assert.Equal(new[] { false, true, false }, host.Get<RecordingDevice>("Device").Calls);   // authored off, upright on, thrown over off
    }

    [Theory]
    [InlineData(false, "Props")]
    [InlineData(true, "SimpleDynamicPlatform")]
    public void A_standable_handle_is_a_footing_and_a_plain_one_a_prop(bool standable, string layer)
    {
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Device
                components: [RecordingDevice]
              - template: lever
                name: Lever
                set: { Handle/FixedSwitchScript: { controllable_object: /Device, standable: {{(standable ? "true" : "false")}} } }
            """);
        host.Step();
        // The layer is compared after one step, by its index in the engine's settings; only the
        // standable setting differs between the rows.
        Assert.Equal(host.Engine.Settings.LayerIndex(layer), host.Find("Handle").Layer);
    }
}
