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

    public const int DefaultSampleRate = 32000;
    public const float DefaultPeakDb = -6f;
    public const float DefaultHumanize = 0.08f;

    public double SecondsPerBeat => 60.0 / Tempo;
    public double TotalBeats => Form.Sum(s => Sections[s].Beats);
    public double TotalSeconds => TotalBeats * SecondsPerBeat;

    private readonly record struct NoteEvent(string Instrument, int Midi, double StartBeat, double Beats, float Velocity, float Pan);

    public AudioClip Synthesize()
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
        int loopFrames = (int)Math.Round(TotalBeats * spb * sr);
        var cache = new Dictionary<(string, int, int), float[]>();
        var rendered = new List<(float[] Samples, int Start, float Left, float Right)>(events.Count);
        int end = loopFrames;
        uint hash = 0x2545F491u;
        foreach (var e in events)
        {
            var ins = Instruments[e.Instrument];
            int gate = Math.Max(1, (int)Math.Round(e.Beats * spb * sr));
            if (!cache.TryGetValue((e.Instrument, e.Midi, gate), out var samples))
            {
                double hz = Pitch.Hz(e.Midi);
                var buf = new float[NoteRenderer.Length(ins, gate / (double)sr, sr)];
                int used = NoteRenderer.Render(ins, hz * Math.Pow(2, ins.Bend / 12.0), hz, gate / (double)sr, sr, (uint)(e.Midi * 7919 + 1), buf);
                samples = used < buf.Length ? buf[..used] : buf;
                cache[(e.Instrument, e.Midi, gate)] = samples;
            }
            int start = (int)Math.Round(SwungBeat(e.StartBeat) * spb * sr);
            hash ^= hash << 13; hash ^= hash >> 17; hash ^= hash << 5;
            float human = 1f - Humanize * (hash / (float)uint.MaxValue);
            float v = e.Velocity * human;
            // Equal-power pan, scaled so the centre keeps full level on both sides.
            double angle = (Math.Clamp(e.Pan, -1f, 1f) + 1) * Math.PI / 4;
            rendered.Add((samples, start, (float)(Math.Cos(angle) * Math.Sqrt(2)) * v, (float)(Math.Sin(angle) * Math.Sqrt(2)) * v));
            end = Math.Max(end, start + samples.Length);
        }

        var mix = new float[end * 2];
        foreach (var (samples, start, l, r) in rendered)
        {
            int o = start * 2;
            for (int i = 0; i < samples.Length; i++)
            {
                float s = samples[i];
                mix[o++] += s * l;
                mix[o++] += s * r;
            }
        }

        var loop = new float[loopFrames * 2];
        for (int i = 0; i < mix.Length; i++) loop[i % loop.Length] += mix[i];
        if (Echo != null)
        {
            Echo.Apply(loop, 0, 2, sr, circular: true);
            Echo.Apply(loop, 1, 2, sr, circular: true, extraDelay: Echo.Spread);
        }
        Mastering.RemoveDc(loop, 2, loop: true);
        Mastering.Normalize(loop, PeakDb);
        return new AudioClip(Name, loop, 2, sr);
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
