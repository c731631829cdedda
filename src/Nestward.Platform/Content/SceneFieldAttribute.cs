namespace Nestward.Platform.Content;

/// <summary>
/// Marks a non-public field, or a property, as set from content. Public instance fields are
/// content-settable without it. Content keys match member names ignoring case and underscores,
/// so "sorting_order", "sortingOrder" and "SortingOrder" all name the member SortingOrder.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>
/// A content-set number (or every axis of a vector) that only means something above zero: a
/// size, a radius, a camera's orthographic size. Content that gives 0 or less is refused at load,
/// and so is a number above zero too small to be one (a collider of 1e-30 m has no shape).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : Attribute
{
    /// <summary>The smallest value such a field takes: a tenth of a millimetre, of a pixel, of a gram.</summary>
    public const double Least = 1e-4;
}

/// <summary>
/// A content-set number (or the numbers of a vector, or of a list of them) where an endless
/// value means something, written <c>.inf</c> or <c>-.inf</c>: the open end of an outline. Every
/// other number refuses infinity, so that a typo cannot slip one in.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AcceptsInfinityAttribute : Attribute
{
}
