using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Audio;

/// <summary>
/// Plays clips from a scene object: one clip of its own (<see cref="Play"/>, looping or not,
/// pausable) and any number of overlapping <see cref="PlayOneShot"/> sounds. What is heard is
/// volume × one-shot scale × listener volume (unless <see cref="IgnoreListenerVolume"/>) × the
/// distance factor of <see cref="SpatialBlend"/>. The listener pause holds the source in place
/// unless <see cref="IgnoreListenerPause"/>; <see cref="IsPlaying"/> stays true while it is held,
/// as the source still means to play.
/// <para>
/// Play resumes a paused clip where it stopped and otherwise starts it from the beginning (or
/// from <see cref="Time"/> if that was set while stopped). Disabling or destroying the source
/// stops it. The engine needs an <see cref="AudioSystem"/>; without one the source stays silent
/// and not playing.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The lowest pitch factor; 0 would freeze a voice forever.</summary>
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private AudioSystem? system;
    private bool systemLooked;
    private int mainVoice = -1;
    /// <summary>Start position, in clip frames, for the next Play from stopped.</summary>
    private double pendingStart;

    /// <summary>The clip Play plays. Changing it stops what the old clip was playing.</summary>
    [SceneField]
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (mainVoice >= 0) StopMain();
            clip = value;
            pendingStart = 0;
        }
    }

    /// <summary>Play starts the clip again when it ends.</summary>
    [SceneField] public bool Loop { get; set; }

    /// <summary>Linear gain 0..1.</summary>
    [SceneField]
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed factor (also shifts the pitch), <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    [SceneField]
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, MinPitch, MaxPitch); }

    /// <summary>0 = 2D (same level everywhere), 1 = 3D (fades with distance from the listener).</summary>
    [SceneField]
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>World units within which a 3D source is at full level.</summary>
    [SceneField]
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, value); }

    /// <summary>World units beyond which a 3D source is silent; at least <see cref="MinDistance"/>.</summary>
    [SceneField]
    public float MaxDistance { get => Math.Max(maxDistance, minDistance + 1e-3f); set => maxDistance = value; }

    /// <summary>The listener volume does not apply (music under the sound switch).</summary>
    [SceneField] public bool IgnoreListenerVolume { get; set; }
    /// <summary>The listener pause does not hold this source (interface sounds during a paused level).</summary>
    [SceneField] public bool IgnoreListenerPause { get; set; }
    /// <summary>Play the clip when the source becomes enabled.</summary>
    [SceneField] public bool PlayOnAwake { get; set; }

    /// <summary>Paused by <see cref="Pause"/> (not by the listener).</summary>
    public bool IsPaused => PausedSelf;
    internal bool PausedSelf { get; private set; }

    /// <summary>Play was called and the clip has not ended, been stopped or paused.</summary>
    public bool IsPlaying => mainVoice >= 0 && !PausedSelf;

    /// <summary>
    /// Playback position of the clip in seconds. Set while stopped, it is where Play starts.
    /// Hides the component's engine clock on purpose: on a source, "time" is the clip's.
    /// </summary>
    public new float Time
    {
        get
        {
            if (clip == null) return 0;
            double frame = mainVoice >= 0 ? System!.Mixer.PositionOf(mainVoice) : pendingStart;
            return (float)(frame / clip.SampleRate);
        }
        set
        {
            if (clip == null) return;
            double frame = Math.Clamp((double)value, 0, clip.Length) * clip.SampleRate;
            if (mainVoice >= 0) System!.Mixer.SetPosition(mainVoice, frame);
            else pendingStart = frame;
        }
    }

    private AudioSystem? System
    {
        get
        {
            if (!systemLooked)
            {
                systemLooked = true;
                system = Engine.GetSystem<AudioSystem>();
                if (system == null) AudioSystem.WarnMissing(Engine);
            }
            return system;
        }
    }

    /// <summary>Plays <see cref="Clip"/>: resumes it if paused, otherwise starts it over.</summary>
    public void Play()
    {
        if (PausedSelf && mainVoice >= 0)
        {
            PausedSelf = false;
            return;
        }
        PausedSelf = false;
        if (clip == null) return;
        var sys = System;
        if (sys == null) return;
        if (mainVoice >= 0) StopMain();
        double start = pendingStart;
        pendingStart = 0;
        int v = sys.Mixer.Start(this, clip, oneShot: false, volumeScale: 1f, startFrame: start);
        if (v < 0) return;
        sys.Mixer.MarkMain(v);
        mainVoice = v;
    }

    /// <summary>Plays a clip once over whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || float.IsNaN(volumeScale) || volumeScale <= 0) return;
        System?.Mixer.Start(this, oneShot, oneShot: true, volumeScale: Math.Min(volumeScale, 1f), startFrame: 0);
    }

    /// <summary>Holds the clip and the one-shots where they are; Play or UnPause resumes.</summary>
    public void Pause()
    {
        if (mainVoice >= 0 || (system != null && system.Mixer.HasOneShots(this))) PausedSelf = true;
    }

    public void UnPause() => PausedSelf = false;

    /// <summary>Stops the clip and the one-shots; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        PausedSelf = false;
        pendingStart = 0;
        mainVoice = -1;
        system?.Mixer.ReleaseAll(this);
    }

    private void StopMain()
    {
        system?.Mixer.Release(mainVoice);
        mainVoice = -1;
    }

    /// <summary>The mixer reached the end of a clip that does not loop.</summary>
    internal void MainVoiceEnded(int voice)
    {
        if (mainVoice != voice) return;
        mainVoice = -1;
        PausedSelf = false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();
    protected internal override void OnDestroyed() => Stop();
}
