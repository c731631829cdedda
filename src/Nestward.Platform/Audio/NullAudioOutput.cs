namespace Nestward.Platform.Audio;

/// <summary>Discards the mix: headless runs and machines without an audio device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public void Write(ReadOnlySpan<float> stereoFrames) { }
}
