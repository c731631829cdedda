using Nestward.Platform.Physics;

namespace Nestward.Hints;

/// <summary>
/// The condition of a mark that hides when the bug reaches it: a touch by an object tagged
/// <see cref="turnOffOnCollisionWith"/>, through the kinds of touch in
/// <see cref="collisionType"/>, calls <see cref="OnColliderConditionSatisfied"/>. A mark that is
/// already off ignores touches, so the call happens once per showing. Once hidden it shows
/// again only if scene callbacks turn it on.
/// </summary>
public class PaidHintCondition : HintCondition
{
    /// <summary>Which touches count; used as bit flags.</summary>
    [Flags]
    public enum CollisionType
    {
        None = 0,
        /// <summary>Solid contacts, beginning or continuing.</summary>
        Collision = 1,
        /// <summary>Trigger overlaps, beginning or continuing.</summary>
        Trigger = 2,
        Both = 3,
    }

    /// <summary>Tag of the objects whose touch hides the mark.</summary>
    public string turnOffOnCollisionWith = Tags.Bug;
    public CollisionType collisionType = CollisionType.Trigger;

    /// <summary>A qualifying touch happened; by default the mark hides.</summary>
    public virtual void OnColliderConditionSatisfied() => fullfilled = false;

    protected override void TriggerBegin(Collider other) => OnTouch(CollisionType.Trigger, other);
    protected override void TriggerStay(Collider other) => OnTouch(CollisionType.Trigger, other);
    protected override void ContactBegin(Collision collision) => OnTouch(CollisionType.Collision, collision.OtherCollider);
    protected override void ContactStay(Collision collision) => OnTouch(CollisionType.Collision, collision.OtherCollider);

    private void OnTouch(CollisionType kind, Collider other)
    {
        if ((collisionType & kind) == 0 || !fullfilled) return;
        if (!other.Object.CompareTag(turnOffOnCollisionWith)) return;
        OnColliderConditionSatisfied();
    }
}
