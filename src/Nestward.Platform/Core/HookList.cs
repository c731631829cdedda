namespace Nestward.Platform.Core;

/// <summary>
/// Components that take part in one hook, kept in run order (object creation order, then the
/// order components were added). Insertions and removals happen only at the frame's merge
/// points; a removal leaves a hole that the next compaction closes.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> items = new();
    private bool holes;

    public int Count => items.Count;
    public Component? this[int i] => items[i];

    public void Insert(Component c)
    {
        int lo = 0, hi = items.Count;
        // Fast path: most components arrive in order.
        if (hi > 0 && items[hi - 1] is { } last && Compare(last, c) < 0) { items.Add(c); return; }
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = items[mid];
            if (m == null || Compare(m, c) < 0) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, c);
    }

    /// <summary>
    /// A component leaves when it is destroyed; it stays in place, skipped, until the next
    /// compaction, so removing many costs one pass instead of a search each.
    /// </summary>
    public void Remove(Component c)
    {
        if (c.IsDestroyed) { holes = true; return; }
        int i = items.IndexOf(c);
        if (i >= 0) { items[i] = null; holes = true; }
    }

    public void Compact()
    {
        if (!holes) return;
        items.RemoveAll(c => c == null || c.IsDestroyed);
        holes = false;
    }

    private static int Compare(Component a, Component b)
    {
        int o = a.Object.Sequence.CompareTo(b.Object.Sequence);
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    }
}
