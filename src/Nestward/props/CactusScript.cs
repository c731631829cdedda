using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A cactus that pins what touches it: each apple (tag "CactusAim") or bug that makes contact
/// takes the next of the cactus's disabled fixed joints, anchored where it touched, until every
/// joint is used.
/// </summary>
public sealed class CactusScript : Behaviour
{
    public const string AimTag = "CactusAim";
    public const string BugTag = "Bug";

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
        if (!other.CompareTag(AimTag) && !other.CompareTag(BugTag)) return;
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
