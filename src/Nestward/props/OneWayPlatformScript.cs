using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A shelf the bug jumps through from below and lands on from above. The object's trigger
/// watches what comes near; the solid colliders (of the object and its children, usually
/// authored disabled) switch on together only while an object that entered from above the
/// outline <see cref="collideHigherThen"/> is inside the trigger, and off when that object
/// leaves.
/// </summary>
public sealed class OneWayPlatformScript : Behaviour
{
    /// <summary>Only an object tagged "Bug" switches the platform on.</summary>
    public bool collideOnlyBug = true;

    private Vector2[] outline = [];
    private readonly List<Collider> colliders = new();
    private SceneObject? id;

    /// <summary>
    /// The pass-through outline in the platform's local coordinates, a step line: point i
    /// governs x from the previous point's x (exclusive) to its own (inclusive), and an entry
    /// counts as from above when its centre is strictly higher than that point's y. Kept sorted
    /// by x with the last x at +infinity (it may be written <c>.inf</c>), so that every x has a point; an empty outline could
    /// never switch the platform on and is refused.
    /// </summary>
    [SceneField, AcceptsInfinity]
    public Vector2[] collideHigherThen
    {
        get => outline;
        set
        {
            if (value == null || value.Length == 0)
                throw new ArgumentException("the outline needs at least one point (an empty one never lets the bug land)");
            var sorted = (Vector2[])value.Clone();
            var keys = new float[sorted.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = sorted[i].X;
            Array.Sort(keys, sorted); // by x alone
            sorted[^1].X = float.PositiveInfinity;
            outline = sorted;
        }
    }

    /// <summary>Whether the solid colliders are on now.</summary>
    public bool IsSolid => colliders.Count > 0 && colliders[0].Enabled;

    protected override void Start()
    {
        if (outline.Length == 0)
            throw new InvalidOperationException($"{Object.Path}: OneWayPlatformScript needs 'collide_higher_then', at least one point");
        var all = new List<Collider>();
        GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all) if (!c.IsTrigger) colliders.Add(c);
    }

    /// <summary>The outline's height for a local x: the first point whose x is at least x.</summary>
    public float ThresholdAt(float x)
    {
        int lo = 0, hi = outline.Length - 1; // the last x is +infinity, so hi always qualifies
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (outline[mid].X >= x) hi = mid; else lo = mid + 1;
        }
        return outline[lo].Y;
    }

    protected override void TriggerBegin(Collider other)
    {
        if (other.IsTrigger) return;
        var local = Transform.InverseTransformPoint(other.Bounds.Center);
        if (!(local.Y > ThresholdAt(local.X))) return;
        if (collideOnlyBug && !other.Object.CompareTag(Tags.Bug)) return;
        SetSolid(true);
        id = other.Object;
    }

    protected override void TriggerEnd(Collider other)
    {
        if (other.Object == id) SetSolid(false);
    }

    private void SetSolid(bool on)
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = on;
    }
}
