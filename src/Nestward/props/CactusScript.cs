using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A cactus that pins what touches it: each apple (tag "CactusAim") that makes contact takes the
/// next of the cactus's disabled fixed joints, anchored where it touched, until every joint is
/// used. The bug is never pinned: held fast by a joint it could only wait for a restart, so the
/// spines prick it and throw it off, up and away from the cactus; apples pinned over the spines
/// are what it can stand on.
/// </summary>
public sealed class CactusScript : Behaviour
{
    public const string AimTag = "CactusAim";
    public const string BugTag = "Bug";

    /// <summary>Speed the pricked bug is thrown away from the cactus with, sideways.</summary>
    public const float ThrowOffSideSpeed = 4f;
    /// <summary>Speed the pricked bug is thrown up with: a hop of about 1.3 units, clear of the spines.</summary>
    public const float ThrowOffUpSpeed = 5f;

    private FixedJoint[] joints = Array.Empty<FixedJoint>();

    /// <summary>Joints used so far; a level's hint reads it.</summary>
    public int objectsPinned { get; set; }

    /// <summary>How many objects the cactus can pin in all.</summary>
    public int Capacity => joints.Length;

    protected override void Start()
    {
        var found = new List<FixedJoint>();
        Object.GetComponents(found);
        joints = found.ToArray();
    }

    protected override void ContactBegin(Collision collision)
    {
        var other = collision.OtherCollider;
        if (other.CompareTag(BugTag))
        {
            if (collision.OtherBody is { } bug) ThrowOff(bug);
            return;
        }
        if (!other.CompareTag(AimTag)) return;
        if (objectsPinned >= joints.Length || collision.ContactCount == 0) return;
        // The body the collider belongs to, not a body on the collider's own object: an apple's
        // collider may sit on a child, and one body touching with two colliders is pinned once.
        var body = collision.OtherBody;
        if (body == null || IsPinned(body)) return;
        var point = collision.GetContact(0).Point;
        var j = joints[objectsPinned];
        j.ConnectedBody = body;
        j.Anchor = Transform.InverseTransformPoint(point);
        j.ConnectedAnchor = body.Transform.InverseTransformPoint(point);
        objectsPinned++;
        j.Enabled = true;
    }

    /// <summary>
    /// Sends the bug off the side it touched from. A velocity, not an impulse, so a bug made heavy
    /// (a honey spill beside the cactus) is thrown as far as a light one.
    /// </summary>
    private void ThrowOff(RigidBody bug)
    {
        float side = bug.Position.X >= Transform.Position.X ? 1f : -1f;
        bug.Velocity = new System.Numerics.Vector2(side * ThrowOffSideSpeed, ThrowOffUpSpeed);
    }

    private bool IsPinned(RigidBody body)
    {
        for (int i = 0; i < objectsPinned; i++)
            if (joints[i].ConnectedBody == body) return true;
        return false;
    }
}
