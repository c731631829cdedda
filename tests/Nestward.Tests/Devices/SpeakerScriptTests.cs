/*
 * Checks a speaker that pushes bodies out of its trigger area on each beat, and the sound, twin
 * speaker and barrier that go with it. Load builds the scene, Body adds floating boxes to it and
 * Velocity reads what a push did to them. Most tests call ThrowBug directly to get exactly one
 * beat without letting time pass; the last one steps the host and lets the beats come by
 * themselves. SetWorking has to be called first, since a speaker that is off ignores a beat.
 */
using System.Globalization;
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class SpeakerScriptTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A speaker at the origin blowing a 4 × 2 area in front of it, with a twin and a barrier;
    /// <paramref name="others"/> adds objects. One frame runs, so bodies are in the world.
    /// </summary>
    private SpeakerScript Load(string others = "", float scaleX = 1, float rotation = 0, bool playsFromStart = false)
    {
        // With its offset the area covers x -4 to 0 and y -1 to 1 at scale 1, and the barrier
        // stands just beyond it at -4.5. The doubled braces are literal ones for string.Format;
        // only {0}, {1} and {2} are filled in.
        host.LoadSceneFromYaml(string.Format(CultureInfo.InvariantCulture, """
            objects:
              - name: Twin
                position: [10, 0]
                components:
                  - Animator: {{ controller: speaker_twin }}
                  - AudioSource: {{ clip: speaker_beat }}
                children:
                  - {{ name: Waves }}
              - name: Speaker
                layer: Sensor
                scale: [{0}, 1]
                rotation: {1}
                components:
                  - BoxCollider: {{ size: [4, 2], offset: [-2, 0], is_trigger: true }}
                  - Animator: {{ controller: speaker }}
                  - AudioSource: {{ clip: speaker_beat }}
                  - SpeakerScript: {{ second_speaker: {{ path: /Twin, component: Animator }}, plays_from_start: {2} }}
                children:
                  - {{ name: Waves }}
                  - name: Barrier
                    layer: StaticPlatform
                    position: [-4.5, 0]
                    components:
                      - RigidBody: {{ body_type: Static }}
                      - BoxCollider: {{ size: [0.2, 2] }}
            """, scaleX, rotation, playsFromStart ? "true" : "false") + others, "speaker");
        host.Step();
        return host.Get<SpeakerScript>("Speaker");
    }

    /// <summary>A floating dynamic box of mass 1 on a layer, at a point.</summary>
    private static string Body(string name, string layer, float x, float y, string extra = "") => string.Format(CultureInfo.InvariantCulture, """

          - name: {0}
            layer: {1}
            position: [{2}, {3}]
            components:
              - RigidBody: {{ gravity_scale: 0 }}
              - BoxCollider: {{ size: [0.4, 0.4] }}{4}
        """, name, layer, x, y, extra);

    private Vector2 Velocity(string name) => host.Get<RigidBody>(name).Velocity;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_speaker_that_plays_from_the_start_needs_no_switch_and_a_switch_still_silences_it(bool playsFromStart)
    {
        var speaker = Load(playsFromStart: playsFromStart);
        Assert.Equal(playsFromStart, speaker.Works);
        // The false case only has to show that the speaker is silent after loading; the rest
        // concerns one that is already playing.
        if (!playsFromStart) return;
        Assert.True(host.Get<RigidBody>("Barrier").Simulated);
        speaker.SetWorking(false);
        Assert.False(host.Get<RigidBody>("Barrier").Simulated);
    }

    [Fact]
    public void A_beat_pushes_each_body_of_the_blown_layers_once_with_the_same_impulse_and_tells_once()
    {
        // The bug has a second collider in the area: it is still pushed once.
        var speaker = Load(
            Body("Bug", "Bug", -1, 0, "\n      - CircleCollider: { radius: 0.2, offset: [-0.5, 0] }") +
            Body("Plank", "SimpleDynamicPlatform", -3, 0.5f) +
            Body("Prop", "Props", -2, -0.5f) +
            Body("Far", "Bug", -6, 0));
        int thrown = 0;
        speaker.ThrownObject.Add(() => thrown++);
        speaker.SetWorking(true);
        speaker.ThrowBug();
        // Two bodies were pushed, yet the event is raised once for the beat and not once per body.
        Assert.Equal(1, thrown);
        // With a mass of 1 the velocity equals the impulse, and no step runs after the beat to
        // alter it. A push for each collider would give the bug -60.
        Assert.Equal(new Vector2(-30, 0), Velocity("Bug"));
        Assert.Equal(new Vector2(-30, 0), Velocity("Plank"));
        // The prop is inside the area but on a layer that is not blown.
        Assert.Equal(Vector2.Zero, Velocity("Prop"));
        // Far is on a blown layer, but at x -6 it lies outside the area, which ends at -4.
        Assert.Equal(Vector2.Zero, Velocity("Far"));
    }

    /// <summary>
    /// The unscaled blow is (-30, 0). A scale of 2.5 makes it -75, -0.5 turns it round to 15, and a
    /// quarter turn sends it to (0, -30).
    /// </summary>
    [Theory]
    // x scale, rotation: the blow follows the x scale (its sign the way, its size the strength) and the rotation.
    [InlineData(1f, 0f, -30f, 0f)]
    [InlineData(-1f, 0f, 30f, 0f)]
    [InlineData(2.5f, 0f, -75f, 0f)]
    [InlineData(-0.5f, 0f, 15f, 0f)]
    [InlineData(1f, 90f, 0f, -30f)]
    public void The_blow_points_away_from_the_speaker_along_its_facing(float scaleX, float rotation, float vx, float vy)
    {
        // The bug sits at the speaker, inside the area whichever way it faces.
        var speaker = Load(Body("Bug", "Bug", 0, 0), scaleX, rotation);
        speaker.SetWorking(true);
        speaker.ThrowBug();
        // The tolerance absorbs the rounding that comes with a rotated direction.
        Assert.Equal(vx, Velocity("Bug").X, 1e-3f);
        Assert.Equal(vy, Velocity("Bug").Y, 1e-3f);
    }

    [Fact]
    public void The_sound_plays_on_beats_one_three_five_in_both_speakers_and_restarts_at_each_switch()
    {
        var speaker = Load();
        var sources = new[] { host.Get<AudioSource>("Speaker"), host.Get<AudioSource>("Twin") };
        int thrown = 0;
        speaker.ThrownObject.Add(() => thrown++);
        // Runs n beats and writes one character for each: # if both speakers sound, a dot if
        // neither does, ? if only one does. Both sources are stopped before each beat, so a sound
        // still running from an earlier beat is not counted.
        string Beats(int n)
        {
            var s = "";
            for (int i = 0; i < n; i++)
            {
                foreach (var source in sources) source.Stop();
                speaker.ThrowBug();
                s += sources[0].IsPlaying && sources[1].IsPlaying ? '#' : sources[0].IsPlaying || sources[1].IsPlaying ? '?' : '.';
            }
            return s;
        }
        speaker.SetWorking(true);
        Assert.Equal("#.#.#", Beats(5));
        // Switching on a speaker that is already on starts the count again, so the next beat is a
        // first beat and sounds.
        speaker.SetWorking(true);
        Assert.Equal("#.", Beats(2));
        Assert.Equal(0, thrown); // nothing stood in front of it
        // The third beat since the restart sounds, so both sources have something to stop when the
        // switch goes off.
        speaker.ThrowBug();
        Assert.True(sources[0].IsPlaying);
        speaker.SetWorking(false);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_speaker_that_was_never_switched_on_or_is_off_blows_nothing()
    {
        var speaker = Load(Body("Bug", "Bug", -1, 0));
        int thrown = 0;
        speaker.ThrownObject.Add(() => thrown++);
        // This beat comes before any switch-on. The bug stands inside the area, so a push would
        // show in its velocity.
        speaker.ThrowBug();
        speaker.SetWorking(true);
        speaker.SetWorking(false);
        speaker.ThrowBug(); // a beat that arrives after the switch-off
        Assert.Equal(0, thrown);
        Assert.Equal(Vector2.Zero, Velocity("Bug"));
        Assert.False(host.Get<AudioSource>("Speaker").IsPlaying);
    }

    /// <summary>
    /// A speaker that plays from the start plays with no switch at all; a lever that starts off
    /// silences it whether its start comes before the speaker's or after.
    /// </summary>
    [Theory]
    [InlineData(true, "none", true)]
    [InlineData(false, "none", false)]
    [InlineData(true, "off before", false)]
    [InlineData(true, "off after", false)]
    [InlineData(true, "on after", true)]
    public void A_speaker_that_plays_from_the_start_does_so_unless_its_lever_starts_off(bool playsFromStart, string lever, bool works)
    {
        string Lever(bool on) => string.Format(CultureInfo.InvariantCulture, """

              - template: lever
                name: Lever
                position: [-8, 0]
                rotation: {1}
                set: {{ Handle/FixedSwitchScript: {{ on: {0}, controllable_object: {{ path: /Speaker, component: SpeakerScript }} }} }}
            """, on ? "true" : "false", on ? 0 : 180); // a lever reads off by its handle's angle
        string speaker = string.Format(CultureInfo.InvariantCulture, """

              - template: speaker_sound_wall
                name: Speaker
                set: {{ SpeakerScript: {{ plays_from_start: {0} }} }}
            """, playsFromStart ? "true" : "false");
        // The order of the objects in the scene decides whose start comes first, which is what the
        // before and after cases vary.
        string objects = lever switch
        {
            "off before" => Lever(false) + speaker,
            "off after" => speaker + Lever(false),
            "on after" => speaker + Lever(true),
            _ => speaker,
        };
        host.LoadSceneFromYaml("objects:" + objects, "speaker_start");
        host.Step();
        Assert.Equal(works, host.Get<SpeakerScript>("Speaker").Works);
        // The barrier has to agree with the speaker, so a silenced one must not leave its wall
        // standing.
        Assert.Equal(works, host.Get<RigidBody>("Barrier").Simulated);
    }

    [Fact]
    public void Switched_on_the_speaker_and_its_twin_beat_once_a_second_and_its_barrier_stands_only_meanwhile()
    {
        var speaker = Load(Body("Bug", "Bug", -1, 0));
        var barrier = host.Get<RigidBody>("Barrier");
        int thrown = 0;
        speaker.ThrownObject.Add(() => thrown++);
        // Switching off a speaker that was not playing still has to leave the barrier out of the
        // simulation.
        speaker.SetWorking(false);
        Assert.False(barrier.Simulated);

        speaker.SetWorking(true);
        // The barrier changes within the SetWorking call; no step has run since.
        Assert.True(barrier.Simulated);
        for (int beat = 0; beat < 3; beat++)
        {
            // Each beat throws the bug away from here. The event is raised only when something is
            // blown, so the bug is put back at rest for each beat to count.
            host.Get<RigidBody>("Bug").Position = new Vector2(-1, 0); // back in front of the speaker
            host.Get<RigidBody>("Bug").Velocity = Vector2.Zero;
            host.StepSeconds(1f);
        }
        Assert.Equal(3, thrown);
        // The twin has no SpeakerScript of its own; its animator is driven by the speaker through
        // second_speaker.
        Assert.True(host.Get<Animator>("Twin").GetBool("works"));
        Assert.Equal("playing", host.Get<Animator>("Twin").CurrentStateName);

        speaker.SetWorking(false);
        host.StepSeconds(2f);
        Assert.Equal(3, thrown);
        Assert.False(barrier.Simulated);
        Assert.Equal("silent", host.Get<Animator>("Speaker").CurrentStateName);
    }
}
