using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>A surface that stops an apple dead where it touches: the apple becomes kinematic and still.</summary>
public sealed class FreezeAppleScript : Behaviour
{
    protected override void ContactBegin(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.CactusAim) || collision.OtherBody is not { } body) return;
        body.BodyType = BodyType.Kinematic;
        body.AngularVelocity = 0;
        body.Velocity = Vector2.Zero;
    }
}
