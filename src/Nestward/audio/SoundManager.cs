using Nestward.Platform.Audio;
using Nestward.Platform.Core;

namespace Nestward.Audio;

/// <summary>
/// The one persistent player of the interface click and of one-shot clips. It is made from the
/// stored template on first use when no scene carries one, and lives until the run ends.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The stored object template the instance is made from.</summary>
    public const string kTemplateName = "sound_manager";

    private static readonly EngineSingleton<SoundManager> instance = new();

    /// <summary>The interface click; set on the stored template.</summary>
    public AudioClip? uiSound;

    private AudioSource? audioSource;

    /// <summary>The registered instance; made from the stored template when there is none.</summary>
    public static SoundManager Instance
    {
        get
        {
            var existing = InstanceIfExists;
            if (existing != null) return existing;
            var engine = Engine.Current;
            var made = engine.Instantiate(kTemplateName);
            return InstanceIfExists ?? made.GetComponent<SoundManager>()
                ?? throw new InvalidOperationException($"the template '{kTemplateName}' has no SoundManager");
        }
    }

    /// <summary>The registered instance or null; never creates one.</summary>
    public static SoundManager? InstanceIfExists
    {
        get => instance.Value;
    }

    protected override void Wake()
    {
        if (InstanceIfExists != null)
        {
            Engine.Destroy(Object);
            return;
        }
        instance.Value = this;
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{Object.Path}: SoundManager needs an AudioSource");
        // Interface sounds play over a paused level.
        audioSource.IgnoreListenerPause = true;
        if (Transform.Parent == null) Engine.KeepAcrossScenes(Object);
    }

    protected override void OnDestroyed()
    {
        instance.Release(this);
    }

    public void PlayUISound() => audioSource?.PlayOneShot(uiSound, 1f);

    public void PlaySound(AudioClip sound) => audioSource?.PlayOneShot(sound);
}
