using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Props;

/// <summary>
/// A soft cushion: its picture is drawn on a mesh that dents, together with its collision
/// outline, where the bug presses on it. Each step of contact deforms the rest shape afresh
/// around the mean of the contact points, so dents follow the bug and never pile up; the last
/// shape stays when the bug leaves.
/// </summary>
[Needs(typeof(MeshRenderer))]
[Needs(typeof(PolygonCollider))]
public sealed class DeformableSpriteRenderer : Behaviour
{
    /// <summary>How far the dent moves a point at its centre, units per unit of normal.</summary>
    public const float kDentDepth = 0.25f;
    /// <summary>Fall-off of the dent with the squared distance; points past √(1/0.7) ≈ 1.195 stay.</summary>
    public const float kFalloff = 0.7f;
    /// <summary>The authored mesh is a grid of this span in each direction, centred on the origin.</summary>
    public const float kGridSpan = 10f;
    public const int MaxContactPoints = 8;

    /// <summary>The picture shown on the mesh; its size in units sets the cushion's.</summary>
    public Sprite? msprite;

    private MeshRenderer? mrenderer;
    private Mesh? mesh;
    private PolygonCollider? coll;
    private Vector2[] vertices = Array.Empty<Vector2>();
    private Vector2[] collpoints = Array.Empty<Vector2>();
    private Vector2[] outline = Array.Empty<Vector2>();
    private readonly ContactPoint[] contacts = new ContactPoint[MaxContactPoints];

    /// <summary>The dent's centre and push of the last deforming step, local space (for tests and the debug view).</summary>
    public Vector2 LastDentCentre { get; private set; }
    public Vector2 LastDentNormal { get; private set; }

    protected override void Start()
    {
        mrenderer = GetComponent<MeshRenderer>()!;
        var authored = mrenderer.Mesh
            ?? throw new InvalidOperationException($"{Object.Path}: DeformableSpriteRenderer needs a mesh on its MeshRenderer");
        if (msprite == null) throw new InvalidOperationException($"{Object.Path}: DeformableSpriteRenderer needs msprite");
        coll = GetComponent<PolygonCollider>()!;
        // An own copy: another cushion made from the same content keeps its own shape.
        mesh = new Mesh
        {
            Vertices = new Vector2[authored.Vertices.Length],
            Uvs = (Vector2[])authored.Uvs.Clone(),
            Triangles = authored.Triangles,
            Colors = authored.Colors,
        };
        var size = msprite.Size;
        vertices = new Vector2[authored.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            // The grid lies in its floor plane: both axes are turned over to stand it up.
            var v = authored.Vertices[i];
            vertices[i] = new Vector2(-v.X / kGridSpan * size.X, -v.Y / kGridSpan * size.Y);
        }
        vertices.CopyTo(mesh.Vertices, 0);
        mrenderer.Mesh = mesh;
        mrenderer.Sprite = msprite;
        collpoints = (Vector2[])coll.Points.Clone();
        outline = (Vector2[])collpoints.Clone();
        // Reshaped every step of contact: built so that it keeps its fixtures and contacts.
        coll.Deformable = true;
    }

    protected override void ContactStay(Collision collision)
    {
        if (mesh == null || coll == null || !collision.OtherCollider.CompareTag(Tags.Bug)) return;
        int n = collision.GetContacts(contacts);
        if (n == 0) return;
        Vector2 sum = Vector2.Zero, normals = Vector2.Zero;
        for (int i = 0; i < n; i++) { sum += contacts[i].Point; normals += contacts[i].Normal; }
        // The mean point and normal: a sum would put a two-point dent at twice the place, twice as deep.
        var p = Transform.InverseTransformPoint(sum / n);
        // Into the cushion's own frame, like the point: a turned cushion dents along its contact too.
        var normal = Rotate(normals / n, -Transform.Rotation);
        Deform(p, normal);
    }

    /// <summary>Dents the rest shape at a local point, pushed along a normal (pointing into the cushion).</summary>
    public void Deform(Vector2 centre, Vector2 normal)
    {
        if (mesh == null || coll == null) return;
        LastDentCentre = centre;
        LastDentNormal = normal;
        var push = kDentDepth * normal;
        var verts = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) verts[i] = vertices[i] + (1 - Weight(centre, vertices[i])) * push;
        for (int i = 0; i < collpoints.Length; i++) outline[i] = collpoints[i] + (1 - Weight(centre, collpoints[i])) * push;
        coll.Reshape(outline);
    }

    private static float Weight(Vector2 centre, Vector2 v) => Math.Clamp(kFalloff * Vector2.DistanceSquared(centre, v), 0f, 1f);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
