using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Camera;

/// <summary>
/// Keeps the bug, a home and every fly still to be eaten below the interface's top row instead of
/// under it. First the camera rises above its follow position, as far as the bounds let it and
/// never so far that the bug leaves the lower part of the view it must keep; where that is not
/// enough (the bug on the floor, the home on a high shelf) the view widens a little, its lower edge
/// kept, until the thing clears the row. Both ease in and out, so the view never jumps.
/// Built once per level; a frame's question allocates nothing.
/// </summary>
public sealed class TopBandClearance
{
    /// <summary>Things this far beyond the view's sides already count, so the rise has begun when they come in, world units.</summary>
    public const float SideLookAhead = 6f;
    /// <summary>The share of the view's height under the bug that a rise must leave, so it never pushes the bug to the bottom edge.</summary>
    public const float BugFloorFraction = 0.12f;
    /// <summary>The most the view widens, as a share of its own half height.</summary>
    public const float MaxWidening = 0.2f;
    /// <summary>Seconds the rise and the widening take to settle, either way.</summary>
    public const float EaseSeconds = 0.1f;
    /// <summary>Halvings of the widening's search: a hundredth of a unit and finer.</summary>
    private const int WideningSteps = 12;

    private readonly List<HomeScript> homes = new();
    private readonly List<FlyScript> flies = new();
    private float lift, widening;
    /// <summary>The camera's height the last rise gave, world units.</summary>
    private float lastHeight;

    public TopBandClearance(Engine engine)
    {
        engine.FindComponents(homes);
        engine.FindComponents(flies);
    }

    /// <summary>The rise now, world units.</summary>
    public float Lift => lift;
    /// <summary>How much the view's half height has grown now, world units.</summary>
    public float Widening => widening;

    /// <summary>What the view at a follow position needs: how far it rises and how much its half height grows.</summary>
    public readonly record struct Need(float Lift, float Widening);

    /// <summary>
    /// Eases the rise and the widening toward what the view at <paramref name="follow"/> needs. While
    /// the view is risen it is the camera's height that eases, not the rise: a follow position that
    /// drops under a thing to keep clear is made up at once, so the thing does not sink into the row
    /// while the rise catches up.
    /// </summary>
    public void Update(Vector2 follow, Vector2 bug, float halfHeight, float aspect, float band, float highest, float deltaTime)
    {
        var want = Wanted(follow, bug, halfHeight, aspect, band, highest);
        float k = EaseSeconds <= 0 ? 1f : 1f - MathF.Exp(-deltaTime / EaseSeconds);
        if (want.Lift <= 0 && lift <= 0) lift = 0;
        else lift = MathF.Max(0f, Ease(lastHeight, follow.Y + want.Lift, k) - follow.Y);
        lastHeight = follow.Y + lift;
        widening = Ease(widening, want.Widening, k);
    }

    private static float Ease(float now, float target, float k)
    {
        float next = now + (target - now) * k;
        return MathF.Abs(target - next) < 1e-3f ? target : next;
    }

    /// <summary>
    /// What the view centred at <paramref name="follow"/> with half height <paramref name="halfHeight"/>
    /// needs, the band's height given as a share of the view and the camera's highest centre. A thing
    /// still out of sight above the view is not brought down into the band.
    /// </summary>
    public Need Wanted(Vector2 follow, Vector2 bug, float halfHeight, float aspect, float band, float highest)
    {
        float halfW = halfHeight * aspect;
        float top = follow.Y + halfHeight;
        float left = follow.X - halfW - SideLookAhead, right = follow.X + halfW + SideLookAhead;
        float reach = float.MinValue, keepAbove = float.MaxValue;
        Consider(bug - BugScript.DrawnHalfExtent, bug + BugScript.DrawnHalfExtent, left, right, top, ref reach, ref keepAbove);
        for (int i = 0; i < homes.Count; i++)
            if (Bounds(homes[i].Object, out var min, out var max)) Consider(min, max, left, right, top, ref reach, ref keepAbove);
        for (int i = 0; i < flies.Count; i++)
        {
            var fly = flies[i];
            if (fly.IsAlive && Bounds(fly.Object, out var min, out var max)) Consider(min, max, left, right, top, ref reach, ref keepAbove);
        }
        var frame = new Frame(follow.Y, halfHeight, band, bug.Y - BugScript.DrawnHalfExtent.Y, highest - follow.Y, keepAbove);
        if (reach <= frame.BandBottom(0, 0)) return new Need(0, 0);
        if (reach <= frame.BandBottom(frame.MostRise(0), 0)) return new Need(reach - frame.BandBottom(0, 0), 0);
        // Rising alone falls short: find the least widening that clears the highest thing, or the most there is.
        // Widening raises the top twice as fast as the view grows: never past a thing still out of sight.
        float lo = 0, hi = MathF.Min(MaxWidening * halfHeight, 0.5f * keepAbove);
        if (reach > frame.BandBottom(frame.MostRise(hi), hi)) lo = hi;
        else
            for (int i = 0; i < WideningSteps; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (reach <= frame.BandBottom(frame.MostRise(mid), mid)) hi = mid; else lo = mid;
            }
        float w = hi;
        return new Need(MathF.Max(0f, frame.MostRise(w)) + w, w);
    }

    /// <summary>
    /// The view's vertical frame: its centre, half height, the band's share, the bug's lowest point,
    /// the rise the bounds allow and the most its top may rise before something out of sight comes in.
    /// A widened view keeps its lower edge and grows upward; its lower edge may then rise too.
    /// </summary>
    private readonly record struct Frame(float Y, float HalfHeight, float Band, float BugBottom, float BoundsRise, float KeepAbove)
    {
        /// <summary>The band's lower edge with the view's lower edge risen by <paramref name="rise"/> and its half height grown by <paramref name="widen"/>.</summary>
        public float BandBottom(float rise, float widen) => Y + rise + widen + (HalfHeight + widen) * (1f - 2f * Band);

        /// <summary>The most the lower edge of the view widened this much may rise: within the bounds, the bug kept clear of it, nothing hidden brought in.</summary>
        public float MostRise(float widen)
        {
            float h = HalfHeight + widen;
            float floor = BugBottom - (Y - HalfHeight) - 2f * h * BugFloorFraction;
            return MathF.Max(0f, MathF.Min(MathF.Min(floor, BoundsRise), KeepAbove - 2f * widen));
        }
    }

    /// <summary>Takes a thing near the view into account: how high it reaches, or, while it is out of sight above, how far the view may rise.</summary>
    private static void Consider(Vector2 min, Vector2 max, float left, float right, float top, ref float reach, ref float keepAbove)
    {
        if (max.X < left || min.X > right) return;
        if (min.Y >= top) { keepAbove = MathF.Min(keepAbove, MathF.Max(0f, min.Y - top)); return; }
        reach = MathF.Max(reach, max.Y);
    }

    private static bool Bounds(SceneObject o, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var r = o.GetComponent<Renderer>();
        if (r == null) return false;
        var b = r.Bounds;
        min = new Vector2(b.XMin, b.YMin);
        max = new Vector2(b.XMax, b.YMax);
        return true;
    }
}
