using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>
/// Turns a collider's outline, given in the collider's own local space (offset, size and the
/// object's scale applied by the transform), into Aether fixtures in its body's space. Shapes are
/// only built when a collider is enabled or changed, never per step.
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>Polygons thinner than this (area, units²) are dropped instead of crashing Aether.</summary>
    private const float MinPolygonArea = 1e-6f;
    private const float PartitionTolerance = 0.001f;

    private Collider collider = null!;
    private Body body = null!;
    private Matrix3x2 toBody;
    private float radiusScale;
    private float density;

    public void Begin(Collider c, Body b, Matrix3x2 colliderToBody, float scale, float fixtureDensity)
    {
        collider = c; body = b; toBody = colliderToBody; radiusScale = scale; density = fixtureDensity;
    }

    private AeVector2 ToBody(Vector2 local) => Vector2.Transform(local, toBody).Ae();

    public void AddPolygon(ReadOnlySpan<Vector2> local)
    {
        if (local.Length < 3) return;
        var verts = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++) verts.Add(ToBody(local[i]));
        if (MathF.Abs(verts.GetSignedArea()) < MinPolygonArea) return;
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            Add(new PolygonShape(verts, density));
            return;
        }
        // Aether polygons are convex with at most 8 vertices: split anything else.
        var parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, PartitionTolerance);
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= MinPolygonArea) Add(new PolygonShape(part, density));
    }

    /// <summary>One triangle fixture per index triple, in order, even where a convex piece would do.</summary>
    public void AddTriangles(ReadOnlySpan<Vector2> local, int[] triangles)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var verts = new Vertices(3) { ToBody(local[triangles[t]]), ToBody(local[triangles[t + 1]]), ToBody(local[triangles[t + 2]]) };
            // A mirroring scale turns the triangle over; Aether wants it counter-clockwise.
            verts.ForceCounterClockWise();
            Add(new PolygonShape(verts, density));
        }
    }

    public void AddCircle(Vector2 localCentre, float localRadius)
    {
        float r = localRadius * radiusScale;
        if (r <= 0) return;
        Add(new CircleShape(r, density) { Position = ToBody(localCentre) });
    }

    public void AddEdges(ReadOnlySpan<Vector2> local)
    {
        if (local.Length < 2) return;
        if (local.Length == 2)
        {
            Add(new EdgeShape(ToBody(local[0]), ToBody(local[1])));
            return;
        }
        var verts = new Vertices(local.Length);
        for (int i = 0; i < local.Length; i++) verts.Add(ToBody(local[i]));
        Add(new ChainShape(verts, false));
    }

    private void Add(Shape shape)
    {
        var f = body.CreateFixture(shape);
        var proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        f.Tag = new FixtureData(collider, proxies);
        collider.AddBuiltFixture(f);
    }
}
