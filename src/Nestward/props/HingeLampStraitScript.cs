using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// Starts a lamp segment turned to its authored pose. A rotation target on a hinged body only
/// starts it turning (the hinge takes most of the turn away, see the physics tests); the chain's
/// friction joints then hold whatever pose it reaches.
/// </summary>
public sealed class HingeLampStraitScript : Behaviour
{
    public const float kStartRotation = 150f;

    protected override void Wake() => GetComponent<RigidBody>()?.MoveRotation(kStartRotation);
}
