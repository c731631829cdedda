/*
 * Checks synthesized audio by measuring the samples it yields, not by comparing it with stored
 * clips. Synth parses a YAML recipe and renders it in one go; Frequency then reads the pitch back
 * from zero crossings, and AudioLevels supplies peaks and the jump at the loop point. The last two
 * theories produce no sound: they check which note numbers a parsed chord symbol is voiced with.
 * Tests share only the read context, so they can run in any order.
 */
using Nestward.Platform.Audio;
using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;

namespace Nestward.Tests.Audio;

public sealed class SynthesisTests
{
    private static readonly ContentContext Ctx = new(new ContentDatabase("."), "content/audio/test.yaml");

    private static AudioClip Synth(string yaml) => AudioLibrary.Synthesize(AudioRecipeReader.Parse(yaml, "test", Ctx));

    /// <summary>Frequency from upward zero crossings of one channel over frames [from, to).</summary>
    private static double Frequency(AudioClip clip, int from, int to)
    {
        // Samples are interleaved, so frame i of the first channel sits at i * ch. Fewer than two
        // crossings leave last equal to first, and the 0 / 0 gives NaN, which fails the range
        // checks of the callers.
        var s = clip.Samples;
        int ch = clip.Channels, crossings = 0, first = -1, last = -1;
        for (int i = from + 1; i < to; i++)
        {
            if (s[(i - 1) * ch] < 0 && s[i * ch] >= 0)
            {
                // The first crossing only starts the clock, so crossings counts whole periods
                // between first and last: three crossings at frames 100, 200 and 300 are two
                // periods in 200 frames, 220.5 Hz at 44100.
                if (first < 0) first = i; else crossings++;
                last = i;
            }
        }
        return crossings * (double)clip.SampleRate / (last - first);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("triangle")]
    [InlineData("square")]
    [InlineData("saw")]
    public void A_layer_sounds_at_its_note(string wave)
    {
        var clip = Synth($"kind: sound\nlayers:\n  - {{ wave: {wave}, note: A4, attack: 0.01, sustain: 1, duration: 0.5, lowpass: 600 }}");
        // Frames 4410 to 17640 are 0.1 s to 0.4 s at 44100 Hz, past the 0.01 s attack and before
        // the note's end at 0.5 s. A4 is 440 Hz.
        Assert.InRange(Frequency(clip, 4410, 17640), 439, 441);
    }

    [Fact]
    public void A_sweep_ends_at_its_end_frequency()
    {
        var clip = Synth("kind: sound\nlayers:\n  - { freq: 200, freq_end: 800, sweep_time: 0.1, sustain: 1, duration: 0.5 }");
        // The first 800 frames are 18 ms of the 0.1 s sweep, so the mean pitch is still near 200
        // Hz. The second window opens at 0.2 s, when the sweep is long over.
        Assert.InRange(Frequency(clip, 0, 800), 190, 260);
        Assert.InRange(Frequency(clip, 8820, 17640), 798, 802);
    }

    [Fact]
    public void A_sound_ends_in_silence_and_starts_from_it()
    {
        var clip = Synth("kind: sound\nlayers:\n  - { wave: saw, freq: 300, attack: 0.002, decay: 0.1, sustain: 0.5, duration: 0.2, release: 0.05 }");
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 1e-3f);
        Assert.Equal(SoundRecipe.DefaultPeakDb, AudioLevels.ToDb(AudioLevels.Peak(s)), 2);
    }

    [Fact]
    public void A_looping_sound_runs_from_its_end_into_its_start()
    {
        // 97 Hz does not fit a whole number of cycles into 0.5 s: only the cross-fade can make it seamless.
        var clip = Synth("kind: sound\nlength: 0.5\nloop: true\nlayers:\n  - { wave: saw, freq: 97, lowpass: 2000, sustain: 1 }");
        // 0.5 s × 44100 = 22050: the cross-fade must not change the length of the loop.
        Assert.Equal(22050, clip.Frames);
        Assert.InRange(AudioLevels.LoopJump(clip.Samples, 1), 0f, 1.5f);
    }

    [Fact]
    public void Written_notes_sound_at_their_beat_and_a_ringing_end_folds_onto_the_start()
    {
        // 120 bpm: a beat is 0.5 s. A5 on beat 3 of 4 rings 0.6 s past the bar's end.
        var clip = Synth("""
            kind: music
            tempo: 120
            sample_rate: 44100
            humanize: 0
            instruments:
              bell: { wave: sine, attack: 0.001, decay: 5, sustain: 1, release: 0.6 }
            sections:
              a: { chords: "C", tracks: [ { instrument: bell, notes: "r:3 A5:1" } ] }
            form: [a]
            """);
        // Four beats of 0.5 s make 2.0 s. The 0.6 s release must not lengthen the clip, as it is
        // folded onto the start.
        Assert.Equal(2.0f, clip.Length, 3);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(Frequency(clip, 66150, 88200), 878, 882);
        // Frames 0.7 s to 1.5 s: after the folded release, before the note.
        Assert.True(AudioLevels.Peak(clip.Samples[(2 * 30870)..(2 * 66100)]) < 1e-3f, "silent between the folded tail and the note");
        Assert.True(AudioLevels.Peak(clip.Samples[..(2 * 4410)]) > 0.05f, "the release rings on at the start of the next round");
    }

    /// <summary>
    /// G7 has four notes for three previous voices: 67 stays, 60 and 64 each have a neighbour one
    /// semitone away (59 and 65), and 62 is the added voice.
    /// </summary>
    [Theory]
    [InlineData("C", 60, null, new[] { 55, 60, 64 })]          // first chord: centred on C4
    [InlineData("F", 60, new[] { 60, 64, 67 }, new[] { 60, 65, 69 })] // C → F: C stays, E→F, G→A
    [InlineData("G7", 60, new[] { 60, 64, 67 }, new[] { 59, 62, 65, 67 })]
    public void Near_voicing_moves_the_voices_least(string chord, int around, int[]? previous, int[] expected)
    {
        Assert.True(ChordSymbol.TryParse(chord, out var c));
        Assert.Equal(expected, c.NearVoicing(around, previous));
    }

    /// <summary>
    /// For G/B the bass is the note after the slash: B at 47, the one nearest to 48, with D and G
    /// stacked above it.
    /// </summary>
    [Theory]
    [InlineData("G/B", 48, new[] { 47, 50, 55 })]
    [InlineData("Am7", 45, new[] { 45, 48, 52, 55 })]
    [InlineData("Fmaj7", 41, new[] { 41, 45, 48, 52 })]
    public void Root_voicing_puts_the_bass_note_at_the_bottom(string chord, int around, int[] expected)
    {
        Assert.True(ChordSymbol.TryParse(chord, out var c));
        Assert.Equal(expected, c.RootVoicing(around));
    }
}
