using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Nestward.Platform.Physics;

/// <summary>
/// A rigid body: the colliders on its object and on descendants without a body of their own move
/// with it. Angles are degrees (counter-clockwise), angular velocity degrees per second; torque
/// and angular impulse act on radians as in any physics text. The mass is set by hand (1 unless
/// configured) unless <see cref="UseAutoMass"/>; the shapes then only give its distribution.
/// Configured values are read when the body wakes; later changes apply at once.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private bool useAutoMass;
    private Vector2 centerOfMass;
    private bool centerOfMassSet;
    private float gravityScale = 1f;
    private float linearDrag;
    private float angularDrag = DefaultAngularDrag;
    private bool simulated = true;
    private bool freezeRotation;
    private bool continuous;
    private PhysicsMaterial? material;
    private Vector2 initialVelocity;
    private float initialAngularVelocity;

    public const float DefaultAngularDrag = 0.05f;

    internal PhysicsWorld? World;
    internal Body? Native;
    internal readonly List<Collider> Colliders = new();
    /// <summary>How many of <see cref="Colliders"/> sit on a descendant rather than on the body's own object.</summary>
    internal int ChildColliders;
    /// <summary>The object's transform, kept at hand for the per-step passes over every body.</summary>
    internal Transform OwnTransform = null!;
    /// <summary>Being taken out of the world: its colliders must not find it again.</summary>
    internal bool Detaching;
    internal Vector2 BuiltScale;
    // Pending moves, applied as a velocity over the next step.
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector2 MoveTarget;
    internal float RotationTarget;
    internal Vector2 SavedVelocity;
    internal float SavedAngular;
    internal bool VelocitySaved;
    // Velocities and pose before the step: relative velocities and swept trigger checks use them.
    internal Vector2 PreVelocity, PrePosition;
    internal float PreAngular, PreAngle;

    [SceneField]
    public BodyType BodyType { get => bodyType; set { bodyType = value; World?.ApplyBodyType(this); } }

    /// <summary>Mass, kg. Setting it turns automatic mass off.</summary>
    [SceneField]
    public float Mass
    {
        get => Native != null ? Native.Mass : mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a rigid body's mass must be positive");
            mass = value; useAutoMass = false; World?.ApplyMass(this);
        }
    }

    /// <summary>Mass from the colliders' density and area instead of <see cref="Mass"/>.</summary>
    [SceneField]
    public bool UseAutoMass { get => useAutoMass; set { useAutoMass = value; World?.ApplyMass(this); } }

    /// <summary>Centre of mass in the body's local space, units; by default the shapes' centroid.</summary>
    [SceneField]
    public Vector2 CenterOfMass
    {
        get => Native != null ? Native.LocalCenter.Num() : centerOfMass;
        set { centerOfMass = value; centerOfMassSet = true; World?.ApplyMass(this); }
    }

    /// <summary>Back to the shapes' centroid.</summary>
    public void ResetCenterOfMass() { centerOfMassSet = false; World?.ApplyMass(this); }

    /// <summary>World gravity times this; 0 floats.</summary>
    [SceneField]
    public float GravityScale { get => gravityScale; set { gravityScale = value; World?.ApplyGravityScale(this); } }

    /// <summary>Linear damping, 1/s.</summary>
    [SceneField]
    public float LinearDrag { get => linearDrag; set { linearDrag = value; if (Native != null) Native.LinearDamping = World!.Damping(value); } }

    /// <summary>Angular damping, 1/s.</summary>
    [SceneField]
    public float AngularDrag { get => angularDrag; set { angularDrag = value; if (Native != null) Native.AngularDamping = World!.Damping(value); } }

    /// <summary>
    /// Taking part in the simulation. A body taken out stops moving and touching; its contacts end
    /// (end hooks after the next step) and come back, with begin hooks, once it is put back.
    /// </summary>
    [SceneField]
    public bool Simulated { get => simulated; set { if (simulated == value) return; simulated = value; World?.ApplySimulated(this); } }

    [SceneField]
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; World?.ApplyFreezeRotation(this); } }

    /// <summary>Continuous collision against other dynamic bodies too (fast small bodies).</summary>
    [SceneField]
    public bool Continuous { get => continuous; set { continuous = value; if (Native != null) Native.IsBullet = value; } }

    /// <summary>Material of the body's colliders that have none of their own.</summary>
    [SceneField]
    public PhysicsMaterial? Material { get => material; set { material = value; World?.ApplyBodyMaterial(this); } }

    /// <summary>Linear velocity, units per second.</summary>
    [SceneField]
    public Vector2 Velocity
    {
        get => Native != null ? Native.LinearVelocity.Num() : initialVelocity;
        set { initialVelocity = value; if (Native != null) { Native.LinearVelocity = value.Ae(); VelocitySaved = false; } }
    }

    /// <summary>Angular velocity, degrees per second, counter-clockwise.</summary>
    [SceneField]
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * AetherMath.RadToDeg : initialAngularVelocity;
        set { initialAngularVelocity = value; if (Native != null) { Native.AngularVelocity = value * AetherMath.DegToRad; VelocitySaved = false; } }
    }

    /// <summary>World position of the body's origin. Setting it teleports the body.</summary>
    public Vector2 Position
    {
        get => Native != null ? Native.Position.Num() : Transform.Position2;
        set { if (Native != null) World!.Teleport(this, value, Native.Rotation); else Transform.Position2 = value; }
    }

    /// <summary>World rotation, degrees. Setting it turns the body at once.</summary>
    public float Rotation
    {
        get => Native != null ? Native.Rotation * AetherMath.RadToDeg : Transform.Rotation;
        set { if (Native != null) World!.Teleport(this, Native.Position.Num(), value * AetherMath.DegToRad); else Transform.Rotation = value; }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Native != null ? Native.WorldCenter.Num() : Transform.Position2;

    /// <summary>Rotational inertia about the centre of mass, kg·units².</summary>
    public float Inertia => Native == null ? 0 : Native.Inertia - Native.Mass * Native.LocalCenter.Num().LengthSquared();

    public bool IsAwake => Native != null && Native.Awake;
    public void WakeUp() { if (Native != null) Native.Awake = true; }
    public void Sleep() { if (Native != null) Native.Awake = false; }

    internal bool IsDynamic => bodyType == BodyType.Dynamic;
    internal bool CenterOfMassSet => centerOfMassSet;
    internal Vector2 ConfiguredCenterOfMass => centerOfMass;
    internal float ConfiguredMass => mass;
    internal Vector2 InitialVelocity => initialVelocity;
    internal float InitialAngularVelocity => initialAngularVelocity;

    internal static AeBodyType ToNative(BodyType t) => t switch
    {
        BodyType.Kinematic => AeBodyType.Kinematic,
        BodyType.Static => AeBodyType.Static,
        _ => AeBodyType.Dynamic,
    };

    protected internal override void OnEnabled() => Engine.RequireSystem<PhysicsWorld>().AddBody(this);
    protected internal override void OnDisabled() => World?.RemoveBody(this);

    // ---- forces ------------------------------------------------------------------------------
    /// <summary>A force for the next step, newtons, at the centre of mass.</summary>
    public void AddForce(Vector2 force) { if (Active) Native!.ApplyForce(force.Ae()); }
    /// <summary>A force for the next step at a world point.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point) { if (Active) Native!.ApplyForce(force.Ae(), point.Ae()); }
    /// <summary>An instant change of momentum, N·s, at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) { if (Active) Native!.ApplyLinearImpulse(impulse.Ae()); }
    /// <summary>An instant change of momentum at a world point (it also turns the body).</summary>
    public void AddImpulseAtPoint(Vector2 impulse, Vector2 point) { if (Active) Native!.ApplyLinearImpulse(impulse.Ae(), point.Ae()); }
    /// <summary>A torque for the next step, N·m, counter-clockwise.</summary>
    public void AddTorque(float torque) { if (Active) Native!.ApplyTorque(torque); }
    /// <summary>An instant change of angular momentum, kg·units²·rad/s.</summary>
    public void AddAngularImpulse(float impulse) { if (Active) Native!.ApplyAngularImpulse(impulse); }

    /// <summary>Velocity of a world point fixed to the body, units per second.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        Native == null ? Vector2.Zero : Native.GetLinearVelocityFromWorldPoint(worldPoint.Ae()).Num();

    private bool Active => Native != null && simulated && bodyType == BodyType.Dynamic;

    /// <summary>
    /// Moves the body to a world position during the next step (a kinematic body pushes what it
    /// meets on the way). The last request before the step wins.
    /// </summary>
    public void MovePosition(Vector2 position) { HasMoveTarget = true; MoveTarget = position; }

    /// <summary>Turns the body to a world rotation (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) { HasRotationTarget = true; RotationTarget = degrees; }

    // ---- contacts ----------------------------------------------------------------------------
    public bool IsTouching(Collider other)
    {
        for (int i = 0; i < Colliders.Count; i++) if (Colliders[i].IsTouching(other)) return true;
        return false;
    }

    /// <summary>Any of the body's colliders touches a collider on a layer in the mask.</summary>
    public bool IsTouchingLayers(int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true)
    {
        for (int i = 0; i < Colliders.Count; i++) if (Colliders[i].IsTouchingLayers(layerMask, includeTriggers)) return true;
        return false;
    }

    /// <summary>Contact points of all the body's solid contacts (other collider's layer in the mask).</summary>
    public int GetContacts(ContactPoint[] buffer, int layerMask = PhysicsWorld.AllLayers)
    {
        int n = 0;
        for (int i = 0; i < Colliders.Count && n < buffer.Length; i++)
            if (Colliders[i].IsLive) n = PhysicsWorld.CollectPoints(Colliders[i], buffer, n, layerMask);
        return n;
    }

    /// <summary>The distinct colliders touching any of the body's colliders.</summary>
    public int GetContacts(Collider[] buffer, int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true)
    {
        int n = 0;
        for (int i = 0; i < Colliders.Count && n < buffer.Length; i++)
            if (Colliders[i].IsLive) n = PhysicsWorld.CollectColliders(Colliders[i], buffer, n, layerMask, includeTriggers);
        return n;
    }

    /// <summary>Sweeps all the body's colliders along a direction; nearest hits first.</summary>
    public int Cast(Vector2 direction, RaycastHit[] results, float distance, int layerMask = PhysicsWorld.AllLayers, bool includeTriggers = true) =>
        World != null && Native != null && simulated ? World.CastColliders(null, this, direction, distance, results, layerMask, includeTriggers) : 0;
}
