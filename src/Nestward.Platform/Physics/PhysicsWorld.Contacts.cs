using System.Runtime.CompilerServices;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AeTransform = nkast.Aether.Physics2D.Common.Transform;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

// Contacts: Aether reports neither stay events nor relative velocities, fires end events from
// inside setters, and counts per fixture. So after each step the world's contact list is walked
// and compared with the pairs of the step before; hooks go out per collider pair from here.
public sealed partial class PhysicsWorld
{
    /// <summary>A body that moved farther than this in one step is swept against triggers.</summary>
    private const float SweptTriggerTravel = 0.25f;

    private enum Hook { Begin, Stay, End }

    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> pairList = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<ContactPair> ended = new();
    private readonly List<ContactPair> begun = new();
    private readonly List<ContactPair> stayed = new();
    private readonly List<ContactPair> crossed = new();

    /// <summary>
    /// Pairs are pooled; a level's first contacts would still grow the pool, the pair table and
    /// the hook lists in the middle of play, each time the count of pairs at once reaches a new
    /// high. So they are grown with the colliders instead, when a scene loads: one pair per
    /// collider covers the pairs at once of the levels measured (a bug, its floor and the
    /// triggers it crosses), and a crowd beyond that still works, growing as before.
    /// </summary>
    private void ReservePairs()
    {
        int want = colliders.Count;
        while (pairList.Count + pairPool.Count < want) pairPool.Push(new ContactPair());
        pairs.EnsureCapacity(want);
        pairList.EnsureCapacity(want);
        ended.EnsureCapacity(want);
        begun.EnsureCapacity(want);
        stayed.EnsureCapacity(want);
        crossed.EnsureCapacity(want);
        int memoSize = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinMemo, want * MemoPerCollider));
        if (memoSize > memo.Length)
        {
            memo = new PairMemo[memoSize];
            memoCount = 0;
        }
    }

    private ContactPair GetOrCreatePair(Collider x, Collider y)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        long key = ContactPair.MakeKey(a.Id, b.Id);
        if (pairs.TryGetValue(key, out var p)) return p;
        p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.Init(a, b, key);
        pairs.Add(key, p);
        pairList.Add(p);
        a.Pairs.Add(p);
        b.Pairs.Add(p);
        return p;
    }

    private void GatherContacts()
    {
        var head = Native.ContactList;
        bool anyPoints = false;
        seenPairs = newPairs = 0;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not FixtureData da || c.FixtureB.Tag is not FixtureData db) continue;
            var ca = da.Collider;
            var cb = db.Collider;
            if (ca == cb) continue;
            var p = RememberedPair(c, ca, cb);
            if (p == null)
            {
                p = GetOrCreatePair(ca, cb);
                RememberPair(c, p);
            }
            if (p.SeenStamp != stamp)
            {
                p.SeenStamp = stamp;
                seenPairs++;
                if (!p.Touching) newPairs++;
                // A trigger's fixtures are sensors, built so; the fixtures are at hand, the colliders not.
                p.Trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
                p.PointCount = p.ContactCount = p.FixtureAIsPairA = 0;
                p.Enabled = p.PointsReady = false;
                SeeBody(p.A, ref p.BodyA, ref p.BodyObjectA, out p.VelocityA);
                SeeBody(p.B, ref p.BodyB, ref p.BodyObjectB, out p.VelocityB);
            }
            if (!p.Trigger) anyPoints |= CountPoints(p, c, ca == p.A);
        }
        pointsPending = anyPoints;
    }

    // Which pair each Aether contact fed when last seen, by the contact object itself: a lasting
    // contact finds its pair in one probe of this table instead of through both colliders' ids
    // and the pair table. Aether pools its contacts and ours are pooled too, so an entry can be
    // stale; it counts only while its pair still joins the contact's two colliders. The table
    // only ever speeds the look-up: it is emptied when half full and sized as colliders come.
    private struct PairMemo
    {
        public Contact? Contact;
        public ContactPair? Pair;
    }

    private PairMemo[] memo = new PairMemo[MinMemo];
    private int memoCount;
    private const int MinMemo = 64;
    /// <summary>Memo entries per collider: a pile's bodies each touch a handful of others.</summary>
    private const int MemoPerCollider = 8;

    private ContactPair? RememberedPair(Contact c, Collider ca, Collider cb)
    {
        int mask = memo.Length - 1;
        for (int i = RuntimeHelpers.GetHashCode(c) & mask; ; i = (i + 1) & mask)
        {
            ref readonly var e = ref memo[i];
            if (e.Contact == null) return null;
            if (e.Contact != c) continue;
            var p = e.Pair!;
            return (p.A == ca && p.B == cb) || (p.A == cb && p.B == ca) ? p : null;
        }
    }

    private void RememberPair(Contact c, ContactPair p)
    {
        if (2 * (memoCount + 1) > memo.Length)
        {
            Array.Clear(memo);
            memoCount = 0;
        }
        int mask = memo.Length - 1;
        for (int i = RuntimeHelpers.GetHashCode(c) & mask; ; i = (i + 1) & mask)
        {
            ref var e = ref memo[i];
            if (e.Contact == c) { e.Pair = p; return; }
            if (e.Contact != null) continue;
            e.Contact = c;
            e.Pair = p;
            memoCount++;
            return;
        }
    }

    /// <summary>
    /// A side's body as the step left it. References are written only when they change: most
    /// pairs keep their bodies from step to step, and an unchanged reference costs no store.
    /// </summary>
    private static void SeeBody(Collider c, ref RigidBody? body, ref SceneObject? bodyObject, out Vector2 velocity)
    {
        if (body != c.Attached) body = c.Attached;
        if (bodyObject != c.AttachedObject) bodyObject = c.AttachedObject;
        velocity = c.ContactVelocity;
    }

    private static Vector2 PrePointVelocity(RigidBody? rb, Vector2 point)
    {
        if (rb == null || rb.Native == null || rb.Native.BodyType == AeBodyType.Static) return Vector2.Zero;
        return AetherMath.PointVelocity(rb.PreVelocity, rb.PreAngular, rb.Native.WorldCenter.Num(), point);
    }

    /// <summary>
    /// Counts one Aether contact's points into its pair and keeps the contact for working them
    /// out later: true when it has any.
    /// </summary>
    private static bool CountPoints(ContactPair p, Contact c, bool fixtureAIsPairA)
    {
        ref readonly var m = ref c.Manifold;
        if (m.PointCount == 0) return false;
        p.Enabled |= c.Enabled;
        if (p.PointCount >= ContactPair.MaxPoints) return false;
        int n = m.Type == ManifoldType.Circles ? 1 : m.PointCount;
        p.PointCount = Math.Min(ContactPair.MaxPoints, p.PointCount + n);
        int k = p.ContactCount++;
        if (k == 0) { if (p.FirstContact != c) p.FirstContact = c; }
        else if (p.Contacts[k] != c) p.Contacts[k] = c;
        if (fixtureAIsPairA) p.FixtureAIsPairA |= 1 << k;
        return true;
    }

    /// <summary>
    /// Contacts whose points nobody has read yet, as of the last contact walk. Their points are
    /// worked out from the Aether contacts and bodies as the step left them, so anything that
    /// changes those (a teleport, a removed fixture or body, a new mass) first works out the
    /// pending ones; a read after it then gives what a read before it would have.
    /// </summary>
    private bool pointsPending;

    private void SettlePoints()
    {
        if (!pointsPending) return;
        pointsPending = false;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.SeenStamp == stamp && !p.PointsReady && p.PointCount > 0) EnsurePoints(p);
        }
    }

    /// <summary>
    /// The world points, normal and separations of a pair's Aether contacts, worked out from their
    /// manifolds as Box2D's world manifold does (Aether's own leaves out the separations).
    /// </summary>
    internal static void EnsurePoints(ContactPair p)
    {
        if (p.PointsReady) return;
        p.PointsReady = true;
        int count = 0;
        for (int k = 0; k < p.ContactCount && count < ContactPair.MaxPoints; k++)
            count = AddPoints(p, k == 0 ? p.FirstContact! : p.Contacts[k]!, (p.FixtureAIsPairA & (1 << k)) != 0, count);
    }

    private static int AddPoints(ContactPair p, Contact c, bool fixtureAIsPairA, int count)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        ref readonly var m = ref c.Manifold;
        fa.Body.GetTransform(out AeTransform xfA);
        fb.Body.GetTransform(out AeTransform xfB);
        float rA = fa.Shape.Radius, rB = fb.Shape.Radius;
        var normal = new AeVector2(1, 0);
        bool enabled = c.Enabled;
        for (int i = 0; i < m.PointCount && count < ContactPair.MaxPoints; i++)
        {
            AeVector2 cA, cB;
            float separation;
            switch (m.Type)
            {
                case ManifoldType.Circles:
                {
                    var pointA = AeTransform.Multiply(m.LocalPoint, ref xfA);
                    var pointB = AeTransform.Multiply(m.Points[0].LocalPoint, ref xfB);
                    var d = pointB - pointA;
                    if (d.LengthSquared() > float.Epsilon * float.Epsilon) { normal = d; normal.Normalize(); }
                    cA = pointA + rA * normal;
                    cB = pointB - rB * normal;
                    separation = Dot(cB - cA, normal);
                    break;
                }
                case ManifoldType.FaceA:
                {
                    normal = Complex.Multiply(m.LocalNormal, ref xfA.q);
                    var plane = AeTransform.Multiply(m.LocalPoint, ref xfA);
                    var clip = AeTransform.Multiply(m.Points[i].LocalPoint, ref xfB);
                    cA = clip + (rA - Dot(clip - plane, normal)) * normal;
                    cB = clip - rB * normal;
                    separation = Dot(cB - cA, normal);
                    break;
                }
                default:
                {
                    var n = Complex.Multiply(m.LocalNormal, ref xfB.q);
                    var plane = AeTransform.Multiply(m.LocalPoint, ref xfB);
                    var clip = AeTransform.Multiply(m.Points[i].LocalPoint, ref xfA);
                    cB = clip + (rB - Dot(clip - plane, n)) * n;
                    cA = clip - rA * n;
                    separation = Dot(cA - cB, n);
                    normal = -n;
                    break;
                }
            }
            var point = (0.5f * (cA + cB)).Num();
            var nAB = normal.Num(); // from fixture A toward fixture B
            p.Points[count++] = new ContactPair.PointData
            {
                Point = point,
                NormalForA = fixtureAIsPairA ? -nAB : nAB,
                VelocityA = PrePointVelocity(p.BodyA, point),
                VelocityB = PrePointVelocity(p.BodyB, point),
                Separation = separation,
                Enabled = enabled,
            };
            if (m.Type == ManifoldType.Circles) break;
        }
        return count;
    }

    /// <summary>
    /// Aether's continuous collision ignores sensors: a body fast enough to cross a trigger
    /// within one step would never overlap it at a step's end. Bodies that moved far are swept
    /// from their pose before the step to the one after it against triggers.
    /// </summary>
    private void CheckSweptTriggers()
    {
        sensorBoundsKnown = false;
        for (int i = 0; i < sweptBodies.Count; i++)
        {
            var rb = sweptBodies[i];
            var delta = rb.Native!.Position.Num() - rb.PrePosition;
            if (!sensorBoundsKnown) GatherSensorBounds();
            if (!anySensor) return;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                if (c.IsTrigger) continue;
                for (int f = 0; f < c.Fixtures.Count; f++) SweepFixture(rb, c, c.Fixtures[f], delta);
            }
        }
    }

    /// <summary>Bodies that moved at least <see cref="SweptTriggerTravel"/> in this step, in body order.</summary>
    private readonly List<RigidBody> sweptBodies = new();

    // The union of every sensor's box in the broad phase, worked out once in a step that sweeps:
    // a swept box outside it cannot meet a trigger, which spares the tree query of a body falling
    // or flung far from them. The broad phase's own (fattened) boxes make the test exact.
    private AABB sensorBounds;
    private bool sensorBoundsKnown, anySensor;

    private void GatherSensorBounds()
    {
        sensorBoundsKnown = true;
        anySensor = false;
        var broadPhase = Native.ContactManager.BroadPhase;
        for (int i = 0; i < colliders.Count; i++)
        {
            var fixtures = colliders[i].Fixtures;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (!fixture.IsSensor) continue;
                for (int k = 0; k < fixture.ProxyCount; k++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[k].ProxyId, out var box);
                    if (anySensor) sensorBounds.Combine(ref box);
                    else { sensorBounds = box; anySensor = true; }
                }
            }
        }
    }

    private void SweepFixture(RigidBody rb, Collider c, Fixture fixture, Vector2 delta)
    {
        var data = (FixtureData)fixture.Tag;
        var b = rb.Native!;
        for (int child = 0; child < data.Proxies.Length; child++)
        {
            var now = ChildBounds(fixture, child);
            var before = new AABB(now.LowerBound - delta.Ae(), now.UpperBound - delta.Ae());
            now.Combine(ref before);
            // The tree would find no sensor here; asking it would still walk every fixture in the box.
            if (!AABB.TestOverlap(ref now, ref sensorBounds)) continue;
            QueryCandidates(now, fixture.Body, sensorsOnly: true);
            for (int q = 0; q < queryResults.Count; q++)
            {
                var other = queryResults[q];
                if (!ShouldCollide(fixture, other)) continue;
                var oc = ((FixtureData)other.Tag).Collider;
                if (pairs.TryGetValue(ContactPair.MakeKey(Math.Min(c.Id, oc.Id), Math.Max(c.Id, oc.Id)), out var existing)
                    && (existing.SeenStamp == stamp || existing.Touching || existing.PassedThrough)) continue;
                if (!SweepHits(data.Proxies[child], rb.PrePosition, rb.PreAngle, b.Position.Num(), b.Rotation, other, out _, out _, out _)) continue;
                var p = GetOrCreatePair(c, oc);
                p.PassedThrough = true;
                p.Trigger = true;
            }
        }
    }

    private static float Dot(AeVector2 a, AeVector2 b) => a.X * b.X + a.Y * b.Y;

    private static bool ShouldCollide(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;

    // Pairs the last walk saw, and those among them that were not touching before it.
    private int seenPairs, newPairs;

    private void DispatchHooks()
    {
        // Most steps nothing begins or ends: every pair stays, in list order, and one pass sends them.
        if (seenPairs == pairList.Count && newPairs == 0)
        {
            for (int i = 0; i < pairList.Count; i++) Send(pairList[i], Hook.Stay);
            return;
        }
        ended.Clear(); begun.Clear(); stayed.Clear(); crossed.Clear();
        bool anyRemoved = false;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            // A pair the walk saw has both colliders in this world: none can leave it before here.
            if (p.SeenStamp == stamp)
            {
                if (p.Touching) stayed.Add(p);
                else { p.Touching = true; p.PassedThrough = false; begun.Add(p); }
                continue;
            }
            if (p.Touching) { p.PointCount = 0; ended.Add(p); }
            else if (p.PassedThrough && p.A.World == this && p.B.World == this) crossed.Add(p);
            p.Touching = false;
            p.Removed = true;
            anyRemoved = true;
        }
        // Ends first, so that a counter fed by begin and end never dips through a swap of partners.
        for (int i = 0; i < ended.Count; i++) Send(ended[i], Hook.End);
        for (int i = 0; i < crossed.Count; i++) { Send(crossed[i], Hook.Begin); Send(crossed[i], Hook.End); }
        for (int i = 0; i < begun.Count; i++) Send(begun[i], Hook.Begin);
        for (int i = 0; i < stayed.Count; i++) Send(stayed[i], Hook.Stay);
        if (anyRemoved) RemoveEndedPairs();
    }

    private void RemoveEndedPairs()
    {
        int w = 0;
        for (int r = 0; r < pairList.Count; r++)
        {
            var p = pairList[r];
            if (!p.Removed) { pairList[w++] = p; continue; }
            pairs.Remove(p.Key);
            p.A.Pairs.Remove(p);
            p.B.Pairs.Remove(p);
            p.Release();
            pairPool.Push(p);
        }
        pairList.RemoveRange(w, pairList.Count - w);
    }

    private static void Send(ContactPair p, Hook hook)
    {
        var mask = p.Trigger
            ? hook switch { Hook.Begin => HookMask.TriggerBegin, Hook.Stay => HookMask.TriggerStay, _ => HookMask.TriggerEnd }
            : hook switch { Hook.Begin => HookMask.ContactBegin, Hook.Stay => HookMask.ContactStay, _ => HookMask.ContactEnd };
        SendSide(p.A, p.B, p.ForA, p.Trigger, hook, mask);
        SendSide(p.B, p.A, p.ForB, p.Trigger, hook, mask);
    }

    private static void SendSide(Collider self, Collider other, Collision collision, bool trigger, Hook hook, HookMask mask)
    {
        if (!self.IsAttached) return;
        var obj = self.Object;
        if (obj.IsDestroyed) return;
        SendToObject(obj, other, collision, trigger, hook, mask);
        // A collider on its body's own object has nothing more to reach.
        if (self.Attached != null && !self.OnChildOfBody) return;
        var bodyObj = self.Attached?.Object ?? collision.BodyObject;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) SendToObject(bodyObj, other, collision, trigger, hook, mask);
    }

    /// <summary>Hands the hook to the object's components that take it; most objects have none.</summary>
    private static void SendToObject(SceneObject obj, Collider other, Collision collision, bool trigger, Hook hook, HookMask mask)
    {
        if ((obj.ComponentHooks & mask) == 0) return;
        var comps = obj.PhysicsReceivers;
        int n = obj.PhysicsReceiverCount;
        for (int i = 0; i < n && i < obj.PhysicsReceiverCount; i++)
        {
            var c = comps[i];
            if ((c.Hooks & mask) == 0 || !c.Awoken || !c.IsActiveAndEnabled) continue;
            if (trigger)
            {
                switch (hook)
                {
                    case Hook.Begin: c.TriggerBegin(other); break;
                    case Hook.Stay: c.TriggerStay(other); break;
                    default: c.TriggerEnd(other); break;
                }
            }
            else
            {
                switch (hook)
                {
                    case Hook.Begin: c.ContactBegin(collision); break;
                    case Hook.Stay: c.ContactStay(collision); break;
                    default: c.ContactEnd(collision); break;
                }
            }
        }
    }

    // ---- contact queries ---------------------------------------------------------------------
    internal bool IsTouching(Collider a, Collider b)
    {
        if (!a.IsLive || !b.IsLive || a == b) return false;
        long key = ContactPair.MakeKey(Math.Min(a.Id, b.Id), Math.Max(a.Id, b.Id));
        return pairs.TryGetValue(key, out var p) && p.Touching;
    }

    internal static int CollectPoints(Collider c, ContactPoint[] buffer, int n, int layerMask)
    {
        for (int i = 0; i < c.Pairs.Count && n < buffer.Length; i++)
        {
            var p = c.Pairs[i];
            if (!p.Touching || p.Trigger) continue;
            var other = p.Other(c);
            if (!other.IsLive || (layerMask & (1 << other.Object.Layer)) == 0) continue;
            if (p.PointCount > 0) EnsurePoints(p);
            bool sideA = c == p.A;
            for (int k = 0; k < p.PointCount && n < buffer.Length; k++) buffer[n++] = p.PointFor(sideA, k);
        }
        return n;
    }

    internal static int CollectColliders(Collider c, Collider[] buffer, int n, int layerMask, bool includeTriggers)
    {
        for (int i = 0; i < c.Pairs.Count && n < buffer.Length; i++)
        {
            var p = c.Pairs[i];
            if (!p.Touching || (p.Trigger && !includeTriggers)) continue;
            var other = p.Other(c);
            if (!other.IsLive || (layerMask & (1 << other.Object.Layer)) == 0) continue;
            if (Array.IndexOf(buffer, other, 0, n) >= 0) continue;
            buffer[n++] = other;
        }
        return n;
    }
}
