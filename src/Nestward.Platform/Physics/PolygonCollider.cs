using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>
/// A closed outline in the object's local space, convex or not; outlines Aether cannot take in
/// one piece (concave, more than 8 points) are split into convex parts.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline's points, at least three, relative to the offset.</summary>
    [SceneField]
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); ShapeChanged(); } }

    /// <summary>Replaces the outline (the array is kept, not copied).</summary>
    public void SetPath(Vector2[] outline) => Points = outline;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Span<Vector2> local = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = points[i] + Offset;
        builder.AddPolygon(local);
    }
}
