using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Nestward.Platform.Physics;

/// <summary>
/// What the physics layer hangs on an Aether fixture's tag: its collider, and one distance proxy
/// per child shape, built once because Aether copies vertices each time a proxy is made.
/// </summary>
internal sealed class FixtureData
{
    public FixtureData(Collider collider, DistanceProxy[] proxies)
    {
        Collider = collider;
        Proxies = proxies;
    }

    public readonly Collider Collider;
    public readonly DistanceProxy[] Proxies;

    /// <summary>
    /// The pairs of the last few Aether contacts this fixture is fixture A of, so that the walk
    /// after each step finds a lasting contact's pair without the pair table. An entry may be
    /// stale (Aether reuses contacts, pairs are pooled): it counts only while its pair still
    /// joins the contact's two colliders.
    /// </summary>
    public readonly PairMemo[] Memo = new PairMemo[MemoSize];
    public int NextMemo;
    public const int MemoSize = 4;

    public struct PairMemo
    {
        public Contact? Contact;
        public ContactPair? Pair;
    }
}
