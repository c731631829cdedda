using System.Numerics;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class FingerTests : IDisposable
{
    /// <summary>
    /// The capsule is 2.5 tall and offset by -0.6, so its lower end lies 1.85 below the body, at y
    /// 0.038 when the finger rests. Platform tests rely on this height too: a finger stopped by a
    /// platform has its body at the platform's top plus Rest.
    /// </summary>
    private const float Rest = 1.888f;   // the finger's authored height: its tip rests on the floor
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A zone over the floor with fingers on straight-line curves (descent 50 → 0, a press up 2 and
    /// down), a floor, optional extra objects, and a stand-in bug: a weightless box on the bug's
    /// layer, parked outside the zone.
    /// </summary>
    private void Load(string extra = "", int fingers = 1)
    {
        // The text opens with a blank line so that the first finger starts on a new line after the
        // children key, and its items are indented to sit below that key. Fingers stand 3 apart,
        // beginning at x 0.
        var fingerYaml = string.Concat(Enumerable.Range(0, fingers).Select(i => $$"""

                  - name: Finger{{i}}
                    layer: Hazard
                    position: [{{i * 3}}, {{Rest}}]
                    components:
                      - RigidBody: { body_type: Kinematic }
                      - FingerScript: { finger_enter: [[0, 50], [1, 0]], finger_move: [[0, 0], [0.5, 2], [1, 0]] }
                    children:
                      - { name: Arm, position: [0, 1], components: [{ SpriteRenderer: { sprite: finger_sleeve } }] }
                      - { name: FingerMain, components: [{ CapsuleCollider: { size: [1, 2.5], offset: [0, -0.6], direction: Vertical } }] }
            """));
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [60, 1] } }]
              - name: Zone
                layer: Sensor
                components:
                  - BoxCollider: { size: [8, 8], offset: [0, 4], is_trigger: true }
                  - AudioSource
                  - FingerStartScript
                children:{{fingerYaml}}
              - { name: Visitor, tag: Bug, layer: Bug, position: [-20, 0.5], components: [{ RigidBody: { gravity_scale: 0 } }, { BoxCollider: { size: [0.5, 0.5] } }] }
            {{extra}}
            """, "chamber_1_level_11");
        // A short moving sound shows each restart; a long scream keeps every scream counted.
        host.Get<AudioSource>("Zone").Clip = new AudioClip("move", new float[AudioMixer.SampleRate / 10], 1, AudioMixer.SampleRate);
        // Every child of Zone has to be a finger, or the lookup gives null here. Thirty seconds
        // outlasts the tests' runs, so the number of active voices never drops because a scream
        // has ended.
        foreach (var f in Fingers) f.repeatativeScream = new AudioClip("scream", new float[AudioMixer.SampleRate * 30], 1, AudioMixer.SampleRate);
        host.Step();
    }

    private IEnumerable<FingerScript> Fingers => host.Find("Zone").Transform.Children.Select(c => c.Object.GetComponent<FingerScript>()!);
    private FingerScript Finger => host.Get<FingerScript>("Finger0");
    /// <summary>
    /// Measured from the rest height, so it can be compared directly with the curve values: 50
    /// parked, 0 fully down.
    /// </summary>
    private float Height => host.Get<RigidBody>("Finger0").Position.Y - Rest;
    private AudioMixer Mixer => host.Engine.RequireSystem<AudioSystem>().Mixer;

    private void Visit(bool inside)
    {
        var v = host.Get<RigidBody>("Visitor");
        // The zone spans x -4 to 4, so -3 is inside it yet clear of the finger's capsule, which
        // reaches only 0.5 from x 0. The finger notices the move only in later steps.
        v.Position = new Vector2(inside ? -3 : -20, 0.5f);
        v.Velocity = Vector2.Zero;
    }

    [Fact]
    public void A_finger_grows_its_forty_piece_arm_and_waits_parked_fifty_above_its_rest_and_only_the_first_finger_sounds()
    {
        Load(fingers: 2);
        host.Step();
        var arm = host.Find("Finger0").Transform.Children.Where(c => c.Object.Name.StartsWith("Arm", StringComparison.Ordinal)).ToList();
        Assert.Equal(41, arm.Count);   // the piece itself and its 40 copies
        // Skips the authored piece, which comes first. The copies run from 1 to 20.5, so the first
        // of them lies at the authored piece's own height.
        var heights = arm.Skip(1).Select(c => c.LocalPosition.Y).ToArray();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => 1 + i * 0.5f).ToArray(), heights);
        Assert.Equal(Rest, Finger.RestHeight);
        Assert.Equal(50f, Height, 3);
        Assert.True(Finger.HasSound);
        Assert.False(host.Get<FingerScript>("Finger1").HasSound);
    }

    /// <summary>A curve play: sampled at t = 0 and after each step while t ≤ 1 (fifty 0.02 s steps add up to just under 1 in float), so 51 steps.</summary>
    private const float Play = 51 * 0.02f;

    [Fact]
    public void Leaving_during_a_press_finishes_it_and_retreats_and_coming_back_during_the_retreat_descends_again_with_the_sound()
    {
        Load();
        float sum = 0;
        // Adds up the steps in float just as a running clock would, confirming the premise behind
        // Play: the total after fifty steps still counts as within the curve, which earns it a
        // 51st.
        for (int i = 0; i < 50; i++) sum += 0.02f;
        Assert.True(sum <= 1f);

        Visit(inside: true);
        while (!Finger.IsRoutineRunning) host.Step();    // from here the times are the finger's own
        float now = 0;
        // Takes absolute times since the routine began and steps only the difference, so calls
        // must come in rising order.
        void At(float t) { host.StepSeconds(t - now); now = t; }
        Assert.True(host.Get<AudioSource>("Zone").IsPlaying);
        At(Play / 2);
        Assert.Equal(25f, Height, 1.5f);                 // half way down
        At(Play);
        Assert.Equal(0f, Height, 0.5f);                  // down
        At(Play * 1.5f);
        Visit(inside: false);                            // at the top of the first press
        At(Play * 1.76f);
        // 0.76 of the way through the press, the curve is falling from 2 at 0.5 to 0 at 1, which
        // gives 0.96.
        Assert.Equal(1f, Height, 0.5f);                  // the press goes on down
        At(Play * 2.5f);
        Assert.Equal(25f, Height, 1.5f);                 // then the finger goes half way up
        Visit(inside: true);
        At(Play * 2.94f);
        Assert.Equal(47f, Height, 1.5f);                 // the retreat is finished first
        Assert.False(host.Get<AudioSource>("Zone").IsPlaying);
        At(Play * 3.06f);
        // The clip lasts 0.1 s and the new descent is about 0.06 s old, so it is heard only if it
        // was started again.
        Assert.True(host.Get<AudioSource>("Zone").IsPlaying);
        At(Play * 3.5f);
        Assert.Equal(25f, Height, 1.5f);                 // and it comes down again
        Assert.True(Finger.IsRoutineRunning);
    }

    [Fact]
    public void Each_curve_play_screams_once_and_a_retreat_at_once()
    {
        Load();
        // Replaces the short clip by a long one, so the moving sound stays one steady voice and
        // each increase below is a scream.
        host.Get<AudioSource>("Zone").Clip = new AudioClip("move", new float[AudioMixer.SampleRate * 30], 1, AudioMixer.SampleRate);
        Visit(inside: true);
        while (!Finger.IsRoutineRunning) host.Step();
        float now = 0;
        void At(float t) { host.StepSeconds(t - now); now = t; }
        At(Play * 0.45f);
        Assert.Equal(1, Mixer.ActiveVoices);             // the moving sound
        At(Play * 0.55f);
        Assert.Equal(2, Mixer.ActiveVoices);             // the descent screams half way
        At(Play * 1.45f);
        Assert.Equal(2, Mixer.ActiveVoices);
        At(Play * 1.55f);
        Assert.Equal(3, Mixer.ActiveVoices);             // and so does the press
        // The visitor leaves after the press has screamed; the press still runs to its end at 2
        // plays, so the retreat's scream falls just after that.
        Visit(inside: false);
        At(Play * 1.98f);
        Assert.Equal(3, Mixer.ActiveVoices);
        At(Play * 2.04f);
        Assert.Equal(4, Mixer.ActiveVoices);             // the retreat screams at its first sample
        At(Play * 5);
        Assert.Equal(4, Mixer.ActiveVoices);
        Assert.False(Finger.IsRoutineRunning);
    }

    [Theory]
    [InlineData("Untagged", 3f)]
    [InlineData("NotCollidesWithFinger", 0f)]
    [InlineData("Ceiling", 0f)]
    public void A_finger_stops_on_a_platform_under_it_unless_the_platform_is_one_it_passes(string tag, float lowest)
    {
        Load($$"""
              - { name: Shelf, tag: {{tag}}, layer: StaticPlatform, position: [0, 2.9], components: [{ BoxCollider: { size: [3, 0.2] } }] }
            """);
        Visit(inside: true);
        float min = float.PositiveInfinity;
        // A hundred steps are 2 s, enough for the whole descent of 1.02 s and most of a press. The
        // shelf's top is at y 3, so a finger it stops gets no lower than 3 above its rest.
        for (int i = 0; i < 100; i++) { host.Step(); min = MathF.Min(min, Height); }
        Assert.Equal(lowest, min, 0.05f);
    }

    [Fact]
    public void A_move_of_no_length_casts_no_ray()
    {
        Load("""
              - { name: Shelf, layer: StaticPlatform, position: [0, 20], components: [{ BoxCollider: { size: [3, 0.2] } }] }
            """);
        host.Step();
        var at = host.Get<RigidBody>("Finger0").Position;
        Finger.CheckCanMove(at);
        // Negative infinity means that no platform limits the finger yet.
        Assert.Equal(float.NegativeInfinity, Finger.MinY);
        Finger.CheckCanMove(at with { Y = 0 });
        // The shelf's top is 20 plus half of its 0.2 thickness, and the body stops Rest above
        // that.
        Assert.Equal(20.1f + Rest, Finger.MinY, 0.01f);
    }

    [Fact]
    public void After_its_tip_kills_the_bug_the_finger_stays_still_and_silent()
    {
        Load("""
              - template: bug
                position: [0, 0.4]
            """);
        int deaths = 0;
        host.Get<LevelManager>("LevelManager").LevelEndAnimationStarted.Add(() => deaths++);
        host.StepSeconds(1.2f);
        Assert.True(Finger.KilledBug);
        Assert.Equal(1, deaths);
        float at = Height;
        int voices = Mixer.ActiveVoices;
        host.StepSeconds(3f);
        // Compared without tolerance: any movement at all during the three seconds fails. Voices
        // may only drop, since the short moving clip can run out.
        Assert.Equal(at, Height);
        Assert.True(Mixer.ActiveVoices <= voices);
        Assert.Equal(1, deaths);
    }
}
