using Nestward.Platform.Content;
using nkast.Aether.Physics2D.Dynamics;
using AeFrictionJoint = nkast.Aether.Physics2D.Dynamics.Joints.FrictionJoint;
using AeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>
/// Resists relative motion of the two bodies up to a maximum force and torque: with a high
/// torque a hinged body keeps its angle, with a low one it swings. Both can change at run time.
/// </summary>
public sealed class FrictionJoint : Joint
{
    private float maxForce = 1f;
    private float maxTorque = 1f;

    /// <summary>Largest friction force, newtons.</summary>
    [SceneField]
    public float MaxForce { get => maxForce; set { maxForce = value; if (Native is AeFrictionJoint f) f.MaxForce = value; WakeBodies(); } }

    /// <summary>Largest friction torque, N·m.</summary>
    [SceneField]
    public float MaxTorque { get => maxTorque; set { maxTorque = value; if (Native is AeFrictionJoint f) f.MaxTorque = value; WakeBodies(); } }

    private void WakeBodies()
    {
        if (Native == null) return;
        Native.BodyA.Awake = true;
        Native.BodyB.Awake = true;
    }

    internal override AeJoint CreateNative(Body a, Body b, AeVector2 localAnchorA, AeVector2 localAnchorB) =>
        new AeFrictionJoint(a, b, localAnchorB, false) { LocalAnchorA = localAnchorA, LocalAnchorB = localAnchorB, MaxForce = maxForce, MaxTorque = maxTorque };
}
