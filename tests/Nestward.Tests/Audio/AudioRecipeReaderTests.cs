/*
 * Checks that recipe text is parsed into the right objects and that mistakes are reported with
 * their place and cause. Faulty sounds are written out as whole documents with an exact expected
 * line. Faulty songs are made by one replacement in the valid Song text, so the edit is the only
 * possible cause of the error. The last test parses Song unchanged, which proves that the base is
 * valid.
 */
using Nestward.Platform.Audio;
using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;

namespace Nestward.Tests.Audio;

public sealed class AudioRecipeReaderTests
{
    /// <summary>
    /// Only the path that errors should name; the text is passed to the reader directly.
    /// </summary>
    private const string File = "content/audio/test.yaml";
    private static readonly ContentContext Ctx = new(new ContentDatabase("."), File);

    /// <summary>
    /// The result is an object because the recipe's "kind" decides its type.
    /// </summary>
    private static object Parse(string yaml) => AudioRecipeReader.Parse(yaml, "test", Ctx);

    /// <summary>
    /// The music cases replace exact pieces of this text. If a piece no longer matches, Replace
    /// changes nothing, the song parses and the case fails for want of an exception.
    /// </summary>
    private const string Song = """
        kind: music
        tempo: 120
        instruments:
          bell: { wave: sine, decay: 0.5, sustain: 0 }
        sections:
          a:
            chords: "C | G/B"
            tracks:
              - { instrument: bell, notes: "C5:1 r:1 E5+G5:2" }
        form: [a]
        """;

    [Theory]
    [InlineData("kind: sound\nlayers:\n  - { wave: sine, frq: 440 }", 3, "test layer 1 has no field 'frq'")]
    [InlineData("kind: sound\nlayers:\n  - { wave: sinus }", 3, "'wave': 'sinus' is not a Waveform (one of Sine, Triangle, Square, Saw, Noise)")]
    [InlineData("kind: sound\nlayers:\n  - { note: H4 }", 3, "'note' 'H4' is not a note name")]
    [InlineData("kind: sound\nlayers:\n  - { freq: -5 }", 3, "'freq': -5 is out of range (it must be between 1 and 20000)")]
    [InlineData("kind: sound\nloop: true\nlayers:\n  - { freq: 100 }", 1, "a loop needs a 'length'")]
    [InlineData("kind: sound\nlayers: []", 2, "'layers' is empty")]
    [InlineData("kind: noise", 1, "'kind' is 'noise'; expected sound or music")]
    [InlineData("layers: []", 1, "needs 'kind'")]
    public void Bad_sound_recipes_name_the_file_the_line_and_the_field(string yaml, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Parse(yaml));
        Assert.Equal(File, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("chords: \"C | G/B\"", "chords: \"C | Gxx\"", "chord 'Gxx' in bar 2 is not a chord")]
    [InlineData("instrument: bell, notes", "instrument: horn, notes", "instrument 'horn' is not in 'instruments'")]
    [InlineData("\"C5:1 r:1 E5+G5:2\"", "\"C5:1 r:1 E5+Q5:2\"", "'Q5' in 'E5+Q5:2' is not a note name")]
    [InlineData("\"C5:1 r:1 E5+G5:2\"", "\"C5:0\"", "needs a positive length")]
    [InlineData("notes: \"C5:1 r:1 E5+G5:2\"", "arp: \"0 x\"", "arp step 'x' must be")]
    [InlineData("notes: \"C5:1 r:1 E5+G5:2\"", "drums: \"X.q\"", "drum step 'q' must be")]
    [InlineData("notes: \"C5:1 r:1 E5+G5:2\"", "notes: \"C5\", hold: chords", "give exactly one of notes, arp, hold or drums")]
    [InlineData("form: [a]", "form: [a, b]", "'form' names section 'b'")]
    [InlineData("tempo: 120", "tempo: 120\nloudness: 3", "test has no field 'loudness'")]
    public void Bad_music_names_the_problem(string from, string to, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Parse(Song.Replace(from, to)));
        Assert.StartsWith(File + ":", e.Message);
        // The edits fall in different places, so only the presence of a line is checked; exact
        // lines are covered by the sound cases.
        Assert.True(e.Line > 0);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_song_reads_into_sections_tracks_and_chords()
    {
        var m = Assert.IsType<MusicScore>(Parse(Song));
        var a = m.Sections["a"];
        // Two bars of four beats. At 120 beats a minute a beat lasts 0.5 s, which gives the 4
        // seconds below.
        Assert.Equal(8, a.Beats);
        Assert.Equal(4.0, m.TotalSeconds, 6);
        // The bass is a pitch class counted in semitones from C = 0, so B is 11.
        Assert.Equal(11, a.Chords[1].Chord.Bass); // G/B: B in the bass
        var notes = a.Tracks[0].Notes;
        // Pitches are MIDI note numbers with C5 as 72, so E5 is 76 and G5 is 79.
        Assert.Equal(new[] { 72 }, notes[0].Pitches);
        // A rest stays in the list as a note without pitches, so the notes after it keep their
        // place in time.
        Assert.Empty(notes[1].Pitches);
        Assert.Equal(new[] { 76, 79 }, notes[2].Pitches);
        Assert.Equal(2, notes[2].Beats);
    }
}
