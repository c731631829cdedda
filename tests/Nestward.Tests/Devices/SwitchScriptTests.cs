/*
 * Checks the pressure switch template with real physics: crates are moved onto and off it while a
 * RecordingDevice stores each state it is given. Load builds the scene and runs the first step,
 * MoveTo shifts one crate and lets the physics react, and the theory then compares the device
 * calls, animator flag, sounding clicks and logged texts. The order of the four moves matters,
 * since the switch must react to the first arrival and the last departure only.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

[Collection(Serial.Name)]
public sealed class SwitchScriptTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();
    private AudioMixer Mixer => host.Engine.RequireSystem<AudioSystem>().Mixer;

    public void Dispose() => host.Dispose();

    /// <summary>The real pressure switch on a floor, driving a recording device; two crates wait above, out of reach.</summary>
    private SwitchScript Load(bool on)
    {
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Device
                components: [RecordingDevice]
              - template: pressure_switch
                name: Switch
                set: { SwitchScript: { on: {{(on ? "true" : "false")}}, controllable_object: /Device } }
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [20, 1] } }]
              - { name: CrateA, layer: Props, position: [-6, 0.2], components: [{ RigidBody: { gravity_scale: 0 } }, { BoxCollider: { size: [0.3, 0.3] } }] }
              - { name: CrateB, layer: Props, position: [6, 0.2], components: [{ RigidBody: { gravity_scale: 0 } }, { BoxCollider: { size: [0.3, 0.3] } }] }
            """);
        // A long click, so that every click started in the test is still sounding at the end.
        host.Get<AudioSource>("Switch").Clip = new AudioClip("click", new float[AudioMixer.SampleRate * 10], 1, AudioMixer.SampleRate);
        host.Step();
        return host.Get<SwitchScript>("Switch");
    }

    private void MoveTo(string crate, float x)
    {
        // The body is placed directly, at an unchanged height, so a crate arrives or leaves
        // without crossing the space between. With zero gravity scale it does not fall.
        host.Find(crate).GetComponent<Nestward.Platform.Physics.RigidBody>()!.Position = new Vector2(x, 0.2f);
        host.Step(2);
    }

    [Theory]
    [InlineData(false, new[] { false, true, false })]
    [InlineData(true, new[] { true, false, true })]
    public void Two_bodies_in_turn_toggle_the_device_at_the_first_arrival_and_the_last_departure_with_two_clicks(bool on, bool[] calls)
    {
        var s = Load(on);
        var device = host.Get<RecordingDevice>("Device");
        var animator = host.Get<Animator>("Switch");
        // The first step in Load has already sent the starting state once, which is why the
        // expected calls begin with it.
        Assert.Equal(new[] { on }, device.Calls);

        using var log = Log.Capture();
        MoveTo("CrateA", 0.1f);
        Assert.True(animator.GetBool(SwitchScript.PressedParameter));
        MoveTo("CrateB", -0.1f);
        // CrateB still rests on the switch, so this departure must change nothing.
        MoveTo("CrateA", -6);
        Assert.True(animator.GetBool(SwitchScript.PressedParameter));
        MoveTo("CrateB", 6);

        Assert.Equal(calls, device.Calls);
        Assert.Equal(on, s.on);
        Assert.False(animator.GetBool(SwitchScript.PressedParameter));
        // Four moves but two clicks: the second arrival and the first departure are silent. Voices
        // can be counted this late because the ten-second clip outlasts the test.
        Assert.Equal(2, Mixer.ActiveVoices);
        // The one-character texts give the number of bodies on the switch after each move; the
        // length filter drops longer log messages.
        Assert.Equal(new[] { "1", "2", "1", "0" }, log.Texts.Where(t => t.Length == 1).ToArray());
    }
}
