namespace Nestward.Platform.Audio;

/// <summary>
/// Keeps everything the mixer wrote, for tests and offline renders. Grows without bound: not
/// for a running game.
/// </summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    private readonly List<float> samples = new();

    /// <summary>Interleaved stereo samples written so far.</summary>
    public IReadOnlyList<float> Samples => samples;
    public int Frames => samples.Count / 2;

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        foreach (var s in stereoFrames) samples.Add(s);
    }

    public float Left(int frame) => samples[frame * 2];
    public float Right(int frame) => samples[frame * 2 + 1];

    /// <summary>The largest absolute sample of both channels in frames [from, to).</summary>
    public float Peak(int fromFrame, int toFrame)
    {
        float peak = 0;
        for (int i = fromFrame * 2; i < toFrame * 2 && i < samples.Count; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    public void Clear() => samples.Clear();
}
