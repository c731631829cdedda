using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A honey spill the bug sinks into. Its heavy zone keeps the bug too heavy to jump out, so a bug
/// that fell in could only wait for a restart; instead, after <see cref="sink_seconds"/> inside
/// the spill it is lost, and the level ends as failed with the result panel. A bug that gets out
/// in time starts the count afresh next time.
/// </summary>
public sealed class HoneySinkScript : Behaviour
{
    /// <summary>Seconds in the honey before the bug is lost: long enough to see it struggle.</summary>
    public float sink_seconds = 1.5f;

    private BugScript? bug;
    private int overlaps;
    private float inside;
    private bool sunk;

    /// <summary>Seconds the bug has been in the honey without getting out.</summary>
    public float SecondsInside => inside;

    protected override void TriggerBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Bug) || other.AttachedBody?.Object.GetComponent<BugScript>() is not { } b) return;
        bug = b;
        overlaps++;
    }

    protected override void TriggerEnd(Collider other)
    {
        if (!other.CompareTag(Tags.Bug) || overlaps == 0) return;
        if (--overlaps == 0) inside = 0;
    }

    protected override void PhysicsStep()
    {
        if (sunk || overlaps == 0 || bug == null) return;
        inside += Time.FixedDeltaTime;
        if (inside < sink_seconds) return;
        sunk = true;
        bug.Die();
        // Thrown back rather than lost (no deaths): the honey can catch it again.
        if (!bug.Dead) { sunk = false; inside = 0; }
    }
}
