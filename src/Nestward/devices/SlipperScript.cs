using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A thrown slipper: kills the bug it hits faster than <see cref="dieVel"/> and goes away once it
/// lies still. It tells <see cref="onDisactivate"/> whenever it goes away after a throw, at rest
/// or because the slipper was switched off in flight, so that nothing waits for it forever.
/// </summary>
public sealed class SlipperScript : Behaviour
{
    /// <summary>Squared speed, (units/s)², below which the slipper counts as at rest.</summary>
    public const float kDisableSqrVelocity = 1e-4f;

    /// <summary>Speed, units/s, above which a hit kills; squared when the slipper first starts.</summary>
    public float dieVel = 5f;
    public CallbackList onDisactivate = new();

    private RigidBody? rb;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: SlipperScript needs a RigidBody");
        dieVel *= dieVel;
    }

    protected override void FrameUpdate()
    {
        if (rb != null && rb.Velocity.LengthSquared() < kDisableSqrVelocity) Disactivate();
    }

    /// <summary>Takes the slipper out of the room and says so.</summary>
    public void Disactivate()
    {
        if (!Object.ActiveSelf) return;
        Object.SetActive(false);
        onDisactivate.Invoke();
    }

    protected override void ContactBegin(Collision collision)
    {
        if (rb == null || !collision.OtherCollider.CompareTag(Tags.Bug)) return;
        if (Kills(rb.Velocity.LengthSquared())) collision.Object.GetComponent<BugScript>()?.Die();
    }

    /// <summary>Only faster than the threshold kills: a hit at exactly <see cref="dieVel"/> is harmless.</summary>
    internal bool Kills(float sqrSpeed) => sqrSpeed > dieVel;
}
