namespace Nestward.Platform.Physics;

/// <summary>
/// Two colliders in touch, tracked across steps by the physics layer. A collider made of several
/// fixtures (a capsule) counts once per pair, whatever number of Aether contacts it has.
/// A is the collider with the lower id.
/// </summary>
internal sealed class ContactPair
{
    /// <summary>Points kept per pair and side; a capsule against a chain rarely needs more.</summary>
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
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Init(Collider a, Collider b, long key)
    {
        A = a; B = b; Key = key;
        Trigger = a.IsTrigger || b.IsTrigger;
        Touching = false; PassedThrough = false; Removed = false; SeenStamp = 0;
        ForA.Collider = a; ForA.OtherCollider = b; ForA.PointCount = 0;
        ForB.Collider = b; ForB.OtherCollider = a; ForB.PointCount = 0;
    }

    /// <summary>
    /// Back to the pool: lets go of the colliders, bodies and objects it touched, so that a pooled
    /// pair never keeps a scene that is gone (and all it holds) alive.
    /// </summary>
    public void Release()
    {
        A = B = null!;
        ForA.Forget();
        ForB.Forget();
    }

    public Collider Other(Collider c) => c == A ? B : A;
    public Collision For(Collider c) => c == A ? ForA : ForB;

    public static long MakeKey(int idA, int idB) => ((long)idA << 32) | (uint)idB;
}
