using System.Numerics;

namespace Nestward.Platform.Physics;

/// <summary>A hit of a ray cast or a shape cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    /// <summary>World point where the ray or the moving shape meets the collider.</summary>
    public Vector2 Point;
    /// <summary>Unit surface normal of the hit collider at <see cref="Point"/>.</summary>
    public Vector2 Normal;
    /// <summary>Distance travelled before the hit, units.</summary>
    public float Distance;
    /// <summary>Distance as a fraction 0..1 of the cast's length.</summary>
    public float Fraction;

    public readonly RigidBody? Body => Collider?.AttachedBody;
    public readonly bool IsHit => Collider != null;
}
