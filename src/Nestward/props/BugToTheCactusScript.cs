using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A trigger area that makes the bug heavy while it is inside: it walks slowly and jumps low, so
/// it cannot simply hop over the cactus beside it.
/// </summary>
public sealed class BugToTheCactusScript : Behaviour
{
    public const float HeavyMass = 10f;

    /// <summary>Mass a body without a bug controller had on entry, given back when it leaves.</summary>
    private float plainMassBefore = 1f;

    protected override void TriggerBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Bug) || other.AttachedBody is not { } body) return;
        // The bug's own mass rule runs at every contact change; it has to know about the zone,
        // or its next touch of the floor would undo the zone's mass.
        if (body.Object.GetComponent<BugScript>() is { } bug) bug.EnterHeavyZone(HeavyMass);
        else
        {
            plainMassBefore = body.Mass;
            body.Mass = HeavyMass;
        }
    }

    protected override void TriggerEnd(Collider other)
    {
        if (!other.CompareTag(Tags.Bug) || other.AttachedBody is not { } body) return;
        if (body.Object.GetComponent<BugScript>() is { } bug) bug.LeaveHeavyZone();
        else body.Mass = plainMassBefore;
    }
}
