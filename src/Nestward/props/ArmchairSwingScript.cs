using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// Sets an armchair rocking when the level starts: a centre of mass low and behind the seat
/// makes it rock back and forth on its runners, and one angular kick starts it.
/// </summary>
public sealed class ArmchairSwingScript : Behaviour
{
    public static readonly Vector2 kCenterOfMass = new(1.3f, -4f);
    /// <summary>The starting kick, N·m·s.</summary>
    public const float kAngularImpulse = 300f;

    protected override void Start()
    {
        var rb = GetComponent<RigidBody>();
        if (rb == null) return;
        rb.CenterOfMass = kCenterOfMass;
        rb.AddAngularImpulse(kAngularImpulse);
    }
}
