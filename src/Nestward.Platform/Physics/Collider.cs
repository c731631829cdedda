using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Nestward.Platform.Physics;

/// <summary>
/// The base of every collider shape. A collider belongs to the nearest <see cref="RigidBody"/> on
/// its object or an ancestor; without one it gets a static body of its own at its transform. It
/// takes part in the world while enabled and active, on its object's layer; changing its size,
/// offset or trigger flag rebuilds its fixtures. Contact and trigger hooks reach every component
/// on its object and on its body's object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector2 offset;
    private PhysicsMaterial? material;
    private float density = 1f;

    internal PhysicsWorld? World;
    internal int Id;
    internal Body? NativeBody;
    internal RigidBody? Attached;
    internal bool OwnsBody;
    /// <summary>Attached to a body on an ancestor's object, so with a transform of its own.</summary>
    internal bool OnChildOfBody;
    /// <summary>The attached body's object, and the body's velocity before this step's solver (zero when static or none).</summary>
    internal SceneObject? AttachedObject;
    internal Vector2 ContactVelocity;
    internal readonly List<Fixture> Fixtures = new();
    /// <summary>
    /// Room for this many pairs at once before the list grows: sized up front, so that a
    /// collider's first contacts in the middle of a level allocate nothing.
    /// </summary>
    private const int InitialPairCapacity = 8;
    internal readonly List<ContactPair> Pairs = new(InitialPairCapacity);
    /// <summary>Pose of this collider relative to its body when the fixtures were built.</summary>
    internal Matrix3x2 BuiltRelative;
    internal Vector2 BuiltScale;

    /// <summary>A trigger reports overlaps (trigger hooks) instead of colliding.</summary>
    [SceneField]
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Centre of the shape in the object's local space, units.</summary>
    [SceneField]
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; ShapeChanged(); } }

    /// <summary>The surface; null takes the body's material, or the default one.</summary>
    [SceneField]
    public PhysicsMaterial? Material { get => material; set { material = value; World?.ApplyMaterial(this); } }

    /// <summary>Mass per area, kg/units²; used only by bodies with automatic mass.</summary>
    [SceneField]
    public float Density { get => density; set { if (density == value) return; density = value; ShapeChanged(); } }

    /// <summary>The rigid body the collider moves with, or null when it has a static body of its own.</summary>
    public RigidBody? AttachedBody => Attached;

    /// <summary>True while the collider is part of a simulated body in the world.</summary>
    public bool IsLive => NativeBody != null && Fixtures.Count > 0 && NativeBody.Enabled;

    /// <summary>The material in effect: own, else the body's, else the default.</summary>
    public PhysicsMaterial EffectiveMaterial => material ?? Attached?.Material ?? PhysicsMaterial.Default;

    /// <summary>World-space bounding box of the collider's fixtures (empty at its position when not live).</summary>
    public Rect Bounds => World != null && Fixtures.Count > 0 ? World.FixtureBounds(this) : new Rect(Transform.Position2.X, Transform.Position2.Y, 0, 0);

    /// <summary>Emits the outline in the object's local space.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    internal void AddBuiltFixture(Fixture f) => Fixtures.Add(f);

    /// <summary>For subclasses: size or outline changed; rebuilds the fixtures if live.</summary>
    protected void ShapeChanged() => World?.RebuildCollider(this);

    protected internal override void OnEnabled() => Engine.RequireSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    // ---- contacts ----------------------------------------------------------------------------
    /// <summary>Touching (or overlapping, for triggers) the other collider as of the last step.</summary>
    public bool IsTouching(Collider other) => World != null && World.IsTouching(this, other);

    /// <summary>Touching any collider whose object is on a layer in the mask (1 &lt;&lt; layer bits).</summary>
    public bool IsTouchingLayers(int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true)
    {
        if (!IsLive) return false;
        for (int i = 0; i < Pairs.Count; i++)
        {
            var p = Pairs[i];
            if (!p.Touching || (!includeTriggers && p.Trigger)) continue;
            var other = p.Other(this);
            if (other.IsLive && (layerMask & (1 << other.Object.Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Contact points of this collider's solid contacts, other collider's layer in the mask.</summary>
    public int GetContacts(ContactPoint[] buffer, int layerMask = PhysicsWorld.AllLayers) =>
        IsLive ? PhysicsWorld.CollectPoints(this, buffer, 0, layerMask) : 0;

    /// <summary>The distinct colliders this one touches, layer in the mask.</summary>
    public int GetContacts(Collider[] buffer, int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true) =>
        IsLive ? PhysicsWorld.CollectColliders(this, buffer, 0, layerMask, includeTriggers) : 0;

    /// <summary>
    /// Sweeps this collider's shape along a direction over a distance; hits nearest first, at most
    /// the buffer's length. Colliders of the same body never count.
    /// </summary>
    public int Cast(Vector2 direction, RaycastHit[] results, float distance, int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true) =>
        World != null && IsLive ? World.CastColliders(this, null, direction, distance, results, layerMask, includeTriggers) : 0;

    /// <summary>Colliders overlapping this one now (not those of the same body), layer in the mask.</summary>
    public int Overlap(Collider[] results, int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true) =>
        World != null && IsLive ? World.OverlapCollider(this, results, layerMask, includeTriggers) : 0;
}
