using System.Runtime.CompilerServices;
namespace Nestward.Platform.Audio.Synthesis;

/// <summary>
/// Renders one note of an <see cref="Instrument"/> to mono samples. This is the synthesiser's
/// inner loop, run for every layer of every sound and every distinct note of every song at
/// load, so it uses a sine table and running multipliers instead of per-sample Math calls.
/// </summary>
internal static class NoteRenderer
{
    private const int SineBits = 12;
    private const int SineSize = 1 << SineBits;
    private static readonly float[] SineTable = BuildSine();

    /// <summary>Envelope exponent: a decay reaches e^-5 (about -43 dB) after its stated time.</summary>
    private const double DecayExponent = 5.0;
    /// <summary>The release curve's exponent; multiplied by a straight ramp it ends at exactly 0.</summary>
    private const double ReleaseExponent = 3.0;
    /// <summary>A note with no sustain stops rendering once it is this quiet.</summary>
    private const float SilenceLevel = 1e-4f;
    /// <summary>A decay this close to its sustain level has arrived.</summary>
    private const double SettledLevel = 1e-9;
    /// <summary>A gliding filter recomputes its coefficients every this many samples.</summary>
    private const int FilterUpdateSamples = 32;
    /// <summary>An FM depth "decay" time brings the depth down to this fraction.</summary>
    private const double FmDecayFraction = 0.2;

    private static float[] BuildSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / SineSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any real number).</summary>
    private static float Sin(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * SineSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Smooths the step of a saw or pulse edge (polynomial band-limited step).</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Samples of the note: its held part plus the release.</summary>
    public static int Length(Instrument ins, double gateSeconds, int sampleRate) =>
        (int)Math.Ceiling((gateSeconds + ins.Release) * sampleRate);

    /// <summary>
    /// Renders a note held for <paramref name="gateSeconds"/> then released. The pitch glides
    /// from <paramref name="startHz"/> to <paramref name="endHz"/> over the instrument's bend
    /// time (exponentially, as the ear hears pitch). Returns the samples actually used; a
    /// percussive note that fades out early leaves the rest of the buffer at 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Render(Instrument ins, double startHz, double endHz, double gateSeconds, int sampleRate, uint seed, Span<float> dst)
    {
        int gate = (int)Math.Round(gateSeconds * sampleRate);
        int release = Math.Max(1, (int)Math.Round(ins.Release * sampleRate));
        int total = Math.Min(dst.Length, gate + release);
        double inv = 1.0 / sampleRate;

        // envelope
        int attack = Math.Max(1, (int)Math.Round(ins.Attack * sampleRate));
        double decayMul = Math.Exp(-DecayExponent / Math.Max(1, ins.Decay * sampleRate));
        double sustain = Math.Clamp(ins.Sustain, 0, 1);
        double level = 0, releaseFrom = 0;
        double releaseMul = Math.Exp(-ReleaseExponent / release), releaseCurve = 1;

        // pitch
        double freq = startHz;
        int bendSamples = startHz == endHz ? 0 : Math.Max(1, (int)Math.Round(ins.BendTime * sampleRate));
        double bendMul = bendSamples > 0 ? Math.Pow(endHz / startHz, 1.0 / bendSamples) : 1;
        double vibDepth = Math.Pow(2, ins.VibratoDepth / 12.0) - 1;
        double vibStep = ins.VibratoRate * inv;
        double detune = ins.Detune != 0 ? Math.Pow(2, ins.Detune / 1200.0) : 0;

        // FM
        bool fm = ins.FmRatio > 0 && ins.FmIndex > 0;
        double fmIndex = ins.FmIndex / (2 * Math.PI); // radians to cycles of phase
        double fmMul = ins.FmDecay > 0 ? Math.Pow(FmDecayFraction, inv / ins.FmDecay) : 1;

        // filters
        bool lp = ins.Lowpass > 0, hp = ins.Highpass > 0;
        var lowpass = new Biquad();
        var highpass = new Biquad();
        double cutoff = ins.Lowpass;
        int filterSamples = Math.Max(1, (int)Math.Round(ins.FilterTime * sampleRate));
        double cutoffMul = lp && ins.LowpassEnd > 0 ? Math.Pow(ins.LowpassEnd / ins.Lowpass, (double)FilterUpdateSamples / filterSamples) : 1;
        if (lp) lowpass.SetLowpass((float)cutoff, ins.Resonance, sampleRate);
        if (hp) highpass.SetHighpass(ins.Highpass, ins.Resonance, sampleRate);

        uint noise = seed == 0 ? 0x9E3779B9u : seed;
        double phase = 0, phase2 = 0.25, modPhase = 0, vibPhase = 0;
        float gain = ins.Gain;
        float duty = Math.Clamp(ins.Duty, 0.05f, 0.95f);
        int used = total;

        for (int n = 0; n < total; n++)
        {
            // envelope
            if (n < gate)
            {
                if (n < attack) level = (n + 1) / (double)attack;
                else
                {
                    double above = (level - sustain) * decayMul;
                    // Settle exactly on the sustain level: the gap would otherwise shrink into
                    // denormal numbers, which are many times slower to compute with.
                    level = above < SettledLevel ? sustain : sustain + above;
                    if (sustain == 0 && level < SilenceLevel) { used = n; break; }
                }
                releaseFrom = level;
            }
            else
            {
                releaseCurve *= releaseMul;
                level = releaseFrom * releaseCurve * (1 - (n - gate + 1) / (double)release);
            }

            // pitch
            if (n < bendSamples) freq *= bendMul;
            double f = freq;
            if (vibStep > 0) { f *= 1 + vibDepth * Sin(vibPhase); vibPhase += vibStep; }
            double dt = f * inv;

            double s;
            switch (ins.Wave)
            {
                case Waveform.Sine:
                    if (fm)
                    {
                        s = Sin(phase + fmIndex * Sin(modPhase));
                        modPhase += dt * ins.FmRatio;
                        fmIndex *= fmMul;
                    }
                    else s = Sin(phase);
                    if (detune != 0) { s = 0.5 * (s + Sin(phase2)); phase2 += dt * detune; }
                    break;
                case Waveform.Triangle:
                    s = 4 * Math.Abs(phase - Math.Floor(phase) - 0.5) - 1;
                    if (detune != 0) { s = 0.5 * (s + 4 * Math.Abs(phase2 - Math.Floor(phase2) - 0.5) - 1); phase2 += dt * detune; }
                    break;
                case Waveform.Square:
                {
                    double p = phase - Math.Floor(phase);
                    s = (p < duty ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p - duty + 1) % 1, dt);
                    break;
                }
                case Waveform.Saw:
                {
                    double p = phase - Math.Floor(phase);
                    s = 2 * p - 1 - PolyBlep(p, dt);
                    if (detune != 0)
                    {
                        double p2 = phase2 - Math.Floor(phase2);
                        s = 0.5 * (s + 2 * p2 - 1 - PolyBlep(p2, dt * detune));
                        phase2 += dt * detune;
                    }
                    break;
                }
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = noise * (2.0 / uint.MaxValue) - 1;
                    break;
            }
            phase += dt;

            float x = (float)s;
            if (lp)
            {
                if (cutoffMul != 1 && n % FilterUpdateSamples == 0 && n < filterSamples)
                {
                    cutoff *= cutoffMul;
                    lowpass.SetLowpass((float)cutoff, ins.Resonance, sampleRate);
                }
                x = lowpass.Process(x);
            }
            if (hp) x = highpass.Process(x);
            dst[n] += x * (float)level * gain;
        }
        return used;
    }
}
