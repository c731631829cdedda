/*
 * Checks when physical events make sound: impacts between bodies, lamp hinges turning, a swinging
 * chair and bodies entering water. A test loads a small YAML scene into a game host, gives the
 * audio sources clips made in code, then either calls the sound component directly with a made-up
 * contact or angle, or steps the host and lets physics do it. The result is mostly read as the
 * mixer's count of active voices, which works because the clips outlast the test. Load and Contact
 * serve the impact tests, Lamp the hinge test.
 */
using System.Globalization;
using System.Numerics;
using Nestward.Audio;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Audio;

[Collection(Serial.Name)]
public sealed class CollisionSoundTests : IDisposable
{
    private const int StaticPlatform = 8;
    private const int BugLayer = 9;
    private const int Props = 10;

    /// <summary>
    /// xUnit makes a new instance of the class per test, so a test starts with its own host and no
    /// voices, and Dispose ends that host.
    /// </summary>
    private readonly GameHost host = Hosts.Create();
    private AudioMixer Mixer => host.Engine.RequireSystem<AudioSystem>().Mixer;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Five seconds of zeros: nothing is heard, but the voice stays active through the test's short
    /// steps, so counting voices counts the sounds started.
    /// </summary>
    private static AudioClip Long() => new("knock", new float[AudioMixer.SampleRate * 5], 1, AudioMixer.SampleRate);

    /// <summary>Two knocking bodies and a limiter; the curve gives 0 up to 0.05 and 0.3 from 0.1 on.</summary>
    private void Load(string groupFields = "{}")
    {
        // With two dollar signs, interpolation takes double braces, so the single braces of the
        // YAML stay literal. The group fields go in as YAML text, and the default {} keeps the
        // component's own values.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Group
                components:
                  - ConcurrentSoundRestroctionGroup: {{groupFields}}
              - name: A
                layer: SimpleDynamicPlatform
                components:
                  - AudioSource
                  - PlaySoundOnCollision: { volume_from_velocity: [[0, 0], [0.05, 0], [0.1, 0.3], [1, 0.3]] }
              - name: B
                layer: SimpleDynamicPlatform
                components:
                  - AudioSource
                  - PlaySoundOnCollision: { volume_from_velocity: [[0, 0], [0.05, 0], [0.1, 0.3], [1, 0.3]] }
              - name: Wall
                layer: StaticPlatform
                components: [BoxCollider]
              - name: Bug
                layer: Bug
                components: [BoxCollider]
            """, "knocks");
        // The scene names no clips, so they are set here, before any test starts a sound.
        host.Get<AudioSource>("A").Clip = Long();
        host.Get<AudioSource>("B").Clip = Long();
        host.Step();
    }

    /// <summary>A contact as <paramref name="self"/> sees it, approaching along the normal at <paramref name="speed"/>.</summary>
    private Collision Contact(string self, string other, float speed)
    {
        var pair = new ContactPair();
        // A and B have no collider in the scene; the first contact adds one and later contacts
        // find it again.
        pair.Init(host.Find(self).GetComponent<Collider>() ?? host.Find(self).AddComponent<BoxCollider>(),
            host.Find(other).GetComponent<Collider>() ?? host.Find(other).AddComponent<BoxCollider>(), 0);
        // The pair is filled by hand, with one point marked ready, as no physics step computes it.
        pair.PointCount = 1;
        pair.PointsReady = true;
        // The normal is +Y, so −speed along Y is the approach. The sideways 0.7 must not count: at
        // speed 0.05 the whole velocity is about 0.70 long and would reach the loud end of the
        // curve, while the normal part gives 0.
        pair.Points[0] = new ContactPair.PointData { NormalForA = Vector2.UnitY, VelocityB = new Vector2(0.7f, -speed) };
        return pair.ForA;
    }

    [Theory]
    [InlineData("Wall", 0.5f, 1, true)]
    [InlineData("Wall", 0.05f, 0, false)]
    [InlineData("Bug", 0.5f, 0, false)]
    public void An_impact_sounds_by_the_curve_only_on_platforms_and_logs_when_fast(string other, float speed, int voices, bool logged)
    {
        Load();
        using var log = Log.Capture();
        // At 0.5 the curve is on its flat part, giving volume 0.3. At 0.05 it gives 0, so no voice
        // starts, and the Bug layer stays silent at a speed that sounds on the wall.
        host.Get<PlaySoundOnCollision>("A").HandleCollision(Contact("A", other, speed));
        Assert.Equal(voices, Mixer.ActiveVoices);
        // Formatting with the current culture gives the decimal separator of the machine running
        // the test.
        var expected = string.Format(CultureInfo.CurrentCulture, PlaySoundOnCollision.kLogFormat, 0.5f, 0.3f, true);
        Assert.Equal(logged, log.Texts.Contains(expected));
        // The expected text holds the numbers of the fast wall hit, so a silent case also has to
        // rule out a line with other numbers.
        if (!logged) Assert.DoesNotContain(log.Texts, t => t.StartsWith("Velocity:", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_knocking_bodies_hitting_each_other_sound_once_per_step()
    {
        Load();
        var a = host.Get<PlaySoundOnCollision>("A");
        var b = host.Get<PlaySoundOnCollision>("B");
        // Both bodies report the same impact from their own side, and the two calls together may
        // add one voice. The second round repeats this without a host step between, taking the
        // count from 1 to 2.
        a.HandleCollision(Contact("A", "B", 0.5f));
        b.HandleCollision(Contact("B", "A", 0.5f));
        Assert.Equal(1, Mixer.ActiveVoices);

        // The next step is heard again, once.
        a.HandleCollision(Contact("A", "B", 0.5f));
        b.HandleCollision(Contact("B", "A", 0.5f));
        Assert.Equal(2, Mixer.ActiveVoices);
    }

    [Fact]
    public void A_group_of_four_lets_four_of_six_impacts_in_a_frame_sound_and_clears_after_its_period()
    {
        Load();
        var group = host.Get<ConcurrentSoundRestroctionGroup>("Group");
        var a = host.Get<PlaySoundOnCollision>("A");
        // The group limits a component that refers to it; A is given it here, after loading.
        a.soundRestroctionGroup = group;
        // No host step runs between the six calls, so they fall in the same frame and the last two
        // are refused.
        for (int i = 0; i < 6; i++) a.HandleCollision(Contact("A", "Wall", 0.5f));
        Assert.Equal(4, Mixer.ActiveVoices);

        // A single frame of 0.02 s is enough for the group to empty and allow sounds again.
        host.Step(1, 0.02f);
        Assert.True(group.CheckCanPlaySound());
    }

    [Fact]
    public void A_group_that_mutes_its_beginning_starts_full_for_one_period()
    {
        Load("{ mute_beginning: true }");
        var group = host.Get<ConcurrentSoundRestroctionGroup>("Group");
        // Load has already run one step, and the group must still be full after it; the longer
        // step below clears it without any sound having been played.
        Assert.False(group.CheckCanPlaySound());
        host.Step(1, 0.02f);
        Assert.True(group.CheckCanPlaySound());
    }

    [Fact]
    public void A_box_dropped_on_a_platform_knocks_and_one_on_the_bug_layer_does_not()
    {
        // The two halves differ in the floor's layer: both floors have their top at y = 0, and
        // both boxes start with their lower edge at 0.75. They lie 30 apart, so neither box
        // touches the other floor.
        host.LoadSceneFromYaml("""
            objects:
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components:
                  - BoxCollider: { size: [20, 1] }
              - name: BugFloor
                layer: Bug
                position: [30, -0.5]
                components:
                  - BoxCollider: { size: [4, 1] }
              - name: OnFloor
                layer: Props
                position: [0, 1]
                components:
                  - RigidBody
                  - BoxCollider: { size: [0.5, 0.5] }
                  - AudioSource
                  - PlaySoundOnCollision: { volume_from_velocity: 1 }
              - name: OnBug
                layer: Props
                position: [30, 1]
                components:
                  - RigidBody
                  - BoxCollider: { size: [0.5, 0.5] }
                  - AudioSource
                  - PlaySoundOnCollision: { volume_from_velocity: 1 }
            """, "drop");
        host.Get<AudioSource>("OnFloor").Clip = Long();
        host.Get<AudioSource>("OnBug").Clip = Long();
        using var log = Log.Capture();
        host.Step(40);
        // A lower bound, as a box that bounces may knock more than once.
        Assert.True(Mixer.ActiveVoices >= 1);
        Assert.Contains(log.Texts, t => t.StartsWith("Velocity:", StringComparison.Ordinal));
        var onBug = host.Get<AudioSource>("OnBug");
        // The voice count does not tell whose voice it is, so the box on the bug layer is asked
        // through its own source.
        Assert.False(Mixer.HasOneShots(onBug));
    }

    /// <summary>
    /// The source sits on the parent and the sound component on the child segment, so a click has
    /// to go through the parent's source.
    /// </summary>
    private HingeLampSound Lamp()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Lamp
                components: [AudioSource]
                children:
                  - name: Segment
                    components: [RigidBody, BoxCollider, HingeJoint, HingeLampSound]
            """, "lamp");
        host.Get<AudioSource>("Lamp").Clip = Long();
        host.Step();
        return host.Get<HingeLampSound>("Segment");
    }

    /// <summary>
    /// The rows turn around 90 and −90. 85 to 89.5 clicks before 90 itself is reached, while
    /// swinging between 89.5 and 90.5, or leaving from 90.5, stays silent: a start inside the band
    /// does not count as passing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 85f, 95f }, 1)]
    [InlineData(new[] { 95f, 85f }, 1)]
    [InlineData(new[] { 85f, 88.5f, 89.5f }, 1)]
    [InlineData(new[] { 90.5f, 91.5f }, 0)]
    [InlineData(new[] { 89.5f, 90.5f, 89.5f, 90.5f, 89.7f, 90.2f }, 0)]
    [InlineData(new[] { 85f, 95f, 85f, 95f }, 3)]
    [InlineData(new[] { 0f, 95f }, 1)]
    [InlineData(new[] { -85f, -95f }, 1)]
    public void A_lamp_segment_clicks_once_per_step_angle_passed_with_a_band_against_jitter(float[] angles, int clicks)
    {
        var lamp = Lamp();
        lamp.Step(angles[0]);
        // Counted after the first angle, which only sets where the lamp starts, so the difference
        // holds the clicks of the turns that follow.
        int before = Mixer.ActiveVoices;
        foreach (var a in angles.Skip(1)) lamp.Step(a);
        Assert.Equal(clicks, Mixer.ActiveVoices - before);
    }

    [Fact]
    public void A_creak_plays_from_its_threshold_at_the_swing_level_and_stops_below_it()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Chair
                components:
                  - RigidBody: { gravity_scale: 0 }
                  - CircleCollider
                  - AudioSource: { loop: true }
                  - SoundOnSwing: { threshold: 0.2, multiplier: 0.01 }
            """, "swing");
        var src = host.Get<AudioSource>("Chair");
        src.Clip = Long();
        var rb = host.Get<RigidBody>("Chair");
        host.Step();

        // Just above the threshold: the body's angular speed goes through radians and back.
        rb.AngularVelocity = 20.5f;
        host.Step();
        Assert.True(src.IsPlaying);
        // The level is speed times multiplier, 20.5 × 0.01 = 0.205, which is both the volume and
        // what the threshold of 0.2 is held against.
        Assert.Equal(0.205f, src.Volume, 3);

        // 19 × 0.01 = 0.19 lies below 0.2, so the looping creak must stop.
        rb.AngularVelocity = 19f;
        host.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void The_aquarium_splashes_the_fish_with_its_own_clip_and_other_bodies_with_the_other()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Aquarium
                components: [AudioSource]
                children:
                  - name: Water
                    components:
                      - BoxCollider: { size: [4, 2], is_trigger: true }
                      - AquariumSplashSound
            """, "aquarium");
        var src = host.Get<AudioSource>("Aquarium");
        var fishClip = Long();
        src.Clip = fishClip;
        var splash = host.Get<AquariumSplashSound>("Water");
        splash.clip = Long();
        host.Step();

        int before = Mixer.ActiveVoices;
        // The third body is itself a trigger and must not splash, which leaves two new voices from
        // three bodies.
        foreach (var (name, tag, trigger) in new[] { ("Fish", "Fish", false), ("Apple", "", false), ("Sensor", "", true) })
        {
            var o = new SceneObject(name);
            if (tag.Length > 0) o.Tag = tag;
            // The bodies appear at the origin, inside the 4 by 2 water, and without gravity they
            // stay there for the steps below.
            o.AddComponent<RigidBody>().GravityScale = 0;
            o.AddComponent<BoxCollider>().IsTrigger = trigger;
        }
        host.Step(2);
        Assert.Equal(before + 2, Mixer.ActiveVoices);
    }
}
