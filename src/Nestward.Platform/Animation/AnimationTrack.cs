using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>
/// One animated property of a clip, on the animated object or on a descendant named by
/// <see cref="Path"/>. Tracks are resolved against a real object once per animator (when it
/// first plays, or on <see cref="Animator.Rebind"/>), never per frame.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    /// <summary>Descendant path from the animated object ("Body/Eye"); empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>What the track writes, for messages.</summary>
    public abstract string Describe();

    /// <summary>The writer of this track on <paramref name="target"/>, or null when the target lacks what the track animates.</summary>
    internal abstract TrackBinding? Bind(SceneObject target);

    /// <summary>The index of the last of the sorted times at or before t (0 before the first).</summary>
    internal static int KeyAt(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1;
        if (hi <= 0 || t < times[1]) return 0;
        if (t >= times[hi]) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>A track bound to one object: writes the track's value at a clip time.</summary>
internal abstract class TrackBinding
{
    public abstract void Apply(float time);
}
