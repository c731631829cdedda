/*
 * Turns an audio recipe in YAML into an object tree that other code can synthesise; no sound is
 * made here. Parse reads 'kind' and hands the same ContentFields to the sound or the music reader,
 * which descend through layers, or through instruments, sections, tracks and notes. Nested
 * mappings get their own ContentFields, closed with Done once their fields have been read. Music
 * must be read in order: tracks look up instruments, and the form looks up sections. The class
 * keeps no state between calls, and a bad recipe throws instead of returning a partial result.
 */
using System.Globalization;
using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;

namespace Nestward.Platform.Audio;

/// <summary>
/// Reads content/audio/*.yaml: <c>kind: sound</c> (layers of synthesised voices) or
/// <c>kind: music</c> (instruments, sections of chords and tracks, a form). Every problem is a
/// <see cref="ContentException"/> naming the file, the line and the field.
/// </summary>
public static class AudioRecipeReader
{
    /// <summary>
    /// Serves two purposes: the limit on a sound's length, start, duration and sweep, and the limit
    /// on the summed length of a music form.
    /// </summary>
    private const double MaxSeconds = 600;
    /// <summary>
    /// Shared by a layer's start and end frequency and by the filter cutoffs of every voice.
    /// </summary>
    private const double MaxHz = 20000;
    /// <summary>
    /// The lower end of 'sample_rate' for both kinds; the upper end is the mixer's own rate, so a
    /// recipe may be rendered more coarsely than the mixer runs but not more finely.
    /// </summary>
    private const int MinSampleRate = 8000;

    /// <summary>A recipe from YAML text: a <see cref="SoundRecipe"/> or a <see cref="MusicScore"/>.</summary>
    public static object Parse(string yaml, string name, ContentContext ctx) => Parse(YamlFile.ReadText(yaml, ctx), name, ctx);

    /// <summary>
    /// The text overload ends up here. The return type is object because the two results are built
    /// as separate types, so a caller has to test which one it received.
    /// </summary>
    public static object Parse(ContentNode root, string name, ContentContext ctx)
    {
        var f = new ContentFields(root, name);
        var kindNode = f.Require("kind");
        var kind = kindNode.Text("kind");
        object result = kind switch
        {
            "sound" => ReadSound(f, name),
            "music" => ReadMusic(f, name),
            _ => throw ctx.Error(kindNode, $"{name}: 'kind' is '{kind}'; expected sound or music"),
        };
        // Has to follow the kind-specific reader, which draws its fields from this same f; called
        // earlier, Done would run before those fields had been asked for.
        f.Done();
        return result;
    }

    // ---- sounds ------------------------------------------------------------------------------
    private static SoundRecipe ReadSound(ContentFields f, string name)
    {
        // The numbers are read as doubles, so the cast on the sample rate drops any fraction.
        // Length stays null when the field is absent, which the loop check below relies on.
        var r = new SoundRecipe
        {
            Name = name,
            SampleRate = (int)f.Number("sample_rate", AudioMixer.SampleRate, MinSampleRate, AudioMixer.SampleRate),
            PeakDb = f.Float("peak_db", SoundRecipe.DefaultPeakDb, -60, -1),
            Length = f.OptionalNumber("length", 0.001, MaxSeconds),
            Loop = f.Bool("loop", false),
            LoopCrossfade = f.Number("loop_crossfade", SoundRecipe.DefaultLoopCrossfade, 0.001, 2),
        };
        // Looping without a stated length is refused here, before any layer is read; a sound that
        // does not loop may leave the length out.
        if (r.Loop && r.Length == null) throw f.Ctx.Error(f.Node, $"{name}: a loop needs a 'length'");
        if (f.Get("echo") is { } e) r.Echo = ReadEcho(e, f.Ctx, name);
        var layersNode = f.Require("layers");
        var layers = layersNode.List($"{name}: 'layers'");
        if (layers.Count == 0) throw layersNode.Error($"{name}: 'layers' is empty");
        int index = 0;
        // The index is raised before use, so messages count from 1: the first layer of 'click' is
        // reported as 'click layer 1'.
        foreach (var node in layers) r.Layers.Add(ReadLayer(node, f.Ctx, $"{name} layer {++index}"));
        return r;
    }

    private static SoundLayer ReadLayer(ContentNode node, ContentContext ctx, string what)
    {
        var f = new ContentFields(node, what);
        // The voice's fields sit in the layer's own mapping beside 'freq' and 'start', so the
        // helper reads from this f and Done waits until the layer's fields are read too.
        var layer = new SoundLayer { Voice = ReadInstrumentFields(f) };
        if (f.Has("freq") && f.Has("note")) throw ctx.Error(node, $"{what}: give 'freq' or 'note', not both");
        // A note name is converted to hertz through its MIDI number; without one, 'freq' applies,
        // and with neither the layer keeps its initial frequency.
        if (f.String("note") is { } note)
        {
            if (!Pitch.TryParseNote(note, out int midi)) throw ctx.Error(node, $"{what}: 'note' '{note}' is not a note name such as A4 or F#3");
            layer.Freq = Pitch.Hz(midi);
        }
        else layer.Freq = f.Number("freq", layer.Freq, 1, MaxHz);
        // Defaults to the start frequency just settled, so a layer without 'freq_end' ends on the
        // pitch it began with. It must therefore be read after 'note' and 'freq'.
        layer.FreqEnd = f.Number("freq_end", layer.Freq, 1, MaxHz);
        // Written after the voice was read, so 'sweep_time' wins over a 'bend_time' given in the
        // same layer.
        if (f.OptionalNumber("sweep_time", 0.001, MaxSeconds) is { } sweep) layer.Voice.BendTime = (float)sweep;
        layer.Start = f.Number("start", 0, 0, MaxSeconds);
        layer.Duration = f.OptionalNumber("duration", 0, MaxSeconds);
        // Every whole number up to uint.MaxValue is exact in a double, so the cast loses no seed;
        // a fraction is cut off.
        layer.Seed = (uint)f.Number("seed", 1, 1, uint.MaxValue);
        f.Done();
        return layer;
    }

    /// <summary>
    /// Shared by sound layers and music instruments. It leaves Done to the caller, because a layer
    /// still has fields of its own to read from the same mapping.
    /// </summary>
    private static Instrument ReadInstrumentFields(ContentFields f)
    {
        // The new object's initial values double as the defaults: each is passed to its own read,
        // so an absent field leaves it unchanged.
        var i = new Instrument();
        i.Wave = f.Enum("wave", i.Wave);
        i.Duty = f.Float("duty", i.Duty, 0.05f, 0.95f);
        i.Attack = f.Float("attack", i.Attack, 0, 30);
        i.Decay = f.Float("decay", i.Decay, 0.001f, 60);
        i.Sustain = f.Float("sustain", i.Sustain, 0, 1);
        i.Release = f.Float("release", i.Release, 0.001f, 30);
        i.FmRatio = f.Float("fm_ratio", i.FmRatio, 0, 32);
        i.FmIndex = f.Float("fm_index", i.FmIndex, 0, 50);
        i.FmDecay = f.Float("fm_decay", i.FmDecay, 0, 60);
        i.Detune = f.Float("detune", i.Detune, -100, 100);
        i.Bend = f.Float("bend", i.Bend, -48, 48);
        i.BendTime = f.Float("bend_time", i.BendTime, 0.001f, 30);
        i.VibratoRate = f.Float("vibrato_rate", i.VibratoRate, 0, 30);
        i.VibratoDepth = f.Float("vibrato_depth", i.VibratoDepth, 0, 12);
        i.Lowpass = f.Float("lowpass", i.Lowpass, 0, (float)MaxHz);
        i.LowpassEnd = f.Float("lowpass_end", i.LowpassEnd, 0, (float)MaxHz);
        i.FilterTime = f.Float("filter_time", i.FilterTime, 0.001f, 60);
        i.Highpass = f.Float("highpass", i.Highpass, 0, (float)MaxHz);
        i.Resonance = f.Float("resonance", i.Resonance, 0.1f, 20);
        i.Gain = f.Float("gain", i.Gain, 0, 10);
        // A cutoff of 0 counts as no lowpass here, which gives a glide no starting point. The
        // check needs both values, so it comes after the reads.
        if (i.LowpassEnd > 0 && i.Lowpass == 0) throw f.Ctx.Error(f.Node, $"{f.Owner}: 'lowpass_end' needs a 'lowpass' to glide from");
        return i;
    }

    private static Echo ReadEcho(ContentNode node, ContentContext ctx, string name)
    {
        var f = new ContentFields(node, $"{name} echo");
        var e = new Echo();
        e.Delay = f.Float("delay", e.Delay, 0.005f, 2);
        // Kept below 1 because a feedback delay with a gain of 1 or more never dies away.
        e.Feedback = f.Float("feedback", e.Feedback, 0, 0.9f);
        e.Mix = f.Float("mix", e.Mix, 0, 1);
        e.Spread = f.Float("spread", e.Spread, 0, 1);
        f.Done();
        return e;
    }

    // ---- music -------------------------------------------------------------------------------
    private static MusicScore ReadMusic(ContentFields f, string name)
    {
        var ctx = f.Ctx;
        // Tempo and BeatsPerBar must be set before the sections are read: ReadSection places
        // chords by BeatsPerBar, and the length check at the end divides by Tempo, whose minimum
        // of 20 rules out zero.
        var m = new MusicScore
        {
            Name = name,
            Tempo = f.Number("tempo", 90, 20, 300),
            BeatsPerBar = (int)f.Number("beats_per_bar", 4, 1, 16),
            Swing = f.Number("swing", 0, 0, 0.5),
            Humanize = f.Float("humanize", MusicScore.DefaultHumanize, 0, 0.5f),
            SampleRate = (int)f.Number("sample_rate", MusicScore.DefaultSampleRate, MinSampleRate, AudioMixer.SampleRate),
            PeakDb = f.Float("peak_db", MusicScore.DefaultPeakDb, -60, -1),
        };
        if (f.Get("echo") is { } e) m.Echo = ReadEcho(e, ctx, name);

        // Read before the sections whatever their order in the YAML, since ReadTrack rejects an
        // instrument that is not yet in m.Instruments.
        var instruments = f.Require("instruments").Mapping($"{name}: 'instruments'");
        foreach (var (k, v) in instruments.Entries)
        {
            var insName = k.Text("instrument name");
            var fi = new ContentFields(v, $"{name} instrument '{insName}'");
            m.Instruments[insName] = ReadInstrumentFields(fi);
            fi.Done();
        }

        var sections = f.Require("sections").Mapping($"{name}: 'sections'");
        foreach (var (k, v) in sections.Entries)
        {
            var secName = k.Text("section name");
            m.Sections[secName] = ReadSection(v, ctx, m, $"{name} section '{secName}'", secName);
        }

        var formNode = f.Require("form");
        var form = formNode.List($"{name}: 'form'");
        foreach (var item in form)
        {
            var s = item.Text($"{name}: 'form'");
            // The form holds names, not sections, so one section can be listed several times.
            // Checking each name here also makes the lookup in the length sum below certain to
            // succeed.
            if (!m.Sections.ContainsKey(s)) throw ctx.Error(item, $"{name}: 'form' names section '{s}', which is not in 'sections'");
            m.Form.Add(s);
        }
        if (m.Form.Count == 0) throw formNode.Error($"{name}: 'form' is empty");
        // The piece is synthesised whole at load: its length is bounded like a sound's.
        double seconds = 0;
        // A section counts each time the form names it. At tempo 90, a section of four 4-beat bars
        // has 16 beats and lasts 16 * 60 / 90 = 10.7 s; named twice, it adds 21.3 s.
        foreach (var s in m.Form) seconds += m.Sections[s].Beats * 60.0 / m.Tempo;
        if (seconds > MaxSeconds)
            throw formNode.Error($"{name}: the form lasts {seconds:0} s; a piece of music is at most {MaxSeconds:0} s (it loops)");
        return m;
    }

    private static MusicSection ReadSection(ContentNode node, ContentContext ctx, MusicScore m, string what, string name)
    {
        var f = new ContentFields(node, what);
        var s = new MusicSection { Name = name };
        var chordsNode = f.Require("chords");
        // Empty entries are kept on purpose of the check below: 'C | G' is two bars, while '| C |
        // G |' splits into four, the first of them empty, and is refused as bar 1.
        var bars = chordsNode.Text($"{what}: 'chords'").Split('|', StringSplitOptions.TrimEntries);
        for (int b = 0; b < bars.Length; b++)
        {
            var names = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0) throw ctx.Error(chordsNode, $"{what}: bar {b + 1} of 'chords' is empty");
            // The chords of a bar share it equally: in 4 beats, two chords get 2 each and three
            // get 1.333. The cast prevents integer division, which would give 1 for three.
            double each = m.BeatsPerBar / (double)names.Length;
            for (int c = 0; c < names.Length; c++)
            {
                if (!ChordSymbol.TryParse(names[c], out var chord))
                    throw ctx.Error(chordsNode, $"{what}: chord '{names[c]}' in bar {b + 1} is not a chord such as C, Am7 or F/A (qualities: {ChordSymbol.KnownQualities})");
                // Positions are in beats from the start of the section. With 4 beats to the bar,
                // the second of two chords in the second bar starts at 1 * 4 + 1 * 2 = 6.
                s.Chords.Add(new ChordSpan(chord, b * m.BeatsPerBar + c * each, each));
            }
        }
        // The chord bars alone set the section's length; the tracks read next do not alter it.
        // ReadMusic uses this figure for the duration limit.
        s.Beats = bars.Length * m.BeatsPerBar;
        var tracks = f.Require("tracks").List($"{what}: 'tracks'");
        int index = 0;
        foreach (var t in tracks) s.Tracks.Add(ReadTrack(t, ctx, m, $"{what} track {++index}"));
        f.Done();
        return s;
    }

    /// <summary>
    /// Reads the settings common to all tracks, then the single pattern field, which decides Kind
    /// and what gets filled: Notes for 'notes', Steps for 'arp' and 'drums', neither for 'hold'.
    /// </summary>
    private static MusicTrack ReadTrack(ContentNode node, ContentContext ctx, MusicScore m, string what)
    {
        var f = new ContentFields(node, what);
        var t = new MusicTrack();
        var insNode = f.Require("instrument");
        t.Instrument = insNode.Text($"{what}: 'instrument'");
        if (!m.Instruments.ContainsKey(t.Instrument)) throw ctx.Error(insNode, $"{what}: instrument '{t.Instrument}' is not in 'instruments'");
        t.Gain = f.Float("gain", t.Gain, 0, 4);
        t.Pan = f.Float("pan", t.Pan, -1, 1);
        t.Step = f.Number("step", t.Step, 1.0 / 64, 64);
        t.Length = f.OptionalNumber("length", 1.0 / 64, 256);
        t.Voicing = f.Enum("voicing", t.Voicing);
        if (f.String("around") is { } around)
        {
            if (!Pitch.TryParseNote(around, out t.Around)) throw ctx.Error(node, $"{what}: 'around' '{around}' is not a note name such as C4");
        }

        string[] kinds = { "notes", "arp", "hold", "drums" };
        // Collects the pattern fields that are present, so that none and several fail the same
        // test. Past it, present[0] is known to exist, which is why the Get below may assert
        // non-null.
        var present = kinds.Where(f.Has).ToArray();
        if (present.Length != 1) throw ctx.Error(node, $"{what}: give exactly one of notes, arp, hold or drums");
        var patternNode = f.Get(present[0])!;
        var pattern = patternNode.Text($"{what}: '{present[0]}'");
        switch (present[0])
        {
            case "notes":
                t.Kind = TrackKind.Notes;
                ReadNotes(pattern, patternNode, ctx, what, t.Notes);
                break;
            case "arp":
                t.Kind = TrackKind.Arp;
                foreach (var tok in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    // Bar lines are for the reader's eye and add no step: '0 1 | 2 -' gives four
                    // steps, 0, 1, 2 and a rest.
                    if (tok == "|") continue;
                    // Rest and tie are matched before the number parse. NumberStyles.None accepts
                    // digits only, so '-1' or '+2' is an error and no negative index can enter the
                    // steps.
                    if (tok == "-") t.Steps.Add(MusicTrack.Rest);
                    else if (tok == "_") t.Steps.Add(MusicTrack.Tie);
                    else if (int.TryParse(tok, NumberStyles.None, CultureInfo.InvariantCulture, out int idx) && idx < 32) t.Steps.Add(idx);
                    else throw ctx.Error(patternNode, $"{what}: arp step '{tok}' must be a chord tone index 0..31, '-' (rest) or '_' (hold on)");
                }
                break;
            case "hold":
                t.Kind = TrackKind.Hold;
                // The field's value carries no pattern, just this one fixed word, so nothing but
                // Kind is stored.
                if (pattern != "chords") throw ctx.Error(patternNode, $"{what}: 'hold' must be 'chords'");
                break;
            default:
                t.Kind = TrackKind.Drums;
                // Read character by character, so hits need no spaces between them: 'X.o. | x'
                // gives 1, 0, 0.5, 0, 0.75. A '.' adds a silent step that takes up its place,
                // whereas a space or bar line adds nothing.
                foreach (char c in pattern)
                {
                    switch (c)
                    {
                        case 'X': t.Steps.Add(1f); break;
                        case 'x': t.Steps.Add(0.75f); break;
                        case 'o': t.Steps.Add(0.5f); break;
                        case '.': t.Steps.Add(0f); break;
                        case ' ' or '|': break;
                        default: throw ctx.Error(patternNode, $"{what}: drum step '{c}' must be X (loud), x, o (soft) or . (rest)");
                    }
                }
                break;
        }
        // The emptiness test covers both kinds, since 'or' joins the two patterns before '&&'
        // applies. It catches a pattern made up of bar lines alone; 'hold' has no steps by design,
        // and ReadNotes does its own check.
        if (t.Kind is TrackKind.Arp or TrackKind.Drums && t.Steps.Count == 0) throw ctx.Error(patternNode, $"{what}: the pattern is empty");
        f.Done();
        return t;
    }

    /// <summary>
    /// Tokens "NOTE[:beats]": a note name (A4), a chord of names joined by + (C4+E4+G4), or r
    /// for a rest. A token without a length keeps the previous one (the first defaults to 1).
    /// </summary>
    private static void ReadNotes(string text, ContentNode node, ContentContext ctx, string what, List<WrittenNote> into)
    {
        // Lives outside the loop so that a length carries over, from rests as well: 'A4:0.5 B4 r:2
        // C4' gives 0.5, 0.5, 2 and 2 beats.
        double beats = 1;
        foreach (var tok in text.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            if (parts.Length > 2) throw ctx.Error(node, $"{what}: note '{tok}' has more than one ':'");
            if (parts.Length == 2)
            {
                // Parses straight into the carried length; a failed parse overwrites it too, but
                // the throw means that value is never used. The invariant culture keeps '0.5' the
                // same on every machine.
                if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0)
                    throw ctx.Error(node, $"{what}: note '{tok}' needs a positive length in beats after ':'");
            }
            int[] pitches;
            // A rest is stored as a note without pitches, so it still takes up its beats in the
            // list.
            if (parts[0] == "r") pitches = Array.Empty<int>();
            else
            {
                var names = parts[0].Split('+');
                pitches = new int[names.Length];
                for (int i = 0; i < names.Length; i++)
                    if (!Pitch.TryParseNote(names[i], out pitches[i]))
                        throw ctx.Error(node, $"{what}: '{names[i]}' in '{tok}' is not a note name such as A4, F#3 or r (rest)");
            }
            into.Add(new WrittenNote(pitches, beats));
        }
        // Reached with an empty list when the text holds nothing but spaces and bar lines; the
        // caller passes the list of a newly made track.
        if (into.Count == 0) throw ctx.Error(node, $"{what}: 'notes' is empty");
    }
}
