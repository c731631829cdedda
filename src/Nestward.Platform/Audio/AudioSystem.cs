using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Audio;

/// <summary>
/// The engine's audio: holds the listener (volume, pause, position) and the mixer, and after
/// the late updates of every frame mixes the frame's unscaled length of sound into its output.
/// Unscaled, because a paused game (time scale 0) still plays its interface sounds; what the
/// pause silences is decided by the listener pause and each source's ignore flag.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>One mix call covers at most this many frames; longer frames take several calls.</summary>
    public const int ChunkFrames = 2048;
    /// <summary>A frame longer than this (a stall, a debugger break) mixes only this much.</summary>
    public const float MaxFrameSeconds = 0.25f;

    // Weak: the warning is once per engine, and remembering which must not keep that engine alive.
    private static readonly WeakReference<Engine?> warnedEngine = new(null);

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private double pendingFrames;

    public AudioSystem(IAudioOutput? output = null)
    {
        Output = output ?? NullAudioOutput.Instance;
    }

    public AudioMixer Mixer { get; } = new();
    public IAudioOutput Output { get; set; }

    /// <summary>Factor on every source that does not ignore it, 0..1.</summary>
    public float ListenerVolume { get => Mixer.ListenerVolume; set => Mixer.ListenerVolume = value; }
    /// <summary>Holds every source that does not ignore it.</summary>
    public bool ListenerPaused { get => Mixer.ListenerPaused; set => Mixer.ListenerPaused = value; }
    /// <summary>Holds the game's sounds under a full-screen card without touching <see cref="ListenerPaused"/>.</summary>
    public bool Held { get => Mixer.Held; set => Mixer.Held = value; }
    /// <summary>World position of the ears for 3D-blended sources.</summary>
    public Vector2 ListenerPosition { get => Mixer.ListenerPosition; set => Mixer.ListenerPosition = value; }

    protected internal override void AfterLateUpdate() => Advance(Engine.Time.UnscaledDeltaTime);

    // Songs of scenes that are gone are let go: the library forgets them all, and the ones still
    // playing (the menu music kept across scenes) live on through their sources.
    protected internal override void OnSceneLoaded(Scene scene) => Engine.Services.Get<AudioLibrary>()?.ForgetSongs();

    // The sources were stopped with their scenes, but a stopped voice keeps its clip until the
    // next mix fades it out, and none comes after a shutdown.
    protected internal override void OnShutdown() => Mixer.Silence();

    /// <summary>Mixes <paramref name="seconds"/> of sound into the output, carrying fractions of a frame over.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        pendingFrames += Math.Min(seconds, MaxFrameSeconds) * AudioMixer.SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var span = chunk.AsSpan(0, n * 2);
            // Nobody hears the null output (headless runs): voices advance, no sample is computed.
            if (ReferenceEquals(Output, NullAudioOutput.Instance)) Mixer.Skip(span);
            else
            {
                Mixer.Mix(span);
                Output.Write(span);
            }
            frames -= n;
        }
    }

    internal static void WarnMissing(Engine engine)
    {
        if (warnedEngine.TryGetTarget(out var warned) && warned == engine) return;
        warnedEngine.SetTarget(engine);
        Log.Warning("audio: the engine has no AudioSystem; audio sources stay silent");
    }
}
