/*
 * Describes a box by its four corners around the collider's offset; setting a different size calls
 * ShapeChanged, which asks the world, if there is one, to rebuild the collider.
 */
using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height, units.</summary>
    [SceneField, Positive]
    public Vector2 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        // Half extents: size (2, 1) at offset (3, 0) spans (2, -0.5) to (4, 0.5).
        var h = size * 0.5f;
        var o = Offset;
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y),
        };
        builder.AddPolygon(corners);
    }
}
