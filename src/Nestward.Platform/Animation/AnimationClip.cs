/*
 * Bundles tracks and events with a length and loop flag, checking the length and ordering the
 * events at construction.
 */
namespace Nestward.Platform.Animation;

/// <summary>Keyed property tracks and events over a length of time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        // Written as a negation so that NaN is rejected too.
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' must be longer than 0 s");
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        // Sorting a copy leaves the caller's list alone; Array.Sort is unstable, so events at
        // equal times may change order.
        var sorted = events.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
}
