using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>Turns a contact that begins into a callback list set in the scene, optionally only for one tag.</summary>
public sealed class CollisionToEvent : Behaviour
{
    public CallbackList collisionEnter = new();
    /// <summary>Tag of the other collider that counts; empty means any.</summary>
    public string tagToCompare = "";

    protected override void ContactBegin(Collision collision)
    {
        if (tagToCompare.Length != 0 && !collision.OtherCollider.CompareTag(tagToCompare)) return;
        collisionEnter.Invoke();
    }
}
