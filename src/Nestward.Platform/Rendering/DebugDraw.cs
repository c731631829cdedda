/*
 * Turns debug shapes given in world units into backend lines in screen pixels. Begin stores the
 * backend and the world-to-screen matrix, and has to run before any shape is drawn, since the
 * backend field starts out null. Rect, Polygon, Circle and Point all break down into Line, which
 * applies the matrix and calls the backend.
 */
using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>Lines in world units for the debug overlay, drawn through the main camera.</summary>
public sealed class DebugDraw
{
    /// <summary>Line width in screen pixels.</summary>
    public const float LineThickness = 2f;
    private const int CircleSegments = 24;

    private IRenderBackend backend = null!;
    private Matrix3x2 worldToScreen;

    internal void Begin(IRenderBackend b, in Matrix3x2 m) { backend = b; worldToScreen = m; }

    public Matrix3x2 WorldToScreen => worldToScreen;

    public void Line(Vector2 a, Vector2 b, Color color) =>
        backend.DrawLine(Vector2.Transform(a, worldToScreen), Vector2.Transform(b, worldToScreen), LineThickness, color);

    public void Rect(Rect r, Color color)
    {
        Line(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), color);
        Line(new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), color);
        Line(new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin), color);
        Line(new Vector2(r.XMax, r.YMin), new Vector2(r.XMin, r.YMin), color);
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // The modulo joins the last point back to the first: with 4 points, i = 3 draws from 3 to
        // 0. An empty span draws nothing.
        for (int i = 0; i < points.Length; i++) Line(points[i], points[(i + 1) % points.Length], color);
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        var prev = centre + new Vector2(radius, 0);
        // 24 steps of 15 degrees; the last one reaches a full turn and closes the ring.
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Line(prev, p, color);
            prev = p;
        }
    }

    /// <summary>A small cross at a point, sized in world units.</summary>
    public void Point(Vector2 p, float size, Color color)
    {
        // The size is half an arm's span, so 0.5 gives a cross 1 unit wide.
        Line(p - new Vector2(size, 0), p + new Vector2(size, 0), color);
        Line(p - new Vector2(0, size), p + new Vector2(0, size), color);
    }
}
