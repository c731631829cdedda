using System.Numerics;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Nestward.Platform.Physics;

/// <summary>
/// Two colliders in touch, tracked across steps by the physics layer. A collider made of several
/// fixtures (a capsule) counts once per pair, whatever number of Aether contacts it has.
/// A is the collider with the lower id. What both sides share is kept here once; each side's
/// <see cref="Collision"/> reads it from A's or B's point of view.
/// </summary>
internal sealed class ContactPair
{
    /// <summary>Points kept per pair; a capsule against a chain rarely needs more.</summary>
    public const int MaxPoints = 8;

    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool Trigger;
    /// <summary>Touching as of the last step (the begin hook ran).</summary>
    public bool Touching;
    /// <summary>The stamp of the last step whose contact walk saw it.</summary>
    public int SeenStamp;
    /// <summary>Crossed within one step by a fast body: begin and end in the same dispatch.</summary>
    public bool PassedThrough;
    public bool Removed;
    public readonly Collision ForA;
    public readonly Collision ForB;

    // As of the step that last saw the pair: both bodies, their velocities before the solver,
    // whether any point was switched on, and how many points the contact has.
    public RigidBody? BodyA, BodyB;
    public SceneObject? BodyObjectA, BodyObjectB;
    public Vector2 VelocityA, VelocityB;
    public bool Enabled;
    public int PointCount;

    // The Aether contacts the points come from, in the world's order, and for each whether its
    // fixture A is this pair's A. Their world points are worked out only when something reads
    // them (most contacts are only counted), at most once per step.
    // The first in a field of its own: most pairs have one contact, and the pair is read anyway.
    public Contact? FirstContact;
    public readonly Contact?[] Contacts = new Contact?[MaxPoints];
    public int ContactCount;
    public int FixtureAIsPairA;
    public bool PointsReady;
    public readonly PointData[] Points = new PointData[MaxPoints];

    /// <summary>One point seen from A: its normal points from B toward A.</summary>
    public struct PointData
    {
        public Vector2 Point, NormalForA, VelocityA, VelocityB;
        public float Separation;
        public bool Enabled;
    }

    public ContactPair()
    {
        ForA = new Collision(this, true);
        ForB = new Collision(this, false);
    }

    public void Init(Collider a, Collider b, long key)
    {
        A = a; B = b; Key = key;
        Trigger = a.IsTrigger || b.IsTrigger;
        Touching = false; PassedThrough = false; Removed = false; SeenStamp = 0;
        PointCount = 0; ContactCount = 0; PointsReady = false;
    }

    /// <summary>
    /// Back to the pool: lets go of the colliders, bodies, objects and Aether contacts it touched,
    /// so that a pooled pair never keeps a scene that is gone (and all it holds) alive.
    /// </summary>
    public void Release()
    {
        A = B = null!;
        BodyA = BodyB = null;
        BodyObjectA = BodyObjectB = null;
        FirstContact = null;
        Array.Clear(Contacts);
        ContactCount = PointCount = 0;
        PointsReady = false;
    }

    public Collider Other(Collider c) => c == A ? B : A;
    public Collision For(Collider c) => c == A ? ForA : ForB;

    /// <summary>Point i as the given side sees it; the points must be ready.</summary>
    public ContactPoint PointFor(bool sideA, int i)
    {
        ref readonly var d = ref Points[i];
        return sideA
            ? new ContactPoint
            {
                Point = d.Point, Normal = d.NormalForA, RelativeVelocity = d.VelocityB - d.VelocityA, Separation = d.Separation, Enabled = d.Enabled,
                Collider = A, OtherCollider = B, Body = BodyA, OtherBody = BodyB,
            }
            : new ContactPoint
            {
                Point = d.Point, Normal = -d.NormalForA, RelativeVelocity = d.VelocityA - d.VelocityB, Separation = d.Separation, Enabled = d.Enabled,
                Collider = B, OtherCollider = A, Body = BodyB, OtherBody = BodyA,
            };
    }

    public static long MakeKey(int idA, int idB) => ((long)idA << 32) | (uint)idB;
}
