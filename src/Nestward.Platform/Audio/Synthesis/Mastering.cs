using System.Runtime.CompilerServices;
namespace Nestward.Platform.Audio.Synthesis;

/// <summary>The last steps of every synthesised clip: no DC, a fixed peak level, seamless loops.</summary>
internal static class Mastering
{
    /// <summary>Pole of the DC blocker for one-off sounds (a high-pass near 5 Hz at 44.1 kHz).</summary>
    private const float DcBlockerPole = 0.9993f;

    /// <summary>
    /// Removes DC. A loop gets its mean subtracted, which keeps it periodic; a one-off sound goes
    /// through a DC blocker, which starts from silence and so adds no step at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> samples, int channels, bool loop)
    {
        for (int c = 0; c < channels; c++)
        {
            if (loop)
            {
                double sum = 0;
                int n = 0;
                for (int i = c; i < samples.Length; i += channels) { sum += samples[i]; n++; }
                float mean = n == 0 ? 0 : (float)(sum / n);
                for (int i = c; i < samples.Length; i += channels) samples[i] -= mean;
            }
            else
            {
                float x1 = 0, y1 = 0;
                for (int i = c; i < samples.Length; i += channels)
                {
                    float x = samples[i];
                    float y = x - x1 + DcBlockerPole * y1;
                    x1 = x; y1 = y;
                    samples[i] = y;
                }
            }
        }
    }

    /// <summary>Scales so that the largest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> samples, float peakDb)
    {
        float peak = AudioLevels.Peak(samples);
        if (peak <= 0) return;
        float k = AudioLevels.FromDb(peakDb) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>
    /// Makes a mono render of length + fade samples loop seamlessly at length: the first fade
    /// samples cross-fade from what followed the loop's end into the start, so sample length-1
    /// runs straight into sample 0.
    /// </summary>
    public static float[] CrossfadeLoop(ReadOnlySpan<float> render, int length, int fade)
    {
        var loop = render[..length].ToArray();
        fade = Math.Min(fade, Math.Min(length, render.Length - length));
        for (int i = 0; i < fade; i++)
        {
            float w = (i + 0.5f) / fade;
            loop[i] = render[i] * w + render[length + i] * (1 - w);
        }
        return loop;
    }

    /// <summary>Adds whatever rang on past the loop's end onto its start, as the next round would hear it.</summary>
    public static float[] FoldTail(ReadOnlySpan<float> render, int lengthSamples)
    {
        var loop = render[..lengthSamples].ToArray();
        for (int i = lengthSamples; i < render.Length; i++) loop[(i - lengthSamples) % lengthSamples] += render[i];
        return loop;
    }
}
