namespace Nestward.Platform.Animation;

/// <summary>
/// A call of a public method by name, at a time of a clip, on every component of the animated
/// object that has it. It fires once each time the clip's time passes it, also when a single
/// frame jumps over it, and once per iteration of a looping clip.
/// </summary>
public sealed record AnimationEvent(
    float Time,
    string Method,
    AnimationEventArgumentKind ArgumentKind = AnimationEventArgumentKind.None,
    float FloatArgument = 0f,
    int IntArgument = 0,
    string? StringArgument = null);
