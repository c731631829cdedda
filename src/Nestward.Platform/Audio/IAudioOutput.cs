namespace Nestward.Platform.Audio;

/// <summary>
/// Where the mixer's sound goes: a device backend, a recorder in tests, or nowhere. The mixer
/// calls <see cref="Write"/> on the main thread, once or a few times a frame, with interleaved
/// stereo frames at <see cref="AudioMixer.SampleRate"/>. The span is only valid during the call.
/// </summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> stereoFrames);
}
