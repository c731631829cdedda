using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Aether offers no way to change a shape but a new fixture, and a new fixture ends every
    // contact on the old one. Its triangles' vertex lists can be rewritten in place instead;
    // these reach the members that keep the rest of Aether's cached data in step with them.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ComputeProperties")]
    private static extern void ComputeShapeProperties(PolygonShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AeVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    /// <summary>
    /// Writes a deformable polygon's current points into its triangle fixtures. False when it
    /// cannot (not built as triangles yet, a triangle would fold over): the caller rebuilds.
    /// </summary>
    internal bool ReshapeInPlace(PolygonCollider c)
    {
        if (c.World != this || c.NativeBody == null) return false;
        var tri = c.Triangles;
        if (tri.Length == 0 || c.Fixtures.Count * 3 != tri.Length) return false;
        var pts = c.Points;
        var offset = c.Offset;
        var toBody = c.BuiltRelative;
        // Check every triangle first, so a fold-over leaves no half-written shape behind.
        for (int t = 0; t < tri.Length; t += 3)
        {
            var a = Vector2.Transform(pts[tri[t]] + offset, toBody);
            var b = Vector2.Transform(pts[tri[t + 1]] + offset, toBody);
            var d = Vector2.Transform(pts[tri[t + 2]] + offset, toBody);
            float area2 = OutlineTriangles.Cross(b - a, d - a);
            if (MathF.Abs(area2) <= OutlineTriangles.MinDoubleArea) return false;
            // Every triangle keeps the winding it was built with, or it has folded over.
            if ((area2 > 0) != (Determinant(toBody) > 0)) return false;
        }
        bool mirrored = Determinant(toBody) < 0;
        for (int k = 0; k < c.Fixtures.Count; k++)
        {
            var f = c.Fixtures[k];
            if (f.Shape is not PolygonShape shape || shape.Vertices.Count != 3) return false;
            int t = k * 3;
            // The builder stored mirrored triangles reversed; write them back the same way round.
            int i0 = tri[t], i1 = tri[t + 1], i2 = tri[t + 2];
            if (mirrored) (i0, i2) = (i2, i0);
            var verts = shape.Vertices;
            verts[0] = Vector2.Transform(pts[i0] + offset, toBody).Ae();
            verts[1] = Vector2.Transform(pts[i1] + offset, toBody).Ae();
            verts[2] = Vector2.Transform(pts[i2] + offset, toBody).Ae();
            var normals = shape.Normals;
            for (int i = 0; i < 3; i++)
            {
                var e = (verts[(i + 1) % 3] - verts[i]).Num();
                normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X)).Ae();
            }
            ComputeShapeProperties(shape);
            if (f.Tag is FixtureData data && data.Proxies.Length == 1)
            {
                ref var proxyVerts = ref ProxyVertices(ref data.Proxies[0]);
                if (proxyVerts != null && proxyVerts.Length == 3) { proxyVerts[0] = verts[0]; proxyVerts[1] = verts[1]; proxyVerts[2] = verts[2]; }
            }
        }
        // A resting or static body's broad-phase boxes are not refreshed by the step.
        SynchronizeFixtures(c.NativeBody);
        // Whatever rests on the outline must feel it move, asleep or not.
        for (var e = c.NativeBody.ContactList; e != null; e = e.Next)
            if (e.Contact.IsTouching && e.Other != null && e.Other.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) e.Other.Awake = true;
        return true;
    }

    private static float Determinant(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21;
}
