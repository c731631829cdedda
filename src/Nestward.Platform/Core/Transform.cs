using System.Numerics;

namespace Nestward.Platform.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// World matrices are cached and recomputed lazily after any change up the hierarchy.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix3x2 localToWorld = Matrix3x2.Identity;
    private Matrix3x2 worldToLocal = Matrix3x2.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Set whenever this transform or an ancestor moves; the physics layer clears it after it
    /// has synchronised its body, so a move by game code becomes a teleport of the body.
    /// </summary>
    public bool HasChanged { get; set; } = true;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Matrix3x2 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Matrix3x2 WorldToLocal { get { Refresh(); return worldToLocal; } }

    /// <summary>World position; z is the sum of the local z values up the hierarchy.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(localToWorld.M31, localToWorld.M32, WorldZ());
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            var local = Vector2.Transform(new Vector2(value.X, value.Y), parent.WorldToLocal);
            LocalPosition = new Vector3(local, value.Z - parent.WorldZ());
        }
    }

    /// <summary>Sets the world position and rotation together, as the two setters one after the other would.</summary>
    internal void SetPose(Vector3 position, float rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            var local = Vector2.Transform(new Vector2(position.X, position.Y), parent.WorldToLocal);
            localPosition = new Vector3(local, position.Z - parent.WorldZ());
            localRotation = rotation - parent.Rotation;
        }
        MarkDirty();
    }

    /// <summary>The world z alone, without working out the world matrix (which a move makes stale).</summary>
    internal float PositionZ => WorldZ();

    public Vector2 Position2
    {
        get { Refresh(); return new Vector2(localToWorld.M31, localToWorld.M32); }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => parent == null ? localRotation : parent.Rotation + localRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    public Vector2 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector2 Right { get { var r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); } }
    public Vector2 Up { get { var r = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    /// <summary>A direction rotated into world space, ignoring scale.</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        var r = Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }
    public Vector2 InverseTransformDirection(Vector2 world)
    {
        var r = -Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(world.X * c - world.Y * s, world.X * s + world.Y * c);
    }
    /// <summary>A vector through rotation and scale, without translation.</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Object.Scene?.RootIndexOf(Object) ?? 0;

    /// <summary>Re-parents this transform; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{newParent!.Object.Name}'.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var oldParent = parent;
        if (oldParent != null) oldParent.children.Remove(this);
        else Object.Scene?.RemoveRoot(Object);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else Object.Scene?.AddRoot(Object);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y);
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    /// <summary>Detaches or attaches without touching scene roots or active flags (destruction only).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Eye").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { current = current.parent; if (current == null) return null; continue; }
            Transform? next = null;
            foreach (var c in current.children) if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    private float WorldZ() => parent == null ? localPosition.Z : parent.WorldZ() + localPosition.Z;

    private void MarkDirty()
    {
        HasChanged = true;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        localToWorld = parent == null ? local : local * parent.LocalToWorld;
        if (!Matrix3x2.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix3x2.Identity;
        dirty = false;
    }
}
