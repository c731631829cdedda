using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// An apple that, falling onto the floor among other apples, pushes them apart instead of
/// piling up: each apple-to-apple contact low over the floor kicks the other one away and this one
/// sideways and down, until this apple has touched the floor.
/// </summary>
[Needs(typeof(RigidBody))]
public sealed class SpreadApplesOnTheFloor : Behaviour
{
    /// <summary>Impulse along the contact normal, N·s, and the extra push down on this apple.</summary>
    public const float SpreadImpulse = 7f;
    public static readonly Vector2 DownImpulse = new(0, -15f);

    /// <summary>Apples spread only while their centre is lower than this above the floor's top, units.</summary>
    public float spreadHeight = 2f;

    private bool touchedFloor;
    private float spreadBelowY;
    private RigidBody? rb;

    /// <summary>Whether the apple has reached the floor, after which it no longer spreads.</summary>
    public bool TouchedFloor => touchedFloor;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>()!;
        // Measured from the level's floor, wherever the level puts it, not from world zero: a room
        // whose floor is not at zero (level 22's sunken play floor, 3 lower) would otherwise have
        // its apples kicking each other a whole bed's height above the floor, and its puzzle of
        // apples rolling into the basin one by one is built on this rule.
        var floor = Engine.FindWithTag(Tags.Floor)
            ?? throw new InvalidOperationException($"{Object.Path}: SpreadApplesOnTheFloor needs an object tagged \"{Tags.Floor}\" in the level");
        var floorCollider = floor.GetComponentInChildren<Collider>();
        float floorTop = floorCollider != null ? floorCollider.Bounds.Y + floorCollider.Bounds.Height : floor.Transform.Position.Y;
        spreadBelowY = floorTop + spreadHeight;
    }

    protected override void ContactBegin(Collision collision)
    {
        var other = collision.OtherCollider;
        if (other.CompareTag(Tags.CactusAim) && !touchedFloor && rb != null
            && Transform.Position.Y < spreadBelowY && collision.ContactCount > 0)
        {
            var n = collision.GetContact(0).Normal;
            collision.OtherBody?.AddImpulse(-SpreadImpulse * n);
            rb.AddImpulse(SpreadImpulse * n + DownImpulse);
        }
        if (other.CompareTag(Tags.Floor)) touchedFloor = true;
    }
}
