using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// An apple that, falling onto the floor among other apples, pushes them apart instead of
/// piling up: each apple-to-apple contact below the level's zero height kicks the other one away
/// and this one sideways and down, until this apple has touched the floor. Levels that use it put
/// their apple floor below zero, so apples meeting on a shelf above it pile as they land.
/// </summary>
public sealed class SpreadApplesOnTheFloor : Behaviour
{
    public const string FloorTag = "Floor";
    /// <summary>Impulse along the contact normal, N·s, and the extra push down on this apple.</summary>
    public const float SpreadImpulse = 7f;
    public static readonly Vector2 DownImpulse = new(0, -15f);
    /// <summary>Apples spread only while their centre is below this height, units.</summary>
    public const float SpreadBelowY = 0f;

    private bool touchedFloor;
    private RigidBody? rb;

    /// <summary>Whether the apple has reached the floor, after which it no longer spreads.</summary>
    public bool TouchedFloor => touchedFloor;

    protected override void Start() =>
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: SpreadApplesOnTheFloor needs a RigidBody");

    protected override void ContactBegin(Collision collision)
    {
        var other = collision.OtherCollider;
        if (other.CompareTag(AquariumFloating.AppleTag) && !touchedFloor && rb != null
            && Transform.Position.Y < SpreadBelowY && collision.ContactCount > 0)
        {
            var n = collision.GetContact(0).Normal;
            collision.OtherBody?.AddImpulse(-SpreadImpulse * n);
            rb.AddImpulse(SpreadImpulse * n + DownImpulse);
        }
        if (other.CompareTag(FloorTag)) touchedFloor = true;
    }
}
