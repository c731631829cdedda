using System.Runtime.CompilerServices;
namespace Nestward.Platform.Audio;

/// <summary>Level measurements of PCM, for checking renders: peak, DC, and the jump at a loop point.</summary>
public static class AudioLevels
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float ToDb(float linear) => linear <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(linear);
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Mean of one channel.</summary>
    public static float Dc(ReadOnlySpan<float> samples, int channels, int channel)
    {
        double sum = 0;
        int n = 0;
        for (int i = channel; i < samples.Length; i += channels) { sum += samples[i]; n++; }
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>
    /// How much bigger the step from the last frame to the first is than the clip's typical
    /// step between neighbours (the 99.9th percentile of one channel): about 1 or less for a
    /// seamless loop, large for a click.
    /// </summary>
    public static float LoopJump(ReadOnlySpan<float> samples, int channels)
    {
        int frames = samples.Length / channels;
        if (frames < 2) return 0;
        float worst = 0;
        for (int c = 0; c < channels; c++)
        {
            var steps = new float[frames - 1];
            for (int i = 1; i < frames; i++) steps[i - 1] = MathF.Abs(samples[i * channels + c] - samples[(i - 1) * channels + c]);
            Array.Sort(steps);
            float typical = steps[(int)(steps.Length * 0.999)];
            float jump = MathF.Abs(samples[c] - samples[(frames - 1) * channels + c]);
            worst = MathF.Max(worst, typical <= 0 ? (jump > 0 ? float.PositiveInfinity : 0) : jump / typical);
        }
        return worst;
    }
}
