namespace Nestward.Platform.Audio.Synthesis;

/// <summary>The oscillator shapes a voice can start from.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Pulse with an adjustable duty cycle, band-limited at its edges.</summary>
    Square,
    /// <summary>Rising saw, band-limited at its reset.</summary>
    Saw,
    /// <summary>White noise from a seeded generator: the same recipe always gives the same sound.</summary>
    Noise,
}
