using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>
/// A closed outline in the object's local space, convex or not; outlines Aether cannot take in
/// one piece (concave, more than 8 points) are split into convex parts. A deformable outline is
/// cut into triangles by point index instead, once, so that <see cref="Reshape"/> can move its
/// points every step while the fixtures, and the contacts on them, stay.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    private bool deformable;
    /// <summary>Three outline indices per triangle fixture, in fixture order; built with the fixtures.</summary>
    internal int[] Triangles = Array.Empty<int>();

    /// <summary>The outline's points, at least three, relative to the offset.</summary>
    [SceneField]
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); ShapeChanged(); } }

    /// <summary>
    /// The outline will be reshaped while it touches things (a soft cushion). Built as one
    /// triangle fixture per ear of the outline, so that moving its points needs no new fixtures.
    /// </summary>
    [SceneField]
    public bool Deformable { get => deformable; set { if (deformable == value) return; deformable = value; ShapeChanged(); } }

    /// <summary>Replaces the outline (the array is kept, not copied).</summary>
    public void SetPath(Vector2[] outline) => Points = outline;

    /// <summary>
    /// Moves the outline's points to the given ones, same count, copied into the collider's own
    /// array. A live deformable collider is reshaped in place: no allocation, and what touches it
    /// keeps touching without an end and a new begin. Otherwise, or when a triangle would fold
    /// over, the fixtures are rebuilt. Points that rise into a resting body push it; points that
    /// sink away from it faster than it falls leave it hovering for a step, and its contact ends
    /// and begins again, as with any shape moved without a velocity.
    /// </summary>
    public void Reshape(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length != points.Length)
            throw new ArgumentException($"{Object.Path}: Reshape needs {points.Length} points, got {outline.Length}", nameof(outline));
        outline.CopyTo(points);
        if (deformable && World != null && World.ReshapeInPlace(this)) return;
        ShapeChanged();
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        Span<Vector2> local = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) local[i] = points[i] + Offset;
        if (!deformable) { builder.AddPolygon(local); return; }
        Triangles = OutlineTriangles.Cut(local);
        builder.AddTriangles(local, Triangles);
    }
}
