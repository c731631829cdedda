namespace Nestward.Platform.Audio.Synthesis;

/// <summary>
/// How one synthesised voice sounds, independent of its pitch and length: an oscillator
/// (optionally frequency-modulated and doubled with a detuned copy), an ADSR envelope, a pitch
/// bend at the start, vibrato, and a low-pass and high-pass filter. Sound recipes use it per
/// layer, music per instrument.
/// </summary>
public sealed class Instrument
{
    public Waveform Wave = Waveform.Sine;
    /// <summary>Square only: the high part of the cycle, 0.05..0.95.</summary>
    public float Duty = 0.5f;

    /// <summary>Seconds from silence to full level (linear).</summary>
    public float Attack = 0.005f;
    /// <summary>Seconds from full level down to the sustain level (exponential; with sustain 0, near silence).</summary>
    public float Decay = 0.2f;
    /// <summary>Level held while the note is held, 0..1.</summary>
    public float Sustain = 0.7f;
    /// <summary>Seconds from the note's end to silence; always reaches exactly 0.</summary>
    public float Release = 0.1f;

    /// <summary>Modulator frequency as a multiple of the note's; 0 = no FM.</summary>
    public float FmRatio;
    /// <summary>Modulation depth at the note's start, in radians of carrier phase.</summary>
    public float FmIndex;
    /// <summary>Seconds for the depth to fall to a fifth (a struck, mellowing tone); 0 = constant.</summary>
    public float FmDecay;

    /// <summary>Cents of a second, detuned copy of the oscillator mixed in; 0 = none.</summary>
    public float Detune;

    /// <summary>Semitones the pitch starts above (or below, negative) the note, gliding to it.</summary>
    public float Bend;
    /// <summary>Seconds the bend takes.</summary>
    public float BendTime = 0.05f;

    /// <summary>Vibrato rate in Hz and depth in semitones.</summary>
    public float VibratoRate;
    public float VibratoDepth;

    /// <summary>Low-pass cutoff in Hz at the note's start; 0 = off.</summary>
    public float Lowpass;
    /// <summary>Low-pass cutoff the filter glides to over <see cref="FilterTime"/>; 0 = stays.</summary>
    public float LowpassEnd;
    public float FilterTime = 0.3f;
    /// <summary>High-pass cutoff in Hz; 0 = off.</summary>
    public float Highpass;
    /// <summary>Filter Q; 0.707 is flat, higher rings at the cutoff.</summary>
    public float Resonance = 0.707f;

    /// <summary>Linear gain of the voice.</summary>
    public float Gain = 1f;
}
