using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Raylib_cs;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Plays the mixer through raylib: one float stereo <see cref="AudioStream"/> that is refilled
/// from a small queue whenever raylib has finished a buffer. The mixer writes a frame's worth
/// of sound each game frame; <see cref="Pump"/> (also called by every write) hands it on.
/// <para>
/// Create it with <see cref="Open"/> once per run, after nothing else has touched the audio
/// device: without a device it logs one line and returns a <see cref="NullAudioOutput"/>, so
/// the game plays on silently. Dispose it at shutdown.
/// </para>
/// </summary>
public sealed unsafe class AudioRaylibOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames in each of raylib's two stream buffers: 46 ms, enough to ride out a slow frame.</summary>
    public const int StreamBufferFrames = 2048;
    /// <summary>Queued frames beyond this are dropped (oldest first) so latency cannot grow.</summary>
    public const int MaxQueuedFrames = 4096;
    private const int QueueCapacityFrames = MaxQueuedFrames + AudioSystem.ChunkFrames * 4;
    private const int BitsPerSample = 32;
    private const int Channels = 2;

    private static bool deviceOpened;

    private readonly float[] queue = new float[QueueCapacityFrames * Channels];
    private readonly float[] buffer = new float[StreamBufferFrames * Channels];
    private int head, count; // in frames
    private AudioStream stream;
    private bool disposed;

    private AudioRaylibOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Opens the audio device (once per run) and a stream on it, or a silent output if there is none.</summary>
    public static IAudioOutput Open()
    {
        if (deviceOpened)
        {
            Log.Warning("audio: the device was already opened in this run; playing silently");
            return NullAudioOutput.Instance;
        }
        deviceOpened = true;
        AlsaQuiet.Install();
        // The audio library's own warning would repeat the game's one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("audio: no audio device; playing silently");
            return NullAudioOutput.Instance;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, BitsPerSample, Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("audio: the audio device gave no stream; playing silently");
            return NullAudioOutput.Instance;
        }
        Raylib.PlayAudioStream(stream);
        return new AudioRaylibOutput(stream);
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        if (disposed) return;
        int frames = stereoFrames.Length / Channels;
        for (int f = 0; f < frames; f++)
        {
            if (count == QueueCapacityFrames) { head = (head + 1) % QueueCapacityFrames; count--; }
            int at = (head + count) % QueueCapacityFrames * Channels;
            queue[at] = stereoFrames[f * Channels];
            queue[at + 1] = stereoFrames[f * Channels + 1];
            count++;
        }
        if (count > MaxQueuedFrames)
        {
            int drop = count - MaxQueuedFrames;
            head = (head + drop) % QueueCapacityFrames;
            count -= drop;
        }
        Pump();
    }

    /// <summary>Refills every buffer raylib has finished with; short of sound, it pads with silence.</summary>
    public void Pump()
    {
        if (disposed || !Raylib.IsAudioDeviceReady()) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int take = Math.Min(count, StreamBufferFrames);
            for (int f = 0; f < take; f++)
            {
                int at = (head + f) % QueueCapacityFrames * Channels;
                buffer[f * Channels] = queue[at];
                buffer[f * Channels + 1] = queue[at + 1];
            }
            Array.Clear(buffer, take * Channels, (StreamBufferFrames - take) * Channels);
            head = (head + take) % QueueCapacityFrames;
            count -= take;
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, StreamBufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Raylib.IsAudioDeviceReady()) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
