namespace Nestward.Platform.Animation;

/// <summary>How a component member is animated, from its type.</summary>
public enum MemberTrackKind
{
    /// <summary>float, double or int (rounded), or one axis of a Vector2/Vector3 member: a curve.</summary>
    Float,
    /// <summary>bool: each key holds until the next.</summary>
    Bool,
    /// <summary>Color: a curve per channel.</summary>
    Color,
    /// <summary>Any other type (a sprite, for instance): each key's value holds until the next.</summary>
    Object,
}
