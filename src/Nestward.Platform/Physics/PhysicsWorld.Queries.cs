/*
 * Answers spatial questions about the colliders in the world. Raycast hands the ray to Aether and
 * gathers the nearest accepted hit through RayCallback. CastColliders and OverlapCollider work in
 * two stages: QueryCandidates collects fixtures whose boxes meet a search box, then SweepHits or
 * the distance solver decides on the real shapes. Arguments and results pass between methods and
 * callbacks through shared fields, so a query must finish, and its candidate list must be used up,
 * before another one starts.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AeTransform = nkast.Aether.Physics2D.Common.Transform;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Rect = Nestward.Platform.Core.Rect;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

// Ray casts, shape casts and overlaps. Aether has ray casts and AABB queries only; shape casts
// are its time-of-impact solver run per candidate, overlaps its distance solver. Every query
// writes into the caller's buffer and allocates nothing (proxies are built with the fixtures).
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes closer than this count as overlapping, units (Aether keeps resting bodies about this far apart).</summary>
    private const float OverlapSlop = 0.005f;

    /// <summary>
    /// Both delegates are created once in the constructor, since converting the method at each call
    /// would allocate.
    /// </summary>
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate queryCallback;
    /// <summary>
    /// Candidates of the latest QueryCandidates call only; the next call clears them.
    /// </summary>
    private readonly List<Fixture> queryResults = new();
    /// <summary>
    /// SweepHits sets both proxies, both sweeps and TMax before it solves, so values from an
    /// earlier cast have no effect.
    /// </summary>
    private readonly TOIInput toiInput = new();
    private Body? queryExcludeBody;
    private bool querySensorsOnly;
    /// <summary>
    /// Raycast leaves its arguments here for RayCallback, whose signature is fixed by Aether. The
    /// callback keeps its best hit so far in rayBest.
    /// </summary>
    private int rayMask;
    private bool rayTriggers;
    private RaycastHit rayBest;
    private float rayLength;

    /// <summary>
    /// The nearest collider a ray meets, or a hit with a null collider (<see cref="RaycastHit.IsHit"/>
    /// false). A ray that starts inside a shape does not hit that shape.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        rayBest = default;
        float len = direction.Length();
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones.
        if (len == 0 || !(distance > 0)) return rayBest;
        // The cut also keeps the end point finite: an infinite length times a zero direction
        // component would give NaN.
        rayLength = MathF.Min(distance, MaxRayDistance);
        rayMask = layerMask;
        rayTriggers = includeTriggers;
        // Any real fraction is below infinity, so the first accepted hit always replaces this.
        rayBest.Fraction = float.PositiveInfinity;
        // Only the heading of the direction counts: (0, 3) with distance 5 ends at origin + (0,
        // 5).
        var end = origin + direction / len * rayLength;
        Native.RayCast(rayCallback, origin.Ae(), end.Ae());
        // Without a hit, the infinite fraction set above must not reach the caller.
        if (rayBest.Collider == null) rayBest = default;
        return rayBest;
    }

    /// <summary>
    /// The return value steers Aether's ray cast: -1 ignores this fixture and goes on, while a
    /// fraction shortens the ray to that point, so farther fixtures drop out. Fixtures may arrive
    /// in any order, hence the comparison with the best hit so far. A hit at fraction 0.25 of a ray
    /// 8 long has distance 2.
    /// </summary>
    private float RayCallback(Fixture fixture, AeVector2 point, AeVector2 normal, float fraction)
    {
        if (fixture.Tag is not FixtureData d) return -1;
        var c = d.Collider;
        // Compared with zero rather than tested for being positive, because layer 31 is the sign
        // bit.
        if ((c.IsTrigger && !rayTriggers) || (rayMask & (1 << c.Object.Layer)) == 0) return -1;
        if (fraction < rayBest.Fraction)
            rayBest = new RaycastHit { Collider = c, Point = point.Num(), Normal = normal.Num(), Fraction = fraction, Distance = fraction * rayLength };
        return fraction;
    }

    /// <summary>
    /// Fills queryResults with fixtures whose broad-phase boxes meet the given box, leaving out the
    /// excluded body. These are candidates only; the caller still has to test the shapes.
    /// </summary>
    private void QueryCandidates(AABB box, Body exclude, bool sensorsOnly)
    {
        queryResults.Clear();
        queryExcludeBody = exclude;
        querySensorsOnly = sensorsOnly;
        Native.QueryAABB(queryCallback, ref box);
        // Drops the reference so that the field does not keep a removed body alive.
        queryExcludeBody = null;
    }

    /// <summary>
    /// Returning true in each case keeps the query going, so all candidates are seen. Requiring a
    /// FixtureData tag here is what lets callers cast the tag without a check.
    /// </summary>
    private bool QueryCallback(Fixture f)
    {
        if (f.Body == queryExcludeBody || f.Tag is not FixtureData) return true;
        if (querySensorsOnly && !f.IsSensor) return true;
        // A fixture with several children, such as a chain, has a broad-phase proxy for each and
        // can be reported more than once.
        if (!queryResults.Contains(f)) queryResults.Add(f);
        return true;
    }

    /// <summary>Casts one collider, or every collider of a body, along a direction.</summary>
    internal int CastColliders(Collider? single, RigidBody? body, Vector2 direction, float distance, RaycastHit[] results, int layerMask, bool includeTriggers)
    {
        float len = direction.Length();
        // A zero distance is allowed and tests the caster where it stands.
        if (len == 0 || distance < 0 || results.Length == 0) return 0;
        var dir = direction / len;
        var delta = dir * distance;
        int count = 0;
        // Without a single collider, body must not be null.
        int casters = single != null ? 1 : body!.Colliders.Count;
        for (int ci = 0; ci < casters; ci++)
        {
            var caster = single ?? body!.Colliders[ci];
            if (!caster.IsLive) continue;
            var casterBody = caster.NativeBody!;
            for (int fi = 0; fi < caster.Fixtures.Count; fi++)
            {
                var fixture = caster.Fixtures[fi];
                var data = (FixtureData)fixture.Tag;
                for (int child = 0; child < data.Proxies.Length; child++)
                {
                    var box = ChildBounds(fixture, child);
                    var moved = new AABB(box.LowerBound + delta.Ae(), box.UpperBound + delta.Ae());
                    // The union of the start and end boxes covers the whole straight path: x from
                    // 0 to 1 moved by 3 searches 0 to 4. A diagonal move also takes in corners the
                    // shape never crosses, and SweepHits rejects what lies there.
                    box.Combine(ref moved);
                    QueryCandidates(box, casterBody, sensorsOnly: false);
                    for (int q = 0; q < queryResults.Count; q++)
                    {
                        var other = queryResults[q];
                        var oc = ((FixtureData)other.Tag).Collider;
                        if ((oc.IsTrigger && !includeTriggers) || (layerMask & (1 << oc.Object.Layer)) == 0) continue;
                        // Proxies are in body space, so the body's pose is swept, not the
                        // collider's. The same rotation at both ends makes it a pure slide.
                        var start = casterBody.Position.Num();
                        if (!SweepHits(data.Proxies[child], start, casterBody.Rotation, start + delta, casterBody.Rotation, other, out float t, out var point, out var normal))
                            continue;
                        // SweepHits gives a zero normal when the shapes leave no measurable gap;
                        // the hit then faces back along the cast.
                        if (normal == Vector2.Zero) normal = -dir;
                        var hit = new RaycastHit { Collider = oc, Point = point, Normal = normal, Fraction = t, Distance = t * distance };
                        count = InsertHit(results, count, hit);
                    }
                }
            }
        }
        return count;
    }

    /// <summary>Keeps the nearest hit per collider, nearest first; a full buffer drops the farthest.</summary>
    private static int InsertHit(RaycastHit[] results, int count, in RaycastHit hit)
    {
        // Several fixtures or children can hit the same collider. An earlier hit at least as near
        // stays; a farther one is taken out so that the new hit can be sorted in afresh.
        for (int i = 0; i < count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (hit.Distance >= results[i].Distance) return count;
            for (int k = i; k < count - 1; k++) results[k] = results[k + 1];
            count--;
            break;
        }
        // Walks back past farther hits. Equal distances are ordered by collider id, so the result
        // does not hang on the order in which candidates were found.
        int at = count;
        while (at > 0 && (results[at - 1].Distance > hit.Distance || (results[at - 1].Distance == hit.Distance && results[at - 1].Collider.Id > hit.Collider.Id))) at--;
        if (at >= results.Length) return count;
        // With three slots holding 1, 3 and 5, a hit at 2 gets at = 1 and last = 2: the 3 moves
        // over the 5, the 2 takes its place, and the count stays 3.
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--) results[k] = results[k - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    /// <summary>
    /// Whether a proxy moved from one pose to another meets any child of a fixture held still;
    /// t is the fraction of the move at first touch, point and normal on the fixture's surface.
    /// </summary>
    private bool SweepHits(in DistanceProxy proxy, Vector2 fromPos, float fromAngle, Vector2 toPos, float toAngle, Fixture other,
        out float t, out Vector2 point, out Vector2 normal)
    {
        t = 1; point = default; normal = default;
        bool any = false;
        var od = (FixtureData)other.Tag;
        other.Body.GetTransform(out AeTransform xfB);
        var input = toiInput;
        input.ProxyA = proxy;
        // The local centre is zero because the poses given are body origins, not centres of mass;
        // the sweep then turns about the origin.
        input.SweepA = new nkast.Aether.Physics2D.Common.Sweep { C0 = fromPos.Ae(), C = toPos.Ae(), A0 = fromAngle, A = toAngle, Alpha0 = 0, LocalCenter = default };
        // Equal start and end values hold the fixture still.
        input.SweepB = new nkast.Aether.Physics2D.Common.Sweep { C0 = xfB.p, C = xfB.p, A0 = other.Body.Rotation, A = other.Body.Rotation, Alpha0 = 0, LocalCenter = default };
        input.TMax = 1;
        for (int j = 0; j < od.Proxies.Length; j++)
        {
            input.ProxyB = od.Proxies[j];
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            float hitT;
            // Shapes that overlap at the start hit at 0. When the solver gives up, the time it
            // reached still counts as a hit; a child that stays apart is skipped.
            switch (output.State)
            {
                case TOIOutputState.Overlapped: hitT = 0; break;
                case TOIOutputState.Touching:
                case TOIOutputState.Failed: hitT = output.T; break;
                default: continue;
            }
            if (any && hitT >= t) continue;
            any = true;
            t = hitT;
            // The solver gives only a time, so the moving shape is placed at that time and the
            // distance solver finds the point and normal there.
            input.SweepA.GetTransform(out AeTransform xfA, hitT);
            var di = new DistanceInput { ProxyA = proxy, ProxyB = od.Proxies[j], TransformA = xfA, TransformB = xfB, UseRadii = true };
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var dist, out cache, di);
            point = dist.PointB.Num();
            // Runs from the fixture towards the moving shape, so the normal points out of what was
            // hit.
            var n = (dist.PointA - dist.PointB).Num();
            float nl = n.Length();
            // Dividing by a length near zero would give a meaningless direction or NaN; zero tells
            // the caller there is none.
            normal = nl > 1e-6f ? n / nl : Vector2.Zero;
        }
        return any;
    }

    /// <summary>Colliders overlapping the given one (not those of its own body), by collider id.</summary>
    internal int OverlapCollider(Collider c, Collider[] results, int layerMask, bool includeTriggers)
    {
        int count = 0;
        var body = c.NativeBody!;
        body.GetTransform(out AeTransform xfA);
        for (int fi = 0; fi < c.Fixtures.Count; fi++)
        {
            var fixture = c.Fixtures[fi];
            var data = (FixtureData)fixture.Tag;
            for (int child = 0; child < data.Proxies.Length; child++)
            {
                var box = ChildBounds(fixture, child);
                QueryCandidates(box, body, sensorsOnly: false);
                // Stops at a full buffer, so what is kept then is the first colliders found, not
                // those with the lowest ids.
                for (int q = 0; q < queryResults.Count && count < results.Length; q++)
                {
                    var other = queryResults[q];
                    var od = (FixtureData)other.Tag;
                    var oc = od.Collider;
                    if ((oc.IsTrigger && !includeTriggers) || (layerMask & (1 << oc.Object.Layer)) == 0) continue;
                    // Searches only the filled part, since later slots may hold leftovers from the
                    // caller's earlier use.
                    if (Array.IndexOf(results, oc, 0, count) >= 0) continue;
                    other.Body.GetTransform(out AeTransform xfB);
                    for (int j = 0; j < od.Proxies.Length; j++)
                    {
                        var di = new DistanceInput { ProxyA = data.Proxies[child], ProxyB = od.Proxies[j], TransformA = xfA, TransformB = xfB, UseRadii = true };
                        var cache = new SimplexCache();
                        Distance.ComputeDistance(out var dist, out cache, di);
                        // The limit applies to the gap between surfaces: 0.004 counts as
                        // overlapping, 0.006 does not.
                        if (dist.Distance > OverlapSlop) continue;
                        int at = count;
                        // Insertion by id: 5 arriving after 2 and 7 shifts the 7 up and gives 2,
                        // 5, 7. The loop condition above guarantees the free slot.
                        while (at > 0 && results[at - 1].Id > oc.Id) { results[at] = results[at - 1]; at--; }
                        results[at] = oc;
                        count++;
                        // One child within the limit is enough; going on could add the same
                        // collider again.
                        break;
                    }
                }
            }
        }
        return count;
    }

    /// <summary>A child shape's tight box at its body's current pose (Aether's proxy boxes are fattened and can lag).</summary>
    private static AABB ChildBounds(Fixture f, int child)
    {
        f.Body.GetTransform(out AeTransform xf);
        f.Shape.ComputeAABB(out var box, ref xf, child);
        return box;
    }

    /// <summary>
    /// Joins the fresh boxes of all children of the collider's fixtures, so it follows the body's
    /// current pose.
    /// </summary>
    internal Rect FixtureBounds(Collider c)
    {
        // Starts inside out, so the first box replaces all four sides.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var box = ChildBounds(f, child);
                x0 = MathF.Min(x0, box.LowerBound.X); y0 = MathF.Min(y0, box.LowerBound.Y);
                x1 = MathF.Max(x1, box.UpperBound.X); y1 = MathF.Max(y1, box.UpperBound.Y);
            }
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
