namespace Nestward.Platform.Audio.Synthesis;

/// <summary>A two-pole filter (the common cookbook low- and high-pass), 12 dB per octave.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    /// <summary>Keeps the cutoff below Nyquist, where the design breaks down.</summary>
    private const float MaxCutoffFraction = 0.45f;
    private const float DenormalGuard = 1e-20f;

    public void SetLowpass(float cutoff, float q, int sampleRate) => Set(cutoff, q, sampleRate, highpass: false);
    public void SetHighpass(float cutoff, float q, int sampleRate) => Set(cutoff, q, sampleRate, highpass: true);

    private void Set(float cutoff, float q, int sampleRate, bool highpass)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * MaxCutoffFraction);
        double w0 = 2 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * Math.Max(q, 0.1f));
        double a0 = 1 + alpha;
        double bb0 = highpass ? (1 + cos) / 2 : (1 - cos) / 2;
        double bb1 = highpass ? -(1 + cos) : 1 - cos;
        b0 = (float)(bb0 / a0);
        b1 = (float)(bb1 / a0);
        b2 = b0;
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        // Flush what has decayed to nothing, before it turns into slow denormal numbers.
        if (MathF.Abs(y) < DenormalGuard) y = 0;
        y2 = y1; y1 = y;
        return y;
    }
}
