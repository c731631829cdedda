/*
 * Checks clips whose samples are made later than the clip object itself: prepared by AudioLibrary
 * on workers, deferred with AudioClip.Later, or announced by shape with AudioClip.OnFirstUse.
 * Delayed or 16-bit sound is compared with a directly made float clip, and counters in the makers
 * show how often they ran. Playback goes through an Engine with a memory output, and objects join
 * whichever engine is current, so tests that need another engine create it before their
 * SceneObjects.
 */
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Audio;

/// <summary>Clips made on worker threads, and songs held as 16-bit samples: the same sound, never a half-made clip.</summary>
public sealed class BackgroundSynthesisTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// One second of samples, so a ramp's level equals its playback time in seconds.
    /// </summary>
    private const int RampFrames = AudioMixer.SampleRate;

    private readonly Engine engine = new();
    private readonly MemoryAudioOutput output = new();

    public BackgroundSynthesisTests() => engine.AddSystem(new AudioSystem(output));

    /// <summary>Sample n is n / frames: the output tells the playback position.</summary>
    private static AudioClip Ramp() =>
        new("ramp", Enumerable.Range(0, RampFrames).Select(i => i / (float)RampFrames).ToArray(), 1, AudioMixer.SampleRate);

    private static AudioSource Source(AudioClip clip, float pitch = 1f)
    {
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Pitch = pitch;
        return src;
    }

    [Theory]
    [InlineData("music_menu", true)]
    [InlineData("jump", false)]
    public void A_clip_made_in_the_background_sounds_as_one_made_at_once(string name, bool song)
    {
        var library = new AudioLibrary(new ContentDatabase(GameHost.FindContentRoot())) { MakesInBackground = true };
        // The two names without a usable recipe must neither throw here nor keep the valid one
        // from being made.
        library.Prepare(new[] { name, "not_a_recipe", "../escape" });
        var clip = library.Get(name);
        var direct = AudioLibrary.Synthesize(library.ReadRecipe(name));
        var made = clip.Samples;
        Assert.Equal((direct.Channels, direct.SampleRate, direct.Frames), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(song, clip.Is16Bit);
        if (!song)
        {
            Assert.True(made.SequenceEqual(direct.Samples), "a sound keeps its float samples exactly");
            return;
        }
        // A song differs by its rounding to 16 bits only: half a step at most, nothing clipped.
        float worst = 0;
        for (int i = 0; i < made.Length; i++) worst = MathF.Max(worst, MathF.Abs(made[i] - direct.Samples[i]));
        // Rounding to the nearest step is off by half a step at most; the extra 1e-7 absorbs float
        // error. The peak comparison that follows would expose clipping.
        Assert.InRange(worst, 0f, AudioClip.Pcm16Step * 0.5f + 1e-7f);
        Assert.Equal(AudioLevels.Peak(direct.Samples), AudioLevels.Peak(made), 4);
    }

    [Fact]
    public async Task A_clip_played_before_it_is_made_waits_silently_and_then_plays_from_its_start()
    {
        using var gate = new ManualResetEventSlim();
        // The maker blocks on the gate, which keeps the clip unfinished for as long as the three
        // frames below need it to be.
        var clip = AudioClip.Later("late", () => { gate.Wait(); return Ramp(); });
        var worker = Task.Run(clip.MakeNow);
        var src = Source(clip);
        src.Play();
        for (int i = 0; i < 3; i++) engine.RunFrame(Frame);
        Assert.False(clip.IsReady);
        Assert.True(src.IsPlaying, "the play request is kept");
        Assert.Equal(0f, output.Peak(0, output.Frames));

        gate.Set();
        // Waits until the samples exist, so that the next frame is certain to find the clip ready.
        await worker;
        int from = output.Frames;
        engine.RunFrame(Frame);
        Assert.Equal(0f, output.Left(from));
        // A clip that had run on silently during the wait would be three frames further along;
        // sample 500 of the ramp here shows that it started from 0.
        Assert.Equal(500f / RampFrames, output.Left(from + 500), 5);
    }

    [Fact]
    public void A_clip_nobody_makes_ahead_is_timed_by_its_shape_unheard_and_made_when_first_heard()
    {
        int made = 0;
        // The tuple announces frames, channels and sample rate, which lets a clip be timed without
        // its samples. Both tones share the made counter.
        AudioClip Tone() => AudioClip.OnFirstUse("tone", () => { made++; return Ramp(); }, (RampFrames, 1, AudioMixer.SampleRate));

        // A mixer that renders makes it at once and plays it from its first sample.
        var heard = Tone();
        Source(heard).Play();
        engine.RunFrame(Frame);
        Assert.Equal((true, 1), (heard.IsReady, made));
        Assert.Equal(500f / RampFrames, output.Left(500), 5);

        // Nobody hears a headless host: the clip plays its length and ends, and is never made.
        // (Objects made from here on belong to the newest engine.)
        var quiet = new Engine();
        quiet.AddSystem(new AudioSystem(NullAudioOutput.Instance));
        var unheard = Tone();
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = unheard;
        src.Play();
        Assert.Equal(1f, unheard.Length, 4);
        // 59 frames are 0.983 s, just inside the one-second clip, and two more make 1.017 s, just
        // past it.
        for (int i = 0; i < 59; i++) quiet.RunFrame(Frame);
        Assert.True(src.IsPlaying, "still within its second");
        for (int i = 0; i < 2; i++) quiet.RunFrame(Frame);
        Assert.False(src.IsPlaying, "ended after its second, as a made clip would");
        // The count of 1 comes from the heard tone; the unheard one added nothing.
        Assert.Equal((false, 1), (unheard.IsReady, made));

        // A maker that breaks the shape it announced is refused, not played out of step.
        var liar = AudioClip.OnFirstUse("liar", Ramp, (RampFrames / 2, 1, AudioMixer.SampleRate));
        Assert.Throws<InvalidDataException>(() => liar.MakeNow());
    }

    [Fact]
    public void Reading_a_clip_nobody_has_made_makes_it_once_and_a_failure_reaches_every_reader()
    {
        int calls = 0;
        var clip = AudioClip.Later("lazy", () => { Interlocked.Increment(ref calls); return Ramp(); });
        // Eight parallel reads race for the first use, and the maker must run for one of them
        // while the others get its result.
        Parallel.For(0, 8, _ => Assert.Equal(RampFrames, clip.Frames));
        Assert.Equal(1, calls);

        int failures = 0;
        var broken = AudioClip.Later("broken", () => { failures++; throw new InvalidOperationException("no samples"); });
        Assert.Throws<InvalidOperationException>(() => broken.Frames);
        Assert.Throws<InvalidOperationException>(() => broken.Length);
        // The second read throws without running the maker again, so a failure is kept and not
        // retried.
        Assert.Equal(1, failures);
        Assert.False(broken.IsReady);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.37f)]
    public void A_16_bit_clip_mixes_as_its_float_original_to_within_a_step(int channels, float pitch)
    {
        var samples = new float[AudioMixer.SampleRate / 2 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.031f) * MathF.Cos(i * 0.0007f);
        var mixes = new List<float[]>();
        foreach (var clip in new[] { new AudioClip("float", samples, channels, 22050), AudioClip.Pcm16("packed", samples, channels, 22050) })
        {
            // A separate engine per clip starts both mixes from the same state and keeps the first
            // source out of the second mix. It has to be current before the SceneObject is made.
            var own = new Engine();
            var heard = new MemoryAudioOutput();
            own.AddSystem(new AudioSystem(heard));
            own.MakeCurrent();
            var src = new SceneObject("speaker").AddComponent<AudioSource>();
            src.Clip = clip;
            src.Pitch = pitch;
            src.Play();
            for (int i = 0; i < 10; i++) own.RunFrame(Frame);
            mixes.Add(heard.Samples.ToArray());
        }
        Assert.Equal(mixes[0].Length, mixes[1].Length);
        // Two silent mixes would also match, so the float mix must first prove audible; the
        // samples peak near 0.5.
        Assert.True(mixes[0].Max(MathF.Abs) > 0.4f, "the clip was heard");
        for (int i = 0; i < mixes[0].Length; i++) Assert.InRange(mixes[1][i] - mixes[0][i], -AudioClip.Pcm16Step, AudioClip.Pcm16Step);
    }
}
