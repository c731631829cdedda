using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>An open polyline of line segments (two-sided), in the object's local space.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    /// <summary>The polyline's points, at least two, relative to the offset.</summary>
    [SceneField]
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); ShapeChanged(); } }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Span<Vector2> local = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = points[i] + Offset;
        builder.AddEdges(local);
    }
}
