using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// The hot part of a lamp, a solid collider: kills a bug that touches it while hot, and one that
/// already leans on it when it turns hot. Its optional glow is shown while hot.
/// </summary>
public sealed class LampHotPartScript : Behaviour
{
    /// <summary>The hot look, active only while hot, drawn over the cold look; optional.</summary>
    public SceneObject? glow;

    private BugScript? bug;
    private bool isHot;

    public bool IsHot
    {
        get => isHot;
        set
        {
            isHot = value;
            glow?.SetActive(value);
            if (value && bug != null && !bug.IsDestroyed) bug.Die();
        }
    }

    protected override void ContactBegin(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Bug)) return;
        bug = collision.Object.GetComponent<BugScript>();
        if (isHot) bug?.Die();
    }

    protected override void ContactEnd(Collision collision)
    {
        if (collision.OtherCollider.CompareTag(Tags.Bug)) bug = null;
    }
}
