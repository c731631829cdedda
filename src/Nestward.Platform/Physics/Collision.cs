using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Physics;

/// <summary>
/// A contact between two colliders as one side sees it, handed to the contact hooks. The
/// instance belongs to the physics layer and is reused: read it inside the hook, copy what must
/// outlive it.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] Points = new ContactPoint[ContactPair.MaxPoints];
    internal int PointCount;
    /// <summary>The body's object as of the last step, for end hooks of a collider already detached.</summary>
    internal SceneObject? BodyObject;

    /// <summary>The collider whose hook runs.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    public RigidBody? Body => Collider.AttachedBody;
    public RigidBody? OtherBody => OtherCollider.AttachedBody;
    /// <summary>The other collider's scene object.</summary>
    public SceneObject Object => OtherCollider.Object;
    public Transform Transform => OtherCollider.Transform;
    /// <summary>The other body's velocity minus this body's before the step's solver, units per second.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>True unless every point of the contact was switched off.</summary>
    public bool Enabled { get; internal set; }

    public int ContactCount => PointCount;

    /// <summary>Drops every reference to the colliders, bodies and objects of the last contact.</summary>
    internal void Forget()
    {
        Array.Clear(Points);
        PointCount = 0;
        BodyObject = null;
        Collider = OtherCollider = null!;
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points");
        return Points[index];
    }

    /// <summary>Copies the points into the buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, PointCount);
        Array.Copy(Points, buffer, n);
        return n;
    }
}
