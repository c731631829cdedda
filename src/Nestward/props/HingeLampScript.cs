using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A lamp on a chain of jointed segments whose joint friction drops while the chain swings fast
/// counter-clockwise: pushed hard it swings freely, otherwise the friction settles it and holds
/// its pose. The test is on the signed sum, so a fast clockwise swing keeps the high limit.
/// </summary>
public sealed class HingeLampScript : Behaviour
{
    /// <summary>Joint torque limit while the chain is slow, N·m.</summary>
    public float maxFriction = 130;
    /// <summary>Joint torque limit while the chain swings fast, N·m.</summary>
    public float minFriction = 50;
    /// <summary>Mean angular velocity per segment, degrees per second, above which the low limit applies.</summary>
    public float threshold = 0.5f;

    private RigidBody?[] segmentRbs = Array.Empty<RigidBody?>();
    private FrictionJoint[] segmentJoints = Array.Empty<FrictionJoint>();
    private float applied = float.NaN;

    protected override void Start()
    {
        var joints = new List<FrictionJoint>();
        GetComponentsInChildren(joints, includeInactive: true);
        segmentJoints = joints.ToArray();
        segmentRbs = new RigidBody?[segmentJoints.Length];
        for (int i = 0; i < segmentJoints.Length; i++) segmentRbs[i] = segmentJoints[i].GetComponent<RigidBody>();
    }

    protected override void PhysicsStep()
    {
        float sum = 0;
        for (int i = 0; i < segmentRbs.Length; i++)
            if (segmentRbs[i] != null) sum += segmentRbs[i]!.AngularVelocity;
        float limit = FrictionFor(sum, segmentRbs.Length);
        // Writing the limit wakes both bodies: only on a change, or the chain could never sleep.
        if (limit == applied) return;
        applied = limit;
        for (int i = 0; i < segmentJoints.Length; i++) segmentJoints[i].MaxTorque = limit;
    }

    /// <summary>The torque limit for the segments' summed angular velocity (degrees per second).</summary>
    public float FrictionFor(float angularVelocitySum, int segments) =>
        angularVelocitySum > threshold * segments ? minFriction : maxFriction;
}
