using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Audio;

/// <summary>
/// A looping creak while a hinged body swings relative to what it hangs on; its volume follows
/// the angular speed.
/// </summary>
[Needs(typeof(RigidBody))]
public sealed class SoundOnSwing : Behaviour
{
    public AudioSource? audioSource;
    /// <summary>Level at or above which the creak plays.</summary>
    public float threshold;
    /// <summary>Factor from angular speed (degrees per second) to level.</summary>
    public float multiplier;

    private RigidBody? rb;
    private RigidBody? connectedRb;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        rb = GetComponent<RigidBody>()!;
        connectedRb = GetComponent<HingeJoint>()?.ConnectedBody;
    }

    protected override void PhysicsStep()
    {
        if (rb == null || audioSource == null) return;
        float w = rb.AngularVelocity;
        if (connectedRb != null) w -= connectedRb.AngularVelocity;
        float level = MathF.Abs(w) * multiplier;
        if (audioSource.IsPlaying && level < threshold) audioSource.Stop();
        else if (!audioSource.IsPlaying && level >= threshold) audioSource.Play();
        if (level >= threshold) audioSource.Volume = level;
    }
}
