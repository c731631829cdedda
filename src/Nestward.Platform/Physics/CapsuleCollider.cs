using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>
/// A capsule: Aether has no such shape, so it is two circles joined by a box, all one collider
/// (its hooks count per collider, not per fixture). A capsule shorter than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection direction;

    /// <summary>Width (x) and height (y), units, ends included.</summary>
    [SceneField, Positive]
    public Vector2 Size { get => size; set { if (size == value) return; size = value; ShapeChanged(); } }

    [SceneField]
    public CapsuleDirection Direction { get => direction; set { if (direction == value) return; direction = value; ShapeChanged(); } }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        bool vertical = direction == CapsuleDirection.Vertical;
        float thick = vertical ? size.X : size.Y;
        float length = vertical ? size.Y : size.X;
        float r = thick * 0.5f;
        var o = Offset;
        if (length <= thick)
        {
            builder.AddCircle(o, r);
            return;
        }
        float half = length * 0.5f - r;
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        builder.AddCircle(o + axis * half, r);
        builder.AddCircle(o - axis * half, r);
        Span<Vector2> box = stackalloc Vector2[4]
        {
            o - axis * half - side * r, o - axis * half + side * r, o + axis * half + side * r, o + axis * half - side * r,
        };
        builder.AddPolygon(box);
    }
}
