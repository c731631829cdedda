using System.Runtime.CompilerServices;
namespace Nestward.Platform.Audio.Synthesis;

/// <summary>A feedback delay: repeats of the sound, each <see cref="Feedback"/> times the last.</summary>
public sealed class Echo
{
    /// <summary>Seconds between repeats.</summary>
    public float Delay = 0.12f;
    /// <summary>Level of each repeat relative to the one before, 0..0.9.</summary>
    public float Feedback = 0.3f;
    /// <summary>Level of the repeats added to the dry sound.</summary>
    public float Mix = 0.3f;
    /// <summary>The right channel's delay is this much longer, for width (music only).</summary>
    public float Spread = 0.07f;

    /// <summary>Below this the repeats are inaudible; sounds grow only until then.</summary>
    private const float AudibleFraction = 0.01f;

    /// <summary>Seconds the repeats ring on after the dry sound ends.</summary>
    public float Tail => Feedback <= 0 ? Delay : Delay * (1 + MathF.Ceiling(MathF.Log(AudibleFraction) / MathF.Log(Math.Min(Feedback, 0.9f))));

    /// <summary>Applies the echo in place to one channel (stride 1 or 2), as a one-off sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Apply(Span<float> samples, int channel, int stride, int sampleRate, bool circular, float extraDelay = 0)
    {
        int d = Math.Max(1, (int)Math.Round((Delay + extraDelay) * sampleRate));
        var line = new float[d];
        int frames = samples.Length / stride;
        int w = 0;
        // A looping sound is periodic: run once to fill the delay line with the loop's own end,
        // then again for the output, so the repeats carry over the loop point seamlessly.
        int passes = circular ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < frames; i++)
            {
                int k = i * stride + channel;
                float dry = samples[k];
                float wet = line[w];
                line[w] = dry + wet * Feedback;
                if (++w == d) w = 0;
                if (write) samples[k] = dry + wet * Mix;
            }
        }
    }
}
