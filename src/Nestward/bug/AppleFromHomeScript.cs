using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Bug;

/// <summary>An apple pushed to the right when it meets a trigger tagged "AppleFromHome".</summary>
public sealed class AppleFromHomeScript : Behaviour
{
    public static readonly Vector2 Push = new(10f, 0f);

    protected override void TriggerBegin(Collider other)
    {
        if (other.CompareTag(Tags.AppleFromHome)) GetComponent<RigidBody>()?.AddImpulse(Push);
    }
}
