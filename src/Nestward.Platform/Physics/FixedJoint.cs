using Nestward.Platform.Content;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>Holds the connected body at the anchor with the relative angle it had when joined.</summary>
public sealed class FixedJoint : Joint
{
    private float frequency;
    private float dampingRatio;

    /// <summary>Spring frequency, Hz; 0 is rigid.</summary>
    [SceneField]
    public float Frequency { get => frequency; set { frequency = value; if (Native is WeldJoint w) w.FrequencyHz = value; } }

    /// <summary>Spring damping, 0..1.</summary>
    [SceneField]
    public float DampingRatio { get => dampingRatio; set { dampingRatio = value; if (Native is WeldJoint w) w.DampingRatio = value; } }

    internal override AeJoint CreateNative(Body a, Body b, AeVector2 localAnchorA, AeVector2 localAnchorB) =>
        new WeldJoint(a, b, localAnchorA, localAnchorB, false) { FrequencyHz = frequency, DampingRatio = dampingRatio };
}
