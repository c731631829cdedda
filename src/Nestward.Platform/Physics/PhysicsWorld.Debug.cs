/*
 * Registers the physics world as a debug source with the render system, then draws collider
 * outlines and contacts each time DrawDebug is called. Registration is tried after each late
 * update until a RenderSystem turns up, and debugRegistered keeps it from happening twice. Drawing
 * reads the bodies' current poses and the pair list, and calls EnsurePoints before it reads a
 * pair's contact points.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Nestward.Platform.Rendering;
using Color = Nestward.Platform.Core.Color;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

// The debug overlay (F1): collider outlines in world space and contact points with their normals.
public sealed partial class PhysicsWorld : IDebugDrawSource
{
    private static readonly Color SolidColor = new(0.2f, 1f, 0.3f, 1f);
    private static readonly Color SleepingColor = new(0.5f, 0.6f, 0.5f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color ContactColor = new(1f, 0.2f, 0.2f, 1f);
    private const float ContactMarkSize = 0.08f;
    private const float NormalLength = 0.3f;
    private bool debugRegistered;

    /// <summary>Joins the render system's debug overlay once there is one.</summary>
    protected internal override void AfterLateUpdate()
    {
        if (debugRegistered) return;
        // Finding no render system is not an error; the lookup runs again after the next late
        // update.
        var rs = Engine.GetSystem<RenderSystem>();
        if (rs == null) return;
        rs.AddDebugSource(this);
        debugRegistered = true;
    }

    public void DrawDebug(DebugDraw draw)
    {
        // One stack buffer serves all polygons. A stackalloc inside the loops would use more stack
        // on each pass, as it is freed only when the method returns.
        Span<Vector2> poly = stackalloc Vector2[Settings_MaxPolygonVertices];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive) continue;
            var body = c.NativeBody!;
            body.GetTransform(out Transform xf);
            // Trigger colour wins over sleep state, and a static body counts as solid whether
            // awake or not, so only a sleeping non-static body gets the sleeping colour.
            var color = c.IsTrigger ? TriggerColor : body.Awake || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static ? SolidColor : SleepingColor;
            for (int k = 0; k < c.Fixtures.Count; k++)
            {
                switch (c.Fixtures[k].Shape)
                {
                    case PolygonShape p:
                        int n = Math.Min(p.Vertices.Count, poly.Length);
                        for (int v = 0; v < n; v++) poly[v] = Transform.Multiply(p.Vertices[v], ref xf).Num();
                        // Only the first n entries are passed, as the rest may hold corners of an
                        // earlier polygon.
                        draw.Polygon(poly[..n], color);
                        break;
                    case CircleShape s:
                        // The radius needs no transform because a body's pose only rotates and
                        // translates.
                        draw.Circle(Transform.Multiply(s.Position, ref xf).Num(), s.Radius, color);
                        break;
                    case EdgeShape e:
                        draw.Line(Transform.Multiply(e.Vertex1, ref xf).Num(), Transform.Multiply(e.Vertex2, ref xf).Num(), color);
                        break;
                    case ChainShape ch:
                        // Four vertices give three segments; fewer than two draw nothing.
                        for (int v = 0; v + 1 < ch.Vertices.Count; v++)
                            draw.Line(Transform.Multiply(ch.Vertices[v], ref xf).Num(), Transform.Multiply(ch.Vertices[v + 1], ref xf).Num(), color);
                        break;
                }
            }
        }
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (!p.Touching || p.Trigger) continue;
            // Must come before the loop below, which reads p.Points.
            if (p.PointCount > 0) EnsurePoints(p);
            for (int k = 0; k < p.PointCount; k++)
            {
                ref readonly var cp = ref p.Points[k];
                draw.Point(cp.Point, ContactMarkSize, ContactColor);
                draw.Line(cp.Point, cp.Point + cp.NormalForA * NormalLength, ContactColor);
            }
        }
    }

    private static int Settings_MaxPolygonVertices => nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
}
