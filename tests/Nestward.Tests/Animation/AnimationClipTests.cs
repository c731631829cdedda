/*
 * Plays clips written as inline YAML and checks what they do to the scene: events fired, tracks
 * sampled, listeners told and warnings logged. AnimationFixtures.Play builds an engine with one
 * object that carries an AnimProbe and the animator; the tests then step it with fixed frame times
 * and read the probe, the transform or the log. The first frame only enters the state, at time 0,
 * so N frames of length d reach (N - 1) × d. The expected numbers throughout depend on that.
 */
using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Animation;

[Collection(Serial.Name)]
public sealed class AnimationClipTests
{
    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single braces of the YAML event
    /// stay literal. The flag is spelled out because a C# bool would print as "True" or "False".
    /// </summary>
    private static string EventAtHalfSecond(bool loop) => $$"""
        states:
          - name: play
            clip:
              length: 1
              loop: {{(loop ? "true" : "false")}}
              events: [{ time: 0.5, method: Ping }]
        """;

    /// <summary>
    /// Twelve frames of 0.3 s are eleven steps and reach 3.3 s, past 0.5, 1.5 and 2.5 but short of
    /// 3.5, hence 3. In the last row the single step ends exactly at 2.5, so an event on the end of
    /// a step counts in that step.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 20, 1)]   // passes it in small steps
    [InlineData(false, 0.25f, 8, 1)]   // a frame lands exactly on it
    [InlineData(false, 0.3f, 6, 1)]    // 0.3 -> 0.6 steps over it
    [InlineData(false, 0.75f, 3, 1)]   // one frame from 0 to 0.75 jumps over it
    [InlineData(true, 0.3f, 12, 3)]    // 3.3 s of a 1 s loop: once per iteration
    [InlineData(true, 2.5f, 2, 3)]     // one frame over two and a half iterations
    public void An_event_at_half_a_second_fires_once_each_time_the_clip_passes_it(bool loop, float frame, int frames, int expected)
    {
        var (engine, _, probe) = AnimationFixtures.Play(EventAtHalfSecond(loop));
        engine.Frames(frames, frame);
        Assert.Equal(expected, probe.Calls.Count(c => c == "Ping"));
    }

    [Fact]
    public void An_event_fires_in_the_frame_that_passes_it_and_not_before()
    {
        var (engine, _, probe) = AnimationFixtures.Play(EventAtHalfSecond(loop: false));
        engine.Frames(3, 0.2f);   // time 0, 0.2, 0.4
        Assert.Empty(probe.Calls);
        engine.RunFrame(0.2f);    // 0.6
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void Events_pass_their_argument_and_reach_every_component_with_the_method()
    {
        var (engine, _, probe) = AnimationFixtures.Play("""
            states:
              - name: play
                clip:
                  length: 1
                  events:
                    - { time: 0, method: Ping }
                    - { time: 0.1, method: Count, arg: 2 }
                    - { time: 0.2, method: Hit, arg: 1.5 }
                    - { time: 0.3, method: Hit, arg: 3 }
                    - { time: 0.4, method: Say, arg: "7" }
            """, obj => obj.AddComponent<AnimEcho>());
        var echo = probe.Object.GetComponent<AnimEcho>()!;
        // Six frames reach 0.5 s, just past the last event at 0.4. The event at time 0 has to fire
        // on the entering frame.
        engine.Frames(6, 0.1f);

        // The argument takes the type of the receiving method: 2 arrives as an int, a bare 3 as a
        // float for Hit, and the quoted "7" stays text for Say.
        Assert.Equal(new[] { "Ping", "Count 2", "Hit 1.5", "Hit 3", "Say 7" }, probe.Calls);
        // AnimEcho shares only Ping with the probe, so one of the five events reaches it.
        Assert.Equal(1, echo.Pings);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_when_the_animator_binds()
    {
        // Opened before Play, so a warning is caught at whatever point the animator binds.
        using var log = Log.Capture();
        var (engine, _, _) = AnimationFixtures.Play("""
            states:
              - { name: play, clip: { length: 1, events: [{ time: 0.5, method: ThrowBug }] } }
            """);
        // Ten frames reach 0.9 s and pass the event at 0.5, so the single warning also shows that
        // it is not repeated when the event falls due.
        engine.Frames(10, 0.1f);
        Assert.Single(log.Texts, t => t.Contains("no component has a public method 'ThrowBug'"));
    }

    [Fact]
    public void Tracks_write_hand_computed_values_to_the_transform_a_child_and_component_members()
    {
        // The child Glow is added by the build callback, which runs before the animator is added,
        // so tracks with a path to it have a target.
        var (engine, animator, probe) = AnimationFixtures.Play("""
            states:
              - name: play
                clip:
                  length: 1
                  tracks:
                    - { property: position, keys: [[0, [0, 0]], [1, [2, 4]]] }
                    - { property: rotation, keys: [[0, 0], [1, 90]] }
                    - { property: scale, keys: [[0, 1], [1, [3, 1]]] }
                    - { property: active, path: Glow, keys: [[0, false], [0.5, true]] }
                    - { property: position, path: Glow, keys: [[0, [1, 1]]] }
                    - { component: AnimProbe, property: glow, keys: [[0, 0, 0, 0], [1, 1, 0, 0]] }
                    - { component: AnimProbe, property: steps, keys: [[0, 0], [1, 10]] }
                    - { component: AnimProbe, property: lit, keys: [[0, true], [0.75, false]] }
                    - { component: AnimProbe, property: tint, keys: [[0, "#000000"], [1, "#ffffff"]] }
                    - { component: AnimProbe, property: offset.y, keys: [[0, 0], [1, -2]] }
                    - { component: AnimProbe, property: picture, keys: [[0, pic_a], [0.5, pic_b]] }
            """, obj => new SceneObject("Glow").Transform.SetParent(obj.Transform, false));
        var glow = animator.Object.FindChild("Glow")!;

        engine.Frames(2, 0.25f); // time 0.25
        // Values that cannot be blended hold their last key: at 0.25 the keys at 0.5 for active
        // and picture have not taken effect.
        Assert.False(glow.ActiveSelf);
        Assert.Equal(new AnimPicture("pic_a"), probe.Picture);

        engine.RunFrame(0.25f);  // time 0.5
        var t = animator.Transform;
        // Halfway between (0, 0) and (2, 4).
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        Assert.Equal(45f, t.LocalRotation, 1e-4f);
        Assert.Equal(new Vector2(2, 1), t.LocalScale);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(new Vector3(1, 1, 0), glow.Transform.LocalPosition);
        Assert.Equal(0.5f, probe.Glow, 1e-6f);   // flat tangents: smoothstep, 0.5 at the middle
        Assert.Equal(5, probe.Steps);
        // The key that turns it off is at 0.75, so the value from time 0 still holds.
        Assert.True(probe.Lit);
        Assert.Equal(0.5f, probe.Tint.R, 1e-6f);
        // The colours in the keys give no alpha, and it reads as fully opaque.
        Assert.Equal(1f, probe.Tint.A);
        // The track names one part of the vector, offset.y, which runs from 0 to -2 and so is at
        // -1 halfway.
        Assert.Equal(-1f, probe.Offset.Y, 1e-6f);
        Assert.Equal(new AnimPicture("pic_b"), probe.Picture);

        engine.RunFrame(0.125f); // time 0.625: 3s² − 2s³, ahead of a straight line's 0.625
        // With s = 0.625 this is 3 × 0.390625 − 2 × 0.244140625 = 0.68359375.
        Assert.Equal(0.68359375f, probe.Glow, 1e-5f);

        engine.Frames(4, 0.25f); // past the end of a clip that does not loop: the last keys hold
        Assert.Equal(new Vector3(2, 4, 0), t.LocalPosition);
        Assert.False(probe.Lit);
        Assert.Equal(10, probe.Steps);
    }

    [Fact]
    public void A_looping_clip_samples_its_tracks_within_the_current_iteration()
    {
        var (engine, animator, _) = AnimationFixtures.Play("""
            states:
              - { name: spin, clip: { length: 1, loop: true, tracks: [{ property: rotation, keys: [[0, 0], [1, 360]] }] } }
            """);
        engine.Frames(7, 0.25f); // 1.5 s
        // 1.5 s is 0.5 s into the second iteration, half of 360. Without the wrap the last key
        // would hold at 360.
        Assert.Equal(180f, animator.Transform.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Components_that_listen_hear_each_advance_after_the_values_are_written()
    {
        var (engine, _, probe) = AnimationFixtures.Play("""
            states:
              - { name: move, clip: { length: 1, tracks: [{ property: position, keys: [[0, [0, 0]], [1, [1, 0]]] }] } }
            """, obj => obj.AddComponent<AnimAppliedProbe>());
        engine.Frames(3, 0.5f);
        // Each entry is the position of the same frame. A call made before the values were written
        // would lag one frame behind and see 0, 0, 0.5.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, probe.Object.GetComponent<AnimAppliedProbe>()!.SeenX);
    }

    [Fact]
    public void A_track_whose_target_is_missing_warns_and_the_rest_still_play()
    {
        using var log = Log.Capture();
        var (engine, animator, _) = AnimationFixtures.Play("""
            states:
              - name: play
                clip:
                  length: 1
                  tracks:
                    - { property: active, path: Nowhere, keys: [[0, true]] }
                    - { component: AnimEcho, property: pings, keys: [[0, 1]] }
                    - { property: rotation, keys: [[0, 30]] }
            """);
        engine.RunFrame(0.1f);
        // The valid track stands after the two broken ones, so it plays only if those are skipped
        // one by one. Its lone key applies from the first frame.
        Assert.Equal(30f, animator.Transform.LocalRotation);
        Assert.Contains(log.Texts, t => t.Contains("'Nowhere', which is not a child"));
        // The object has no AnimEcho, since no build callback adds one. The YAML says pings, while
        // the warning gives the name in the member's own spelling.
        Assert.Contains(log.Texts, t => t.Contains("AnimEcho.Pings"));
    }
}
