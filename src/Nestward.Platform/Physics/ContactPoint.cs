using System.Numerics;

namespace Nestward.Platform.Physics;

/// <summary>
/// One point of a contact, seen from <see cref="Collider"/>: the normal points from the other
/// collider toward this one, and the relative velocity is the other body's velocity at the point
/// minus this body's, taken before the step's solver ran (the speed of impact on a new contact).
/// </summary>
public struct ContactPoint
{
    /// <summary>World position of the point, units.</summary>
    public Vector2 Point;
    /// <summary>Unit normal from the other collider toward this one.</summary>
    public Vector2 Normal;
    /// <summary>Other's point velocity minus own, units per second.</summary>
    public Vector2 RelativeVelocity;
    /// <summary>Distance between the surfaces along the normal, units; negative when they overlap.</summary>
    public float Separation;
    /// <summary>False when the contact was switched off for this step.</summary>
    public bool Enabled;
    public Collider Collider;
    public Collider OtherCollider;
    /// <summary>The rigid body of <see cref="Collider"/>, or null for a collider without one.</summary>
    public RigidBody? Body;
    public RigidBody? OtherBody;
}
