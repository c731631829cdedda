using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A cactus that pins what touches it: each apple (tag "CactusAim") that makes contact takes the
/// next of the cactus's disabled fixed joints, anchored where it touched, until every joint is
/// used. The bug is never pinned: held fast by a joint it could only wait for a restart. The
/// spines kill it instead, and the level ends as failed. Thrown off, it could use the bare cactus
/// as a springboard (the throw and a jump together rise far higher than any jump), which would
/// make the apples it is meant to need pointless; apples pinned over the spines are what it can
/// stand on.
/// </summary>
public sealed class CactusScript : Behaviour
{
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
        if (other.CompareTag(Tags.Bug))
        {
            // A body out of the simulation has died already; two colliders touching in one step
            // must not end the level twice.
            if (collision.OtherBody is { Simulated: true } bugBody && bugBody.Object.GetComponent<BugScript>() is { } bug) bug.Die();
            return;
        }
        if (!other.CompareTag(Tags.CactusAim)) return;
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

    private bool IsPinned(RigidBody body)
    {
        for (int i = 0; i < objectsPinned; i++)
            if (joints[i].ConnectedBody == body) return true;
        return false;
    }
}
