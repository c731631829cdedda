/*
 * Sorts the keys of an active flag into paired time and value arrays, from which each binding
 * looks up the flag for a time and applies it to its target.
 */
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>The active flag of the target (usually a child): each key's flag holds until the next key.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    private readonly float[] times;
    private readonly bool[] values;

    public ActiveTrack(string path, IReadOnlyList<(float Time, bool Active)> keys) : base(path)
    {
        if (keys.Count == 0) throw new ArgumentException("an active track needs at least one key", nameof(keys));
        // OrderBy is stable, so keys with equal times keep their given order; times and values
        // must stay index-aligned for ValueAt.
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = Array.ConvertAll(sorted, k => k.Time);
        values = Array.ConvertAll(sorted, k => k.Active);
    }

    public override string Describe() => "active flag" + (Path.Length > 0 ? " of " + Path : "");

    public bool ValueAt(float time) => values[KeyAt(times, time)];

    internal override TrackBinding Bind(SceneObject target) => new Binding(this, target);

    private sealed class Binding(ActiveTrack track, SceneObject target) : TrackBinding
    {
        public override void Apply(float time)
        {
            bool v = track.ValueAt(time);
            // A flag held over many calls sets nothing again, and a destroyed target is skipped.
            if (target.ActiveSelf != v && !target.IsDestroyed) target.SetActive(v);
        }
    }
}
