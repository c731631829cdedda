namespace Nestward.Platform.Animation;

/// <summary>The kind of a state machine parameter.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,
    /// <summary>A bool that the transition it fires resets.</summary>
    Trigger,
}
