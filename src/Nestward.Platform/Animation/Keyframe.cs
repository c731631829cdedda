namespace Nestward.Platform.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// second) of the curve arriving at the key and leaving it. An infinite out-tangent on a key,
/// or an infinite in-tangent on the next one, holds the key's value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
