using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Physics;

/// <summary>
/// A contact between two colliders as one side sees it, handed to the contact hooks. The
/// instance belongs to the physics layer and is reused: read it inside the hook, copy what must
/// outlive it. In an end hook the contact is over: it has no points left.
/// </summary>
public sealed class Collision
{
    private readonly ContactPair pair;
    private readonly bool sideA;

    internal Collision(ContactPair pair, bool sideA)
    {
        this.pair = pair;
        this.sideA = sideA;
    }

    /// <summary>The body's object as of the last step, for end hooks of a collider already detached.</summary>
    internal SceneObject? BodyObject => sideA ? pair.BodyObjectA : pair.BodyObjectB;

    /// <summary>The collider whose hook runs.</summary>
    public Collider Collider => sideA ? pair.A : pair.B;
    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider => sideA ? pair.B : pair.A;
    public RigidBody? Body => Collider.AttachedBody;
    public RigidBody? OtherBody => OtherCollider.AttachedBody;
    /// <summary>The other collider's scene object.</summary>
    public SceneObject Object => OtherCollider.Object;
    public Transform Transform => OtherCollider.Transform;
    /// <summary>The other body's velocity minus this body's before the step's solver, units per second.</summary>
    public Vector2 RelativeVelocity => sideA ? pair.VelocityB - pair.VelocityA : pair.VelocityA - pair.VelocityB;
    /// <summary>True unless every point of the contact was switched off.</summary>
    public bool Enabled => pair.Enabled;

    public int ContactCount => pair.PointCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pair.PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {pair.PointCount} points");
        PhysicsWorld.EnsurePoints(pair);
        return pair.PointFor(sideA, index);
    }

    /// <summary>Copies the points into the buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, pair.PointCount);
        if (n > 0) PhysicsWorld.EnsurePoints(pair);
        for (int i = 0; i < n; i++) buffer[i] = pair.PointFor(sideA, i);
        return n;
    }
}
