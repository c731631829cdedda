using System.Numerics;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AeWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>
/// The physics of one engine, over an Aether world. A host adds it with
/// <c>engine.AddSystem(new PhysicsWorld(engine.Settings))</c>; components find it through
/// <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>. Each physics step it: moves bodies whose
/// transforms game code moved; applies gravity scales, constant forces and pending moves; steps
/// the world; writes the bodies' poses back to their transforms; then walks the world's contacts
/// and hands out contact and trigger hooks (begin, stay, end) for every collider pair, after the
/// step and never from inside an Aether callback, in a fixed order. Single-threaded throughout,
/// so the same inputs give the same run bit for bit.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Every layer bit, 31 included (Aether's own "all" category leaves it out).</summary>
    public const int AllLayers = -1;
    /// <summary>Rays of unlimited length are cut here, units.</summary>
    public const float MaxRayDistance = 10000f;
    /// <summary>Angle and position differences below this are not a move of the transform.</summary>
    private const float PoseTolerance = 1e-5f;

    private readonly EngineSettings settings;
    internal AeWorld Native { get; private set; }
    /// <summary>The body joints hang on when they have no connected body.</summary>
    internal Body Ground { get; private set; }
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    private readonly List<ConstantForce> forces = new();
    private readonly List<RigidBody> movedBodies = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly ShapeBuilder builder = new();
    private int nextColliderId;
    private int stamp;

    public PhysicsWorld(EngineSettings settings)
    {
        this.settings = settings;
        (Native, Ground) = NewWorld(settings.Gravity.Ae());
        rayCallback = RayCallback;
        queryCallback = QueryCallback;
        preSolve = OnPreSolve;
    }

    private readonly nkast.Aether.Physics2D.Dynamics.PreSolveDelegate preSolve;

    private static (AeWorld, Body) NewWorld(nkast.Aether.Physics2D.Common.Vector2 gravity)
    {
        var world = new AeWorld(gravity);
        // Aether can spread contact solving over threads above these counts; keep one thread,
        // the only way its results stay the same from run to run.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        return (world, world.CreateBody(default, 0, AeBodyType.Static));
    }

    /// <summary>
    /// A load that replaced every scene left the world empty: the next scene gets a fresh one.
    /// An Aether world remembers its past in the order it hands out broad-phase proxies and
    /// pools contacts, which decides the order contacts are solved in; a level built in a world
    /// that held other levels would then play a little differently from the same level in a
    /// fresh engine, and a recorded run would miss. Bodies kept across scenes keep the old world.
    /// </summary>
    protected internal override void OnSceneRunBegins()
    {
        if (bodies.Count > 0 || colliders.Count > 0 || joints.Count > 0) return;
        (Native, Ground) = NewWorld(Native.Gravity);
        materialsChanged = true;
    }

    /// <summary>
    /// Aether calls the pre-solve hook for every touching contact in every step; it has work only
    /// where a surface has its own wall friction, so it is handed over only while one does.
    /// Materials are plain objects whose fields may change at any time, hence the look each step,
    /// at the few distinct materials in use (gathered again when colliders or materials change).
    /// </summary>
    private void ChoosePreSolve()
    {
        if (materialsChanged)
        {
            materialsChanged = false;
            materialsInUse.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                var m = colliders[i].EffectiveMaterial;
                bool known = false;
                for (int k = 0; k < materialsInUse.Count && !known; k++) known = materialsInUse[k] == m;
                if (!known) materialsInUse.Add(m);
            }
        }
        bool wanted = false;
        for (int i = 0; i < materialsInUse.Count && !wanted; i++) wanted = materialsInUse[i].HasWallFriction;
        Native.ContactManager.PreSolve = wanted ? preSolve : null;
    }

    private readonly List<PhysicsMaterial> materialsInUse = new();
    private bool materialsChanged = true;

    /// <summary>A surface whose normal has at least this y stands under what touches it (within 50 degrees of flat).</summary>
    private const float StandingNormalY = 0.64f;

    /// <summary>
    /// Wall friction: Aether mixes one friction per contact when it begins; a surface with its own
    /// wall friction gets it re-mixed each step by the contact's current normal, since a contact
    /// that starts on a corner can turn into a floor or a wall.
    /// </summary>
    private void OnPreSolve(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not FixtureData a || contact.FixtureB.Tag is not FixtureData b) return;
        var ma = a.Collider.EffectiveMaterial;
        var mb = b.Collider.EffectiveMaterial;
        if (!ma.HasWallFriction && !mb.HasWallFriction) return;
        // The manifold's normal points from A to B: B stands on A when it points up, A on B when down.
        contact.GetWorldManifold(out var normal, out _);
        float fa = ma.FrictionWhere(standing: -normal.Y >= StandingNormalY);
        float fb = mb.FrictionWhere(standing: normal.Y >= StandingNormalY);
        contact.Friction = MathF.Sqrt(fa * fb);
    }

    /// <summary>World gravity, units per second squared.</summary>
    public Vector2 Gravity { get => Native.Gravity.Num(); set => Native.Gravity = value.Ae(); }

    /// <summary>Bodies and colliders in the world (for tools and tests).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    private EngineSettings Settings => Engine?.Settings ?? settings;

    // ---- the step ----------------------------------------------------------------------------
    protected internal override void PhysicsSimulate(float dt)
    {
        long start = MeasureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        stamp++;
        // Points of the last walk that nobody read are not wanted any more: a contact that goes
        // on gets new ones, one that ends has none.
        pointsPending = false;
        CreatePendingJoints();
        SyncMovedTransforms();
        PrepareStep(dt);
        ChoosePreSolve();
        long beforeStep = MeasureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Native.Step(dt);
        long afterStep = MeasureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        FinishMoves();
        WriteBackPoses();
        GatherContacts();
        CheckSweptTriggers();
        DispatchHooks();
        if (MeasureAllocations)
        {
            AetherBytes += afterStep - beforeStep;
            OwnBytes += GC.GetAllocatedBytesForCurrentThread() - start - (afterStep - beforeStep);
        }
    }

    /// <summary>For benchmarks: split the bytes allocated per step into Aether's and ours.</summary>
    internal bool MeasureAllocations;
    internal long AetherBytes, OwnBytes;

    /// <summary>Game code moved a transform: the body follows (a teleport).</summary>
    private void SyncMovedTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.OwnTransform;
            if (!t.HasChanged || rb.Native == null) continue;
            t.HasChanged = false;
            var b = rb.Native;
            var p = t.Position2;
            float a = t.Rotation * AetherMath.DegToRad;
            if (Vector2.DistanceSquared(p, b.Position.Num()) > PoseTolerance * PoseTolerance || MathF.Abs(a - b.Rotation) > PoseTolerance)
            {
                b.SetTransform(p.Ae(), a);
                // A sleeping body's contacts are not updated: moved by code, it must wake.
                if (b.BodyType != AeBodyType.Static) b.Awake = true;
            }
            var scale = t.LossyScale;
            if (scale != rb.BuiltScale)
            {
                rb.BuiltScale = scale;
                for (int k = 0; k < rb.Colliders.Count; k++) RebuildCollider(rb.Colliders[k]);
            }
        }
        if (watchChanged) GatherWatched();
        for (int i = 0; i < watched.Count; i++)
        {
            var c = watched[i];
            var t = c.Transform;
            if (!t.HasChanged) continue;
            t.HasChanged = false;
            if (c.OwnsBody)
            {
                var sb = c.NativeBody!;
                sb.SetTransform(t.Position2.Ae(), t.Rotation * AetherMath.DegToRad);
                // Bodies resting on moved scenery may sleep; they must notice it is gone.
                for (var e = sb.ContactList; e != null; e = e.Next) e.Other.Awake = true;
                if (t.LossyScale != c.BuiltScale) RebuildCollider(c);
            }
            else if (c.Attached != null && c.Attached.Object != c.Object)
            {
                if (!NearlyEqual(RelativeToBody(c), c.BuiltRelative)) RebuildCollider(c);
            }
        }
    }

    /// <summary>
    /// The colliders whose own transform can move apart from a body's: those with a static body
    /// of their own and those on a child of their body's object, in collider order. A collider on
    /// its body's own object shares the body's transform, which the body's check has seen to.
    /// </summary>
    private readonly List<Collider> watched = new();
    private bool watchChanged = true;

    private void GatherWatched()
    {
        watchChanged = false;
        watched.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.OwnsBody || c.Attached == null || c.OnChildOfBody) watched.Add(c);
        }
    }

    private void PrepareStep(float dt)
    {
        var g = Native.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Native;
            if (b == null) continue;
            if (!b.Enabled) { rb.HasMoveTarget = rb.HasRotationTarget = false; continue; }
            if (rb.HasMoveTarget || rb.HasRotationTarget) StartMove(rb, b, dt);
            if (b.BodyType == AeBodyType.Dynamic && b.IgnoreGravity && rb.GravityScale != 0 && b.Awake)
                b.ApplyForce(g * (b.Mass * rb.GravityScale));
            rb.PrePosition = b.Position.Num();
            rb.PreAngle = b.Rotation;
            rb.PreVelocity = b.LinearVelocity.Num();
            rb.PreAngular = b.AngularVelocity;
            // Each collider carries its body's velocity for the contact walk, which reads colliders anyway.
            var v = rb.BodyType == BodyType.Static ? Vector2.Zero : rb.PreVelocity;
            for (int k = 0; k < rb.Colliders.Count; k++) rb.Colliders[k].ContactVelocity = v;
        }
        for (int i = 0; i < forces.Count; i++)
        {
            var cf = forces[i];
            var b = cf.Body?.Native;
            if (b == null || !b.Enabled || b.BodyType != AeBodyType.Dynamic || !cf.IsActiveAndEnabled) continue;
            var f = cf.Force;
            if (cf.RelativeForce != Vector2.Zero) f += AetherMath.Rotate(cf.RelativeForce, b.Rotation);
            if (f != Vector2.Zero) b.ApplyForce(f.Ae());
            if (cf.Torque != 0) b.ApplyTorque(cf.Torque);
        }
    }

    /// <summary>A move to a position or rotation becomes the velocity that gets there in one step.</summary>
    private void StartMove(RigidBody rb, Body b, float dt)
    {
        if (b.BodyType == AeBodyType.Static)
        {
            var p = rb.HasMoveTarget ? rb.MoveTarget : b.Position.Num();
            float a = rb.HasRotationTarget ? rb.RotationTarget * AetherMath.DegToRad : b.Rotation;
            rb.HasMoveTarget = rb.HasRotationTarget = false;
            b.SetTransform(p.Ae(), a);
            return;
        }
        if (!rb.VelocitySaved)
        {
            rb.SavedVelocity = b.LinearVelocity.Num();
            rb.SavedAngular = b.AngularVelocity;
            rb.VelocitySaved = true;
            movedBodies.Add(rb);
        }
        if (rb.HasMoveTarget) b.LinearVelocity = ((rb.MoveTarget - b.Position.Num()) / dt).Ae();
        if (rb.HasRotationTarget) b.AngularVelocity = (rb.RotationTarget * AetherMath.DegToRad - b.Rotation) / dt;
        rb.HasMoveTarget = rb.HasRotationTarget = false;
        b.Awake = true;
    }

    private void FinishMoves()
    {
        for (int i = 0; i < movedBodies.Count; i++)
        {
            var rb = movedBodies[i];
            if (!rb.VelocitySaved) continue;
            rb.VelocitySaved = false;
            if (rb.Native == null) continue;
            rb.Native.LinearVelocity = rb.SavedVelocity.Ae();
            rb.Native.AngularVelocity = rb.SavedAngular;
        }
        movedBodies.Clear();
    }

    /// <summary>
    /// Bodies that moved write their pose to their transforms (parents first, by registration);
    /// those that moved far are noted for the swept trigger check.
    /// </summary>
    private void WriteBackPoses()
    {
        sweptBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Native;
            if (b == null || !b.Enabled || b.BodyType == AeBodyType.Static) continue;
            var moved = b.Position.Num() - rb.PrePosition;
            if (moved.LengthSquared() >= SweptTriggerTravel * SweptTriggerTravel) sweptBodies.Add(rb);
            var t = rb.OwnTransform;
            // A sleeping body is written only when it moved in the step it fell asleep in, or when
            // a moving ancestor dragged its transform along.
            if (!b.Awake && !t.HasChanged && b.Position.Num() == rb.PrePosition && b.Rotation == rb.PreAngle) continue;
            var p = b.Position;
            t.SetPose(new Vector3(p.X, p.Y, t.PositionZ), b.Rotation * AetherMath.RadToDeg);
            t.HasChanged = false;
            if (rb.ChildColliders > 0)
                for (int k = 0; k < rb.Colliders.Count; k++) rb.Colliders[k].Transform.HasChanged = false;
        }
    }

    /// <summary>
    /// Aether damps by (1 - h·d) per step; the game is tuned for 1 / (1 + h·d). With a fixed step
    /// h the two agree exactly for Aether's d' = d / (1 + h·d).
    /// </summary>
    internal float Damping(float drag)
    {
        float h = Engine?.Time.FixedDeltaTime ?? settings.FixedStep;
        return drag / (1 + h * drag);
    }

    internal void Teleport(RigidBody rb, Vector2 position, float radians)
    {
        SettlePoints();
        rb.Native!.SetTransform(position.Ae(), radians);
        if (rb.Native.BodyType != AeBodyType.Static) rb.Native.Awake = true;
        var t = rb.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        t.Rotation = radians * AetherMath.RadToDeg;
        t.HasChanged = false;
        for (int k = 0; k < rb.Colliders.Count; k++) rb.Colliders[k].Transform.HasChanged = false;
    }

    // ---- bodies ------------------------------------------------------------------------------
    internal void AddBody(RigidBody rb)
    {
        if (rb.World != null) return;
        rb.World = this;
        rb.Detaching = false;
        rb.OwnTransform = rb.Transform;
        var t = rb.Transform;
        var b = Native.CreateBody(t.Position2.Ae(), t.Rotation * AetherMath.DegToRad, RigidBody.ToNative(rb.BodyType));
        b.Tag = rb;
        rb.Native = b;
        rb.BuiltScale = t.LossyScale;
        b.LinearDamping = Damping(rb.LinearDrag);
        b.AngularDamping = Damping(rb.AngularDrag);
        b.IsBullet = rb.Continuous;
        b.FixedRotation = rb.FreezeRotation;
        b.IgnoreGravity = rb.GravityScale != 1f;
        b.LinearVelocity = rb.InitialVelocity.Ae();
        b.AngularVelocity = rb.InitialAngularVelocity * AetherMath.DegToRad;
        b.Enabled = rb.Simulated;
        t.HasChanged = false;
        bodies.Add(rb);
        sweptBodies.EnsureCapacity(bodies.Count);
        // Colliders below that belonged to an ancestor's body or to none now move with this one.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.World == this && c.NativeBody != null && c.Attached != rb && FindBody(c) == rb)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        }
        scratchColliders.Clear();
        ApplyMass(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this || rb.Native == null) return;
        SettlePoints();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Native != null && (j.Body == rb || j.ConnectedBody == rb)) { Native.Remove(j.Native); j.Native = null; }
        }
        rb.Detaching = true;
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached) RemoveCollider(c);
        Native.Remove(rb.Native);
        rb.Native.Tag = null; // a fixture left in a free broad-phase node still points at its body
        bodies.Remove(rb);
        rb.Native = null;
        rb.World = null;
        rb.HasMoveTarget = rb.HasRotationTarget = rb.VelocitySaved = false;
        // Colliders still alive fall back on the next body up, or on one of their own.
        foreach (var c in attached)
            if (c.IsActiveAndEnabled) AddCollider(c);
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null && !rb.IsDestroyed && rb.Object.ActiveInHierarchy && !rb.Detaching) return rb;
        }
        return null;
    }

    internal void ApplyBodyType(RigidBody rb)
    {
        if (rb.Native == null) return;
        SettlePoints();
        rb.Native.BodyType = RigidBody.ToNative(rb.BodyType);
        ApplyMass(rb);
        ApplyGravityScale(rb);
    }

    internal void ApplyGravityScale(RigidBody rb)
    {
        if (rb.Native == null) return;
        rb.Native.IgnoreGravity = rb.GravityScale != 1f;
        if (rb.Native.BodyType == AeBodyType.Dynamic) rb.Native.Awake = true;
    }

    internal void ApplySimulated(RigidBody rb)
    {
        if (rb.Native == null) return;
        SettlePoints();
        rb.Native.Enabled = rb.Simulated;
        if (rb.Simulated) rb.Native.Awake = true;
    }

    internal void ApplyFreezeRotation(RigidBody rb)
    {
        if (rb.Native == null) return;
        SettlePoints();
        rb.Native.FixedRotation = rb.FreezeRotation;
        ApplyMass(rb);
    }

    /// <summary>
    /// Aether recomputes mass from the fixtures' density whenever a fixture is added or the
    /// rotation is frozen, dropping a mass set by hand; so the hand-set mass, the centre of mass
    /// and the inertia (scaled from the shapes' to the set mass) are put back after each change.
    /// </summary>
    internal void ApplyMass(RigidBody rb)
    {
        var b = rb.Native;
        if (b == null || b.BodyType != AeBodyType.Dynamic) return;
        SettlePoints();
        b.ResetMassData();
        float m0 = b.Mass;
        var c0 = b.LocalCenter.Num();
        float ic0 = b.Inertia - m0 * c0.LengthSquared();
        float m = rb.UseAutoMass ? m0 : rb.ConfiguredMass;
        var c = rb.CenterOfMassSet ? rb.ConfiguredCenterOfMass : c0;
        if (m == m0 && c == c0) return;
        b.Mass = m;
        b.LocalCenter = c.Ae();
        if (!rb.FreezeRotation && ic0 > 0 && m0 > 0) b.Inertia = ic0 * (m / m0) + m * c.LengthSquared();
    }

    internal void ApplyBodyMaterial(RigidBody rb)
    {
        materialsChanged = true;
        for (int i = 0; i < rb.Colliders.Count; i++) ApplyMaterial(rb.Colliders[i]);
    }

    internal void ApplyMaterial(Collider c)
    {
        if (c.World != this) return;
        materialsChanged = true;
        var m = c.EffectiveMaterial;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].Friction = m.Friction;
            c.Fixtures[i].Restitution = m.Bounciness;
        }
        // Contacts mix friction when they begin; existing ones take the new surface now.
        var body = c.NativeBody;
        if (body == null) return;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            e.Contact.ResetFriction();
            e.Contact.ResetRestitution();
        }
    }

    // ---- colliders ---------------------------------------------------------------------------
    internal void AddCollider(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++nextColliderId;
        var rb = FindBody(c);
        if (rb != null && rb.World == null) AddBody(rb);
        if (rb != null && rb.Native != null)
        {
            c.Attached = rb;
            c.NativeBody = rb.Native;
            c.OwnsBody = false;
            rb.Colliders.Add(c);
            c.OnChildOfBody = c.Object != rb.Object;
            c.AttachedObject = rb.Object;
            c.ContactVelocity = Vector2.Zero;
            if (c.OnChildOfBody) rb.ChildColliders++;
        }
        else
        {
            var t = c.Transform;
            c.Attached = null;
            c.NativeBody = Native.CreateBody(t.Position2.Ae(), t.Rotation * AetherMath.DegToRad, AeBodyType.Static);
            c.OwnsBody = true;
        }
        colliders.Add(c);
        materialsChanged = watchChanged = true;
        ReservePairs();
        BuildFixtures(c);
        c.Transform.HasChanged = false;
        if (rb != null) ApplyMass(rb);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        SettlePoints();
        DestroyFixtures(c);
        if (c.OwnsBody) Native.Remove(c.NativeBody!);
        else if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            if (c.OnChildOfBody) c.Attached.ChildColliders--;
            ApplyMass(c.Attached);
        }
        colliders.Remove(c);
        materialsChanged = watchChanged = true;
        c.World = null;
        c.NativeBody = null;
        c.Attached = null;
        c.OwnsBody = false;
        c.OnChildOfBody = false;
        c.AttachedObject = null;
        c.ContactVelocity = Vector2.Zero;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this || c.NativeBody == null) return;
        SettlePoints();
        DestroyFixtures(c);
        BuildFixtures(c);
        if (c.Attached != null) ApplyMass(c.Attached);
    }

    private void DestroyFixtures(Collider c)
    {
        var body = c.NativeBody;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            body?.Remove(c.Fixtures[i]);
            // The broad phase reuses its tree nodes without clearing them, so a removed fixture
            // stays reachable from a free node; untagged, it no longer holds its collider (and
            // through it the whole scene it came from).
            c.Fixtures[i].Tag = null;
        }
        c.Fixtures.Clear();
    }

    private void BuildFixtures(Collider c)
    {
        var t = c.Transform;
        var rel = RelativeToBody(c);
        c.BuiltRelative = rel;
        c.BuiltScale = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(c.BuiltScale.X), MathF.Abs(c.BuiltScale.Y));
        builder.Begin(c, c.NativeBody!, rel, scale, c.Density);
        c.BuildShapes(builder);
        var m = c.EffectiveMaterial;
        int layer = c.Object.Layer;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.IsSensor = c.IsTrigger;
            f.Friction = m.Friction;
            f.Restitution = m.Bounciness;
            ApplyFilter(f, layer);
        }
    }

    /// <summary>The collider's local space in its body's space (scale included, body pose removed).</summary>
    private static Matrix3x2 RelativeToBody(Collider c)
    {
        var bodyT = c.OwnsBody || c.Attached == null ? c.Transform : c.Attached.Transform;
        var pose = Matrix3x2.CreateRotation(bodyT.Rotation * AetherMath.DegToRad) * Matrix3x2.CreateTranslation(bodyT.Position2);
        Matrix3x2.Invert(pose, out var inv);
        return c.Transform.LocalToWorld * inv;
    }

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < PoseTolerance && MathF.Abs(a.M12 - b.M12) < PoseTolerance &&
        MathF.Abs(a.M21 - b.M21) < PoseTolerance && MathF.Abs(a.M22 - b.M22) < PoseTolerance &&
        MathF.Abs(a.M31 - b.M31) < PoseTolerance && MathF.Abs(a.M32 - b.M32) < PoseTolerance;

    private void ApplyFilter(Fixture f, int layer)
    {
        // Build categories from 1 << layer: Aether's Category.All lacks bit 31.
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = unchecked((Category)(int)Settings.CollisionMask(layer));
    }

    protected internal override void OnLayerChanged(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.World != this) continue;
            for (int k = 0; k < c.Fixtures.Count; k++) ApplyFilter(c.Fixtures[k], obj.Layer);
        }
    }

    // ---- joints and constant forces ----------------------------------------------------------
    internal void AddJoint(Joint j)
    {
        if (j.World != null) return;
        j.World = this;
        joints.Add(j);
        TryCreateJoint(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        if (j.Native != null) Native.Remove(j.Native);
        j.Native = null;
        j.World = null;
        joints.Remove(j);
    }

    internal void RebuildJoint(Joint j)
    {
        if (j.World != this) return;
        if (j.Native != null) { Native.Remove(j.Native); j.Native = null; }
        TryCreateJoint(j);
    }

    /// <summary>Makes the native joint once both bodies exist; until then it waits for the next step.</summary>
    private void TryCreateJoint(Joint j)
    {
        if (j.Native != null) return;
        j.Body ??= j.Object.GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"{j.GetType().Name} on '{j.Object.Path}' needs a RigidBody on the same object");
        if (j.Body.Native == null) return;
        if (j.ConnectedBody != null && (j.ConnectedBody.Native == null || j.ConnectedBody == j.Body)) return;
        j.Native = j.Create(Ground);
        Native.Add(j.Native);
    }

    private void CreatePendingJoints()
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Native == null) TryCreateJoint(joints[i]);
    }

    internal void AddConstantForce(ConstantForce cf)
    {
        cf.Body = cf.Object.GetComponent<RigidBody>();
        if (!forces.Contains(cf)) forces.Add(cf);
    }

    internal void RemoveConstantForce(ConstantForce cf) => forces.Remove(cf);
}
