namespace Nestward.Platform.Audio.Synthesis;

/// <summary>One voice of a sound recipe: an instrument played at a frequency, from a start time, for a while.</summary>
public sealed class SoundLayer
{
    public Instrument Voice = new();
    /// <summary>Hz at the start.</summary>
    public double Freq = 440;
    /// <summary>Hz the pitch sweeps to over the voice's bend time; equal to <see cref="Freq"/> for none.</summary>
    public double FreqEnd = 440;
    /// <summary>Seconds from the sound's start.</summary>
    public double Start;
    /// <summary>Seconds held before the release; null = to the end of the sound.</summary>
    public double? Duration;
    /// <summary>Noise seed; layers with different seeds give different noise.</summary>
    public uint Seed = 1;
}
