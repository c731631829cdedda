using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
namespace Nestward.Platform.Audio.Synthesis;

/// <summary>
/// A song as note patterns: instruments, sections with chords and tracks, and a form that
/// orders the sections. <see cref="Synthesize"/> renders one full pass as a seamless stereo
/// loop: what rings on past the end (releases, echoes) is folded onto the start, where the
/// next round of the loop would hear it.
/// </summary>
public sealed class MusicScore
{
    public string Name = "";
    /// <summary>Beats per minute.</summary>
    public double Tempo = 90;
    public int BeatsPerBar = 4;
    /// <summary>Off-beat eighths are late by this fraction of an eighth (0 = straight, 0.33 ≈ triplet feel).</summary>
    public double Swing;
    /// <summary>Random velocity variation per note, 0..0.5, deterministic per song.</summary>
    public float Humanize = DefaultHumanize;
    public int SampleRate = DefaultSampleRate;
    public float PeakDb = DefaultPeakDb;
    public Echo? Echo;
    public Dictionary<string, Instrument> Instruments = new(StringComparer.Ordinal);
    public Dictionary<string, MusicSection> Sections = new(StringComparer.Ordinal);
    public List<string> Form = new();

    public const int DefaultSampleRate = 22050;
    public const float DefaultPeakDb = -6f;
    public const float DefaultHumanize = 0.08f;

    public double SecondsPerBeat => 60.0 / Tempo;
    public double TotalBeats => Form.Sum(s => Sections[s].Beats);
    public double TotalSeconds => TotalBeats * SecondsPerBeat;
    /// <summary>Frames of the loop <see cref="Synthesize"/> makes, known without making it.</summary>
    public int LoopFrames => (int)Math.Round(TotalBeats * SecondsPerBeat * SampleRate);
    /// <summary>What <see cref="Synthesize"/> will make: frames, channels (a song is stereo) and rate.</summary>
    public (int Frames, int Channels, int SampleRate) Shape => (LoopFrames, 2, SampleRate);

    private readonly record struct NoteEvent(string Instrument, int Midi, double StartBeat, double Beats, float Velocity, float Pan);

    public AudioClip Synthesize()
    {
        var loop = new float[LoopFrames * 2];
        MixInto(loop, loop.Length);
        return new AudioClip(Name, loop, 2, SampleRate);
    }

    /// <summary>The song as 16-bit samples, as a player keeps it.</summary>
    public AudioClip SynthesizePcm16()
    {
        var loop = new float[LoopFrames * 2];
        MixInto(loop, loop.Length);
        return AudioClip.Pcm16(Name, loop, 2, SampleRate);
    }

    /// <summary>Mixes one pass of the song into the first <paramref name="samples"/> of <paramref name="loop"/>, which are zero.</summary>
    private void MixInto(float[] loop, int samples)
    {
        var events = new List<NoteEvent>();
        double at = 0;
        foreach (var name in Form)
        {
            var section = Sections[name];
            foreach (var track in section.Tracks) Expand(section, track, at, events);
            at += section.Beats;
        }

        int sr = SampleRate;
        double spb = SecondsPerBeat;
        int loopFrames = LoopFrames;
        // Each distinct note (instrument, pitch, length) is rendered once, the distinct ones in
        // parallel: a song repeats its notes many times and loads must stay quick.
        var keys = new List<(string Instrument, int Midi, int Gate)>();
        var keyIndex = new Dictionary<(string, int, int), int>();
        var eventKey = new int[events.Count];
        for (int k = 0; k < events.Count; k++)
        {
            var e = events[k];
            var key = (e.Instrument, e.Midi, Math.Max(1, (int)Math.Round(e.Beats * spb * sr)));
            if (!keyIndex.TryGetValue(key, out int idx)) { idx = keys.Count; keys.Add(key); keyIndex[key] = idx; }
            eventKey[k] = idx;
        }
        // The notes' buffers are pooled too: a song has hundreds, most of them small, and all are
        // let go once the song is mixed.
        var notes = new float[keys.Count][];
        var noteLengths = new int[keys.Count];
        Parallel.For(0, keys.Count, BesideTheMainThread, k =>
        {
            var (insName, midi, gate) = keys[k];
            var ins = Instruments[insName];
            double hz = Pitch.Hz(midi);
            int length = NoteRenderer.Length(ins, gate / (double)sr, sr);
            var buf = ArrayPool<float>.Shared.Rent(length);
            Array.Clear(buf, 0, length);
            noteLengths[k] = NoteRenderer.Render(ins, hz * Math.Pow(2, ins.Bend / 12.0), hz, gate / (double)sr, sr, (uint)(midi * 7919 + 1), buf.AsSpan(0, length));
            notes[k] = buf;
        });

        var placed = new Placed[events.Count];
        uint hash = 0x2545F491u;
        for (int k = 0; k < events.Count; k++)
        {
            var e = events[k];
            int note = eventKey[k];
            int start = (int)Math.Round(SwungBeat(e.StartBeat) * spb * sr) % loopFrames;
            hash ^= hash << 13; hash ^= hash >> 17; hash ^= hash << 5;
            float v = e.Velocity * (1f - Humanize * (hash / (float)uint.MaxValue));
            // Equal-power pan, scaled so the centre keeps full level on both sides.
            double angle = (Math.Clamp(e.Pan, -1f, 1f) + 1) * Math.PI / 4;
            placed[k] = new Placed(notes[note], noteLengths[note], start, (float)(Math.Cos(angle) * Math.Sqrt(2)) * v, (float)(Math.Sin(angle) * Math.Sqrt(2)) * v);
        }

        // Mix straight into the loop: a note ringing past the end wraps onto the start, where the
        // next round would hear it. Blocks of the loop are mixed in parallel.
        int blocks = Math.Max(1, Math.Min(MixBlocks, loopFrames / MinBlockFrames));
        Parallel.For(0, blocks, BesideTheMainThread, b =>
        {
            int b0 = (int)((long)loopFrames * b / blocks), b1 = (int)((long)loopFrames * (b + 1) / blocks);
            foreach (var p in placed)
            {
                for (int offset = 0; offset < p.Length; offset += loopFrames)
                {
                    // A note longer than the whole loop lays each loop's worth over the last.
                    MixSegment(p, offset, p.Start, Math.Min(p.Length - offset, loopFrames), b0, b1, loop, loopFrames);
                }
            }
        });
        foreach (var buf in notes) ArrayPool<float>.Shared.Return(buf);
        if (Echo != null)
        {
            var echo = Echo;
            Parallel.Invoke(
                () => echo.Apply(loop.AsSpan(0, samples), 0, 2, sr, circular: true),
                () => echo.Apply(loop.AsSpan(0, samples), 1, 2, sr, circular: true, extraDelay: echo.Spread));
        }
        Mastering.RemoveDc(loop.AsSpan(0, samples), 2, loop: true);
        Mastering.Normalize(loop.AsSpan(0, samples), PeakDb);
    }

    /// <summary>
    /// A song is made while its scene is built and played: its workers leave the main thread a
    /// core of its own. The parts are independent, so the song comes out the same on any number.
    /// </summary>
    private static readonly ParallelOptions BesideTheMainThread = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };

    private const int MixBlocks = 16;
    private const int MinBlockFrames = 4096;

    private readonly record struct Placed(float[] Samples, int Length, int Start, float Left, float Right);

    /// <summary>
    /// Adds samples [offset, offset + len) of a note, which start at loop frame start (wrapping
    /// at the loop's end), clipped to the block [b0, b1).
    /// </summary>
    private static void MixSegment(Placed p, int offset, int start, int len, int b0, int b1, float[] loop, int loopFrames)
    {
        // The piece may cross the loop end once: [start, start+len) → [start, loopFrames) and [0, rest).
        int first = Math.Min(len, loopFrames - start);
        AddClipped(p, offset, start, first, b0, b1, loop);
        if (first < len) AddClipped(p, offset + first, 0, len - first, b0, b1, loop);
    }

    private static void AddClipped(Placed p, int offset, int at, int len, int b0, int b1, float[] loop)
    {
        int lo = Math.Max(at, b0), hi = Math.Min(at + len, b1);
        if (lo >= hi) return;
        AddPanned(p.Samples.AsSpan(offset + lo - at, hi - lo), loop.AsSpan(lo * 2, (hi - lo) * 2), p.Left, p.Right);
    }

    /// <summary>Adds a mono note into interleaved stereo at the given gains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPanned(ReadOnlySpan<float> mono, Span<float> stereo, float left, float right)
    {
        ref float src = ref MemoryMarshal.GetReference(mono);
        ref float dst = ref MemoryMarshal.GetReference(stereo);
        for (int i = 0; i < mono.Length; i++)
        {
            float s = Unsafe.Add(ref src, i);
            Unsafe.Add(ref dst, 2 * i) += s * left;
            Unsafe.Add(ref dst, 2 * i + 1) += s * right;
        }
    }

    private double SwungBeat(double beat)
    {
        if (Swing == 0) return beat;
        double eighths = beat * 2;
        double nearest = Math.Round(eighths);
        bool offBeatEighth = Math.Abs(eighths - nearest) < 1e-6 && ((long)nearest & 1) == 1;
        return offBeatEighth ? beat + Swing * 0.5 : beat;
    }

    private static void Expand(MusicSection section, MusicTrack track, double sectionStart, List<NoteEvent> events)
    {
        switch (track.Kind)
        {
            case TrackKind.Notes:
            {
                double b = 0;
                while (b < section.Beats - 1e-9)
                {
                    foreach (var note in track.Notes)
                    {
                        if (b >= section.Beats - 1e-9) break;
                        double beats = Math.Min(note.Beats, section.Beats - b);
                        foreach (int p in note.Pitches)
                            events.Add(new NoteEvent(track.Instrument, p, sectionStart + b, beats, track.Gain, track.Pan));
                        b += note.Beats;
                    }
                }
                break;
            }
            case TrackKind.Hold:
            {
                int[]? previous = null;
                foreach (var span in section.Chords)
                {
                    var voicing = track.Voicing == Voicing.Root ? span.Chord.RootVoicing(track.Around) : span.Chord.NearVoicing(track.Around, previous);
                    previous = voicing;
                    foreach (int p in voicing)
                        events.Add(new NoteEvent(track.Instrument, p, sectionStart + span.StartBeat, span.Beats, track.Gain, track.Pan));
                }
                break;
            }
            case TrackKind.Arp:
            case TrackKind.Drums:
            {
                int steps = (int)Math.Round(section.Beats / track.Step);
                int[]? previous = null;
                ChordSymbol? chord = null;
                int[] voicing = Array.Empty<int>();
                int last = -1;
                for (int k = 0; k < steps; k++)
                {
                    double b = k * track.Step;
                    float token = track.Steps[k % track.Steps.Count];
                    if (track.Kind == TrackKind.Drums)
                    {
                        if (token > 0)
                            events.Add(new NoteEvent(track.Instrument, track.Around, sectionStart + b, track.Length ?? track.Step, track.Gain * token, track.Pan));
                        continue;
                    }
                    var now = section.ChordAt(b);
                    if (now != chord)
                    {
                        chord = now;
                        voicing = track.Voicing == Voicing.Root ? now.RootVoicing(track.Around) : now.NearVoicing(track.Around, previous);
                        previous = voicing;
                    }
                    if (token == MusicTrack.Tie)
                    {
                        if (last >= 0) events[last] = events[last] with { Beats = events[last].Beats + track.Step };
                        continue;
                    }
                    if (token == MusicTrack.Rest) { last = -1; continue; }
                    int index = (int)token;
                    int pitch = voicing[index % voicing.Length] + 12 * (index / voicing.Length);
                    events.Add(new NoteEvent(track.Instrument, pitch, sectionStart + b, track.Length ?? track.Step, track.Gain, track.Pan));
                    last = events.Count - 1;
                }
                break;
            }
        }
    }
}
