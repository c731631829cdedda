namespace Nestward.Platform.Animation;

/// <summary>The optional argument an animation event passes to its method.</summary>
public enum AnimationEventArgumentKind
{
    None,
    Float,
    Int,
    String,
}
