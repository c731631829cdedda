namespace Nestward.Platform.Animation;

/// <summary>A state of a state machine: the clip it plays, how fast, and the callbacks run on entering it.</summary>
public sealed class AnimatorState
{
    /// <summary>How long a state without a clip takes for normalized time to reach 1, in seconds.</summary>
    public const float EmptyStateLength = 1f;

    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null, IReadOnlyList<StateEnterCallback>? callbacks = null)
    {
        if (!(speed >= 0) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, $"state '{name}' needs a speed of 0 or more");
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop ?? clip?.Loop ?? false;
        Callbacks = callbacks ?? Array.Empty<StateEnterCallback>();
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Multiplies the animator's own speed.</summary>
    public float Speed { get; }
    /// <summary>Whether the clip repeats in this state (the clip's own flag unless the state says otherwise).</summary>
    public bool Loop { get; }
    /// <summary>Prototypes; every animator runs its own copies.</summary>
    public IReadOnlyList<StateEnterCallback> Callbacks { get; }
    /// <summary>Seconds for one play of the state: its clip's length, or <see cref="EmptyStateLength"/>.</summary>
    public float Length => Clip?.Length ?? EmptyStateLength;
}
