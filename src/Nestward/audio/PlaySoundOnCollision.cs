using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Audio;

/// <summary>
/// Knocks when the body hits a platform, louder the faster it approaches along the contact
/// normal. Two such bodies hitting each other sound once per step: the first one handled
/// silences its partner for that contact.
/// </summary>
[Needs(typeof(AudioSource))]
public sealed class PlaySoundOnCollision : Behaviour
{
    public const string kLogFormat = "Velocity: {0} Volume: {1} Played: {2}";
    /// <summary>Impacts slower than this are too common to log.</summary>
    public const float kLogSpeedThreshold = 0.1f;

    /// <summary>Volume factor for an impact speed clamped to 0..1.</summary>
    public AnimationCurve volumeFromVelocity = new();
    public float velocityMultiplier = 1f;
    /// <summary>The limiter this sound obeys; none means unlimited.</summary>
    public ConcurrentSoundRestroctionGroup? soundRestroctionGroup;

    private AudioSource? audioSource;
    /// <summary>An object whose contact with this one its own side already sounded this step.</summary>
    private SceneObject? ignoreCollisionFrom;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>()!;
    }

    protected override void ContactBegin(Collision collision) => HandleCollision(collision);
    protected override void ContactStay(Collision collision) => HandleCollision(collision);

    /// <summary>Keeps this side silent for its contact with <paramref name="other"/> until the next handled contact.</summary>
    public void IgnoreCollisionFrom(SceneObject? other) => ignoreCollisionFrom = other;

    public void HandleCollision(Collision collision)
    {
        var other = collision.Object;
        if (((1 << other.Layer) & (int)Layers.AllPlatforms) != 0 && other != ignoreCollisionFrom)
        {
            var partner = other.GetComponent<PlaySoundOnCollision>();
            partner?.IgnoreCollisionFrom(Object);

            float speed = 0;
            for (int i = 0; i < collision.ContactCount; i++)
            {
                var point = collision.GetContact(i);
                float approach = MathF.Abs(Vector2.Dot(point.RelativeVelocity, point.Normal));
                if (approach > speed) speed = approach;
            }
            speed *= velocityMultiplier;
            float volume = volumeFromVelocity.Evaluate(Math.Clamp(speed, 0f, 1f));
            bool loud = volume > float.Epsilon;
            if (loud && (soundRestroctionGroup == null || soundRestroctionGroup.CheckCanPlaySound()))
                audioSource?.PlayOneShot(audioSource.Clip, volume);
            if (speed > kLogSpeedThreshold) Log.Debug(string.Format(kLogFormat, speed, volume, loud));
        }
        ignoreCollisionFrom = null;
    }
}
