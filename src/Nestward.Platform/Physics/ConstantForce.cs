using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Physics;

/// <summary>
/// A force applied to the rigid body on the same object before every physics step until it is
/// changed. A zero force leaves a sleeping body asleep.
/// </summary>
public sealed class ConstantForce : Behaviour
{
    /// <summary>World-space force, newtons.</summary>
    public Vector2 Force;
    /// <summary>Force in the body's own rotated frame, newtons.</summary>
    public Vector2 RelativeForce;
    /// <summary>Counter-clockwise torque, N·m.</summary>
    public float Torque;

    internal RigidBody? Body;

    protected internal override void OnEnabled() => Engine.RequireSystem<PhysicsWorld>().AddConstantForce(this);
    protected internal override void OnDisabled() => Engine.GetSystem<PhysicsWorld>()?.RemoveConstantForce(this);
}
