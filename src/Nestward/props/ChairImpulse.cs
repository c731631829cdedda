using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>A chair's one-time downward kick to the bug that enters its circle trigger.</summary>
public sealed class ChairImpulse : Behaviour
{
    public static readonly Vector2 kImpulse = new(0, -50);

    protected override void TriggerBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Bug)) return;
        other.Object.GetComponent<RigidBody>()?.AddImpulse(kImpulse);
        var circle = GetComponent<CircleCollider>();
        if (circle != null) circle.Enabled = false;
    }
}
