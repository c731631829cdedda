using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Props;

/// <summary>
/// With high contrast on, a cool line along every surface the bug can stand on: the upward
/// faces of solid colliders on the layers it stands on, hazards left out. Pictures of solid
/// things are outlined already; this shows the footing that has no picture of its own (a floor
/// drawn as room tiles, a tower of tiled blocks, a ledge's top). Drawn over the world, under the
/// interface, from the colliders' shapes as they are this frame; allocates nothing per frame.
/// </summary>
public sealed class StandableEdges : IScreenLayer
{
    /// <summary>Under every canvas: canvases sort from 0 up.</summary>
    public const int kSortingOrder = int.MinValue / 2;
    /// <summary>A face counts as footing when its outward normal points at least this much up.</summary>
    public const float kUpward = 0.5f;
    /// <summary>The line's thickness, virtual-screen pixels.</summary>
    public const float kThickness = 4f;
    /// <summary>The cool of high contrast's outlines of solid things.</summary>
    public static Color LineColor => PlayfieldLooks.ContrastSolid.Outline;

    private static long nextSequence;
    private readonly List<Collider> standable;
    private Vector2[] corners = new Vector2[8];

    /// <param name="standable">The colliders to draw, kept up to date by the owner (<see cref="PlayfieldRules.GatherStandable"/>).</param>
    public StandableEdges(List<Collider> standable) => this.standable = standable;

    public int SortingOrder => kSortingOrder;
    public long LayerSequence { get; } = Interlocked.Increment(ref nextSequence);

    public void DrawScreen(IRenderBackend backend, RenderSystem system)
    {
        var camera = system.MainCamera;
        if (camera == null) return;
        var toScreen = camera.WorldToScreenMatrix;
        for (int i = 0; i < standable.Count; i++)
        {
            var c = standable[i];
            if (c.Object.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var toWorld = c.Transform.LocalToWorld;
            switch (c)
            {
                case BoxCollider box:
                {
                    var h = box.Size * 0.5f;
                    Grow(4);
                    corners[0] = box.Offset + new Vector2(-h.X, -h.Y);
                    corners[1] = box.Offset + new Vector2(h.X, -h.Y);
                    corners[2] = box.Offset + new Vector2(h.X, h.Y);
                    corners[3] = box.Offset + new Vector2(-h.X, h.Y);
                    DrawUpperFaces(backend, 4, closed: true, toWorld, toScreen);
                    break;
                }
                case PolygonCollider polygon:
                    DrawPath(backend, polygon.Points, polygon.Offset, closed: true, toWorld, toScreen);
                    break;
                case EdgeCollider edge:
                    DrawPath(backend, edge.Points, edge.Offset, closed: false, toWorld, toScreen);
                    break;
            }
        }
    }

    private void DrawPath(IRenderBackend backend, Vector2[] points, Vector2 offset, bool closed, in Matrix3x2 toWorld, in Matrix3x2 toScreen)
    {
        if (points.Length < 2) return;
        Grow(points.Length);
        for (int i = 0; i < points.Length; i++) corners[i] = points[i] + offset;
        DrawUpperFaces(backend, points.Length, closed, toWorld, toScreen);
    }

    private void DrawUpperFaces(IRenderBackend backend, int n, bool closed, in Matrix3x2 toWorld, in Matrix3x2 toScreen)
    {
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            corners[i] = Vector2.Transform(corners[i], toWorld);
            if (i > 0) area += Cross(corners[i - 1], corners[i]);
        }
        if (closed) area += Cross(corners[n - 1], corners[0]);
        int faces = closed ? n : n - 1;
        for (int i = 0; i < faces; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            var d = b - a;
            float length = d.Length();
            if (length <= 0) continue;
            // Outward for a counter-clockwise outline is to the right of each face; an open
            // line has no inside, so either side facing up will do.
            var normal = new Vector2(d.Y, -d.X) / length;
            if (closed && area < 0) normal = -normal;
            if (closed ? normal.Y < kUpward : MathF.Abs(normal.Y) < kUpward) continue;
            backend.DrawLine(Vector2.Transform(a, toScreen), Vector2.Transform(b, toScreen), kThickness, LineColor);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void Grow(int n)
    {
        if (corners.Length < n) corners = new Vector2[Math.Max(n, corners.Length * 2)];
    }
}
