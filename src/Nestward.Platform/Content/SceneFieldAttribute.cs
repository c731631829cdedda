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
