/*
 * Checks how an audio source's settings and calls turn into sound, by playing synthetic clips
 * through an engine and its mixer into an in-memory output. The constructor connects the audio
 * system to that output; a test then makes a source with Source, moves time on with Frames, and
 * reads back samples or the source's clock. Flat clips expose the gain and Ramp clips the
 * position, so the expected values are plain products or fractions. The output gathers samples
 * until it is cleared, so tests call Clear where an index must count from a certain moment.
 */
using System.Numerics;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Audio;

/// <summary>
/// AudioListener and the current engine are static state; xUnit does not run the tests of one
/// collection in parallel, so those in this one cannot change it under each other.
/// </summary>
[Collection(Serial.Name)]
public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60f;
    private const float Level = 0.5f;

    private readonly Engine engine = new();
    private readonly MemoryAudioOutput output = new();
    private readonly AudioSystem audio;

    public AudioSourceTests()
    {
        audio = engine.AddSystem(new AudioSystem(output));
    }

    /// <summary>A clip whose every sample is the same, so the output shows the gain directly.</summary>
    private static AudioClip Flat(float seconds = 2f, float level = Level) =>
        new("flat", Enumerable.Repeat(level, (int)(seconds * AudioMixer.SampleRate)).ToArray(), 1, AudioMixer.SampleRate);

    /// <summary>A clip whose sample n is n / frames: the output tells the playback position.</summary>
    private static AudioClip Ramp(int frames = AudioMixer.SampleRate) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, AudioMixer.SampleRate);

    /// <summary>
    /// The object is created without naming an engine, so it belongs to the current one. The setup
    /// runs after the clip is set and before the test plays anything, so the first mixed sample
    /// already has the wanted settings.
    /// </summary>
    private AudioSource Source(AudioClip clip, Action<AudioSource>? setup = null)
    {
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        setup?.Invoke(src);
        return src;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(Frame);
    }

    /// <summary>Level of the last frame's output (the right channel equals the left for mono clips).</summary>
    private float LastLevel() => output.Left(output.Frames - 1);

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, Level)]
    public void Listener_volume_zero_silences_a_source_unless_it_ignores_it(bool ignore, float expected)
    {
        var src = Source(Flat(), s => s.IgnoreListenerVolume = ignore);
        audio.ListenerVolume = 0;
        src.Play();
        Frames(3);
        Assert.Equal(expected, output.Peak(0, output.Frames), 4);
        // Silence from the volume must not end playback: even the muted source still counts as
        // playing.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Listener_volume_scales_what_is_heard_and_the_facade_reaches_it()
    {
        var src = Source(Flat());
        AudioListener.Volume = 0.5f;
        src.Play();
        Frames(3);
        Assert.Equal(0.5f, audio.ListenerVolume);
        // 0.5 from the clip times 0.5 from the listener gives 0.25.
        Assert.Equal(Level * 0.5f, LastLevel(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Listener_pause_holds_a_source_unless_it_ignores_the_pause(bool ignore)
    {
        var src = Source(Flat(), s => s.IgnoreListenerPause = ignore);
        src.Play();
        Frames(2);
        float before = src.Time;
        AudioListener.Pause = true;
        // Dropping the two frames heard before the pause lets the peak below cover paused time
        // alone.
        output.Clear();
        Frames(6);
        if (ignore)
        {
            // Six frames have run, but five are demanded, less a millisecond: one frame of slack
            // for when the clock is updated.
            Assert.True(src.Time > before + 5 * Frame - 1e-3f);
            Assert.Equal(Level, LastLevel(), 4);
        }
        else
        {
            Assert.Equal(before, src.Time);
            // The peak starts at sample 0, so a held source must fall silent with the first paused
            // frame, without a tail.
            Assert.Equal(0f, output.Peak(0, output.Frames));
        }
        Assert.True(src.IsPlaying, "a source held by the listener still counts as playing");

        AudioListener.Pause = false;
        Frames(3);
        Assert.Equal(Level, LastLevel(), 4);
    }

    [Fact]
    public void A_one_shot_at_half_plays_at_half_volume_and_one_shots_overlap()
    {
        var src = Source(Flat());
        src.PlayOneShot(Flat(), 0.5f);
        Frames(1);
        Assert.Equal(Level * 0.5f, LastLevel(), 4);

        src.PlayOneShot(Flat(), 1f);
        Frames(1);
        // The first one-shot still sounds, as its clip lasts two seconds, so the levels add up:
        // 0.25 + 0.5 = 0.75.
        Assert.Equal(Level * 1.5f, LastLevel(), 4);
        Assert.False(src.IsPlaying, "one-shots do not make the clip play");
    }

    [Fact]
    public void A_one_shot_follows_the_source_volume()
    {
        var src = Source(Flat(), s => s.Volume = 0.5f);
        src.PlayOneShot(Flat(), 0.5f);
        Frames(1);
        // Clip level, source volume and one-shot scale multiply: 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(Level * 0.25f, LastLevel(), 4);
    }

    [Fact]
    public void A_paused_source_resumes_where_it_stopped()
    {
        var clip = Ramp();
        var src = Source(clip);
        src.Play();
        Frames(10);
        src.Pause();
        float at = src.Time;
        Assert.False(src.IsPlaying);
        // Ten more frames pass while paused; the clock must not move, or the resume would skip
        // part of the clip.
        Frames(10);
        Assert.Equal(at, src.Time);

        output.Clear();
        src.Play();
        Frames(1);
        // The first sample after resuming is the clip's sample where it paused (its gain ramps in
        // from 0, so look at the end of the frame: position at + one frame).
        Assert.Equal(at + Frame, src.Time, 3);
        // The ramp lasts one second, so its level equals the position in seconds: ten frames plus
        // one is about 0.183. Two decimals leave room for the last sample lying just before the
        // frame's end.
        Assert.Equal((at + Frame) / clip.Length, LastLevel(), 2);
    }

    [Fact]
    public void UnPause_resumes_like_Play()
    {
        var src = Source(Ramp());
        src.Play();
        Frames(5);
        src.Pause();
        float at = src.Time;
        src.UnPause();
        Frames(1);
        Assert.Equal(at + Frame, src.Time, 3);
    }

    [Fact]
    public void A_stopped_source_starts_from_the_beginning()
    {
        var src = Source(Ramp());
        src.Play();
        Frames(10);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        // Sample 0 is now the first one after the restart, which the probe index below relies on.
        output.Clear();
        src.Play();
        Assert.Equal(0f, src.Time);
        Frames(1);
        Assert.Equal(Frame, src.Time, 3);
        // Past the old voice's fade-out only the new one sounds, at the clip's start.
        int probe = (int)(AudioMixer.StopFadeSeconds * AudioMixer.SampleRate) + 10;
        // Ramp sample n is n / SampleRate, so a voice that started over at 0 gives just this value
        // at the probe.
        Assert.Equal(probe / (float)AudioMixer.SampleRate, output.Left(probe), 4);
    }

    [Fact]
    public void Play_on_a_playing_source_starts_it_over()
    {
        var src = Source(Ramp());
        src.Play();
        Frames(10);
        src.Play();
        // No frame runs between the second Play and this check, so the clock must go back to 0
        // within the call.
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Setting_Time_while_stopped_is_where_Play_starts()
    {
        var src = Source(Ramp());
        src.Time = 0.5f;
        src.Play();
        Frames(1);
        Assert.Equal(0.5f + Frame, src.Time, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_that_ends_stops_playing_unless_it_loops(bool loop)
    {
        // Twelve frames are 0.2 s, twice the clip's length, so an unlooped clip has long ended and
        // a looped one has had to wrap.
        var src = Source(Flat(seconds: 0.1f), s => s.Loop = loop);
        src.Play();
        Frames(12);
        Assert.Equal(loop, src.IsPlaying);
        Assert.Equal(loop ? Level : 0f, LastLevel(), 4);
        // The clock wraps with the loop and stays within the clip instead of counting total
        // playing time.
        if (loop) Assert.InRange(src.Time, 0f, 0.1f);
    }

    [Fact]
    public void Stop_fades_out_within_a_few_milliseconds_and_frees_the_voice()
    {
        var src = Source(Flat());
        src.Play();
        src.PlayOneShot(Flat());
        Frames(2);
        output.Clear();
        src.Stop();
        Frames(1);
        int fade = (int)(AudioMixer.StopFadeSeconds * AudioMixer.SampleRate);
        // The clip's voice and the one-shot sounded together at 1.0 before Stop, so a first sample
        // above 0.5 shows a fade under way.
        Assert.True(output.Left(0) > 0.5f, "no cut to silence at the first sample");
        Assert.Equal(0f, output.Peak(fade, output.Frames));
        // Stop also ends one-shots: with either voice left, the count would not be 0.
        Assert.Equal(0, audio.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_volume_change_ramps_instead_of_jumping()
    {
        var src = Source(Flat());
        src.Play();
        Frames(2);
        output.Clear();
        src.Volume = 0f;
        Frames(1);
        float largestStep = 0;
        for (int i = 1; i < output.Frames; i++) largestStep = MathF.Max(largestStep, MathF.Abs(output.Left(i) - output.Left(i - 1)));
        // A jump from 0.5 to 0 would show as a single step of 0.5; the ramp must spread it thinly,
        // yet be down to 0 by the end of the same frame.
        Assert.True(largestStep < 0.01f, $"step {largestStep}");
        Assert.Equal(0f, LastLevel(), 4);
    }

    [Theory]
    [InlineData(0f, 1000f, 1f)]      // 2D: distance does not matter
    [InlineData(1f, 0.5f, 1f)]       // 3D inside the near distance
    [InlineData(1f, 5.5f, 0.5f)]     // 3D halfway between near 1 and far 10
    [InlineData(1f, 20f, 0f)]        // 3D beyond the far distance
    [InlineData(0.5f, 20f, 0.5f)]    // half 3D beyond the far distance
    public void Spatial_blend_fades_a_3d_source_with_distance_from_the_listener(float blend, float distance, float gain)
    {
        // Between near and far the gain falls in a straight line: at 5.5 it is (10 − 5.5) / (10 −
        // 1) = 0.5. The blend mixes that with the full 2D gain, so half 3D beyond the far distance
        // gives 0.5 × 1 + 0.5 × 0 = 0.5.
        var src = Source(Flat(), s => { s.SpatialBlend = blend; s.MinDistance = 1; s.MaxDistance = 10; });
        // The listener stands at (3, 4), off the origin, so a gain computed from the source's
        // position alone would fail.
        src.Transform.LocalPosition = new Vector3(3 + distance, 4, 0);
        audio.ListenerPosition = new Vector2(3, 4);
        src.Play();
        Frames(2);
        Assert.Equal(Level * gain, LastLevel(), 3);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_play_on_awake_starts_it_on_enable()
    {
        var obj = new SceneObject("radio");
        // The object is inactive while the clip and PlayOnAwake are set, so the source is first
        // enabled with both in place.
        obj.SetActive(false);
        var src = obj.AddComponent<AudioSource>();
        src.Clip = Flat();
        src.PlayOnAwake = true;
        obj.SetActive(true);
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // IsPlaying turns false at once, but the voice is counted as gone after a frame has been
        // mixed.
        Frames(1);
        Assert.Equal(0, audio.Mixer.ActiveVoices);
    }

    [Fact]
    public void Without_an_audio_system_a_source_is_silent_and_says_so_once()
    {
        using var log = Log.Capture();
        // The new engine becomes the current one, so the two sources below belong to an engine
        // without audio.
        var bare = new Engine();
        var a = new SceneObject("a").AddComponent<AudioSource>();
        var b = new SceneObject("b").AddComponent<AudioSource>();
        a.Clip = b.Clip = Flat();
        a.Play();
        b.Play();
        b.PlayOneShot(Flat());
        bare.RunFrame(Frame);
        Assert.False(a.IsPlaying);
        // Three calls on two sources leave one line, so the message is given once for the engine,
        // not per source or call.
        Assert.Single(log.Lines, l => l.Text.Contains("no AudioSystem"));
        // Makes the engine with the audio system current again after the bare one took its place.
        engine.MakeCurrent();
    }
}
