using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.Audio;

/// <summary>
/// Plays the music clip of its own audio source while it is active and the music setting is on.
/// The main manager (menu music) is kept across scenes and a later main one destroys itself, so a
/// reloaded first scene does not restart the music; a level carries a non-main one.
/// </summary>
[Needs(typeof(AudioSource))]
public sealed class MusicManager : Behaviour
{
    private static readonly EngineSingleton<MusicManager> mainInstance = new();

    /// <summary>True: the persistent menu music. False: music of one scene.</summary>
    public bool main_manager = true;
    /// <summary>Plays on while the level is paused.</summary>
    public bool ignore_pause;
    /// <summary>Whether this manager wants to play; FadeIn sets it, FadeOff clears it.</summary>
    public bool activeState = true;

    private AudioSource? musicSource;
    private bool subscribed;

    /// <summary>The registered main manager, or null.</summary>
    public static MusicManager? MainInstance
    {
        get => mainInstance.Value;
        set => mainInstance.Value = value;
    }

    /// <summary>The source the music plays on (taken when the manager starts).</summary>
    public AudioSource? MusicSource => musicSource;

    protected override void Start()
    {
        if (main_manager)
        {
            if (MainInstance != null)
            {
                Engine.Destroy(Object);
                return;
            }
            MainInstance = this;
            if (Transform.Parent == null) Engine.KeepAcrossScenes(Object);
        }
        musicSource = GetComponent<AudioSource>()!;
        // The sound switch works through the listener volume; music must not follow it.
        musicSource.IgnoreListenerVolume = true;
        musicSource.IgnoreListenerPause = ignore_pause;
        CheckIfTurnedOnOrOff();
        GameState.Instance.dataUpdated.Add(CheckIfTurnedOnOrOff);
        subscribed = true;
    }

    public void CheckIfTurnedOnOrOff()
    {
        if (musicSource == null) return;
        var state = GameState.InstanceIfExists;
        if ((state != null && !state.MusicEnabled) || !activeState) musicSource.Pause();
        else if (!musicSource.IsPlaying) musicSource.Play();
    }

    public void FadeIn()
    {
        activeState = true;
        CheckIfTurnedOnOrOff();
    }

    public void FadeOff()
    {
        activeState = false;
        musicSource?.Stop();
        CheckIfTurnedOnOrOff();
    }

    protected override void OnDestroyed()
    {
        if (subscribed) GameState.InstanceIfExists?.dataUpdated.Remove(CheckIfTurnedOnOrOff);
        mainInstance.Release(this);
    }
}
