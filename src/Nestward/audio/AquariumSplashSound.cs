using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Audio;

/// <summary>
/// Splashes when a solid body enters the water: the parent's own clip for the fish, <see cref="clip"/>
/// for anything else.
/// </summary>
public sealed class AquariumSplashSound : Behaviour
{
    /// <summary>The splash for anything that is not the fish.</summary>
    public AudioClip? clip;

    private AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = Transform.Parent?.Object.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{Object.Path}: AquariumSplashSound needs an AudioSource on its parent");
    }

    protected override void TriggerBegin(Collider other)
    {
        if (other.IsTrigger || audioSource == null) return;
        audioSource.PlayOneShot(other.Object.CompareTag(Tags.Fish) ? audioSource.Clip : clip);
    }
}
