using Nestward.Platform.Content;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>
/// Lets the body turn about the anchor relative to the connected body, optionally within limits
/// and driven by a motor. Angles in degrees, counter-clockwise.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque;

    [SceneField] public bool UseLimits { get => useLimits; set { useLimits = value; Apply(); } }
    /// <summary>Lower limit of <see cref="JointAngle"/>, degrees.</summary>
    [SceneField] public float LowerAngle { get => lowerAngle; set { lowerAngle = value; Apply(); } }
    /// <summary>Upper limit of <see cref="JointAngle"/>, degrees.</summary>
    [SceneField] public float UpperAngle { get => upperAngle; set { upperAngle = value; Apply(); } }
    [SceneField] public bool UseMotor { get => useMotor; set { useMotor = value; Apply(); } }
    /// <summary>Motor speed, degrees per second.</summary>
    [SceneField] public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; Apply(); } }
    /// <summary>Largest motor torque, N·m.</summary>
    [SceneField] public float MaxMotorTorque { get => maxMotorTorque; set { maxMotorTorque = value; Apply(); } }

    /// <summary>The body's angle relative to the connected body since the joint was made, degrees.</summary>
    public float JointAngle => Native is RevoluteJoint r ? r.JointAngle * AetherMath.RadToDeg : 0f;

    /// <summary>Relative angular speed, degrees per second.</summary>
    public float JointSpeed => Native is RevoluteJoint r ? r.JointSpeed * AetherMath.RadToDeg : 0f;

    private void Apply()
    {
        if (Native is not RevoluteJoint r) return;
        r.LimitEnabled = useLimits;
        r.SetLimits(lowerAngle * AetherMath.DegToRad, upperAngle * AetherMath.DegToRad);
        r.MotorEnabled = useMotor;
        r.MotorSpeed = motorSpeed * AetherMath.DegToRad;
        r.MaxMotorTorque = maxMotorTorque;
        r.BodyA.Awake = true;
        r.BodyB.Awake = true;
    }

    internal override AeJoint CreateNative(Body a, Body b, AeVector2 localAnchorA, AeVector2 localAnchorB)
    {
        var r = new RevoluteJoint(a, b, localAnchorA, localAnchorB, false);
        r.LimitEnabled = useLimits;
        r.SetLimits(lowerAngle * AetherMath.DegToRad, upperAngle * AetherMath.DegToRad);
        r.MotorEnabled = useMotor;
        r.MotorSpeed = motorSpeed * AetherMath.DegToRad;
        r.MaxMotorTorque = maxMotorTorque;
        return r;
    }
}
