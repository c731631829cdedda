namespace Nestward.Platform.Audio.Synthesis;

/// <summary>
/// A sound effect as data: layers of synthesised voices summed, an optional echo, then
/// mastered (no DC, peak at <see cref="PeakDb"/>). A looping recipe (a hum, a creak) is
/// rendered a little longer and cross-faded so its end runs into its start without a click.
/// </summary>
public sealed class SoundRecipe
{
    public string Name = "";
    public List<SoundLayer> Layers = new();
    public int SampleRate = AudioMixer.SampleRate;
    /// <summary>Level of the loudest sample in dBFS; below 0 leaves headroom for overlaps.</summary>
    public float PeakDb = DefaultPeakDb;
    /// <summary>Seconds; null = until the last layer's release ends (required for a loop).</summary>
    public double? Length;
    public bool Loop;
    /// <summary>Seconds cross-faded at a loop point.</summary>
    public double LoopCrossfade = DefaultLoopCrossfade;
    public Echo? Echo;

    public const float DefaultPeakDb = -6f;
    public const double DefaultLoopCrossfade = 0.08;

    public AudioClip Synthesize()
    {
        int sr = SampleRate;
        var (loopSamples, fade, total) = Lengths();
        var buffer = new float[Math.Max(1, total)];
        double renderedLength = total / (double)sr;
        foreach (var layer in Layers)
        {
            int start = (int)Math.Round(layer.Start * sr);
            if (start >= buffer.Length) continue;
            double gate = layer.Duration ?? Math.Max(0, renderedLength - layer.Start - layer.Voice.Release);
            var span = buffer.AsSpan(start);
            NoteRenderer.Render(layer.Voice, layer.Freq, layer.FreqEnd, gate, sr, layer.Seed, span);
        }
        if (Echo != null) Echo.Apply(buffer, 0, 1, sr, circular: false);
        float[] samples = Loop ? Mastering.CrossfadeLoop(buffer, loopSamples, fade) : buffer;
        Mastering.RemoveDc(samples, 1, Loop);
        Mastering.Normalize(samples, PeakDb);
        return new AudioClip(Name, samples, 1, sr);
    }

    /// <summary>
    /// The loop's samples, the cross-fade past it and the samples rendered (a loop renders its
    /// fade beyond the loop point; a one-shot renders its echo's tail).
    /// </summary>
    private (int LoopSamples, int Fade, int Total) Lengths()
    {
        int sr = SampleRate;
        double length = Length ?? NaturalLength();
        int loopSamples = (int)Math.Round(length * sr);
        int fade = Loop ? (int)Math.Round(LoopCrossfade * sr) : 0;
        double echoTail = Echo != null && !Loop ? Echo.Tail : 0;
        int total = Loop ? loopSamples + fade : (int)Math.Ceiling((length + echoTail) * sr);
        return (loopSamples, fade, total);
    }

    /// <summary>What <see cref="Synthesize"/> will make, known without making it: frames, channels (mono) and rate.</summary>
    public (int Frames, int Channels, int SampleRate) Shape
    {
        get
        {
            var (loopSamples, _, total) = Lengths();
            int rendered = Math.Max(1, total);
            return (Loop ? Math.Min(loopSamples, rendered) : rendered, 1, SampleRate);
        }
    }

    /// <summary>Where the last layer falls silent: a held layer after its release, an open one after its decay.</summary>
    private double NaturalLength()
    {
        double end = 0;
        foreach (var l in Layers)
            end = Math.Max(end, l.Start + (l.Duration ?? l.Voice.Attack + l.Voice.Decay) + l.Voice.Release);
        return Math.Max(end, 1.0 / SampleRate);
    }
}
