/*
 * Checks what scripts learn about touching colliders: the begin, stay and end hooks, the contact
 * points and velocities handed to them, layer filtering and direct contact queries. Tests build a
 * small scene with the PhysicsFixture helpers, add a HookRecorder to the objects of interest, run
 * a number of steps and then read the recorded events. Ground's surface lies at y 0, so a unit box
 * rests with its centre at 0.5. Two private behaviours cover what a recorder can't: one changes
 * the world inside a begin hook, the other reads what an end hook receives.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Begin_fires_once_then_stay_every_step_while_touching_then_end_once()
    {
        var f = new PhysicsFixture();
        var ground = Ground();
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One);
        var hooks = box.AddComponent<HookRecorder>();
        var groundHooks = ground.AddComponent<HookRecorder>();
        f.Run(30);
        Assert.Equal(1, hooks.Count("ContactBegin:Ground"));
        int stays = hooks.Count("ContactStay:Ground");
        // The step that begins the contact gives no stay, so 30 steps yield 29, or 28 if the box
        // needs one step more to touch.
        Assert.InRange(stays, 28, 29);
        Assert.Equal(stays, groundHooks.Count("ContactStay:Box"));
        f.Run(10);
        Assert.Equal(stays + 10, hooks.Count("ContactStay:Ground"));
        box.Transform.LocalPosition = new Vector3(0, 10, 0);
        // A single step is enough to notice the teleport, and the end must come last, with no stay
        // after it.
        f.Run(1);
        Assert.Equal(1, hooks.Count("ContactEnd:Ground"));
        Assert.Equal(1, groundHooks.Count("ContactEnd:Box"));
        Assert.Equal("ContactEnd:Ground", hooks.Events[^1]);
    }

    [Fact]
    public void A_falling_body_reports_an_upward_normal_and_its_impact_speed_as_relative_velocity()
    {
        var f = new PhysicsFixture();
        var ground = Ground();
        var box = Box("Box", new Vector2(0, 5.5f), Vector2.One);
        var hooks = box.AddComponent<HookRecorder>();
        var groundHooks = ground.AddComponent<HookRecorder>();
        f.Run(80);
        // The centre falls from 5.5 to 0.5, so the speed is the root of 2 * 9.81 * 5, about 9.9.
        // The 5 percent tolerance covers the error of stepping.
        float impact = MathF.Sqrt(2 * 9.81f * 5f);
        Assert.NotEmpty(hooks.FirstPoints);
        foreach (var p in hooks.FirstPoints)
        {
            Assert.Equal(0, p.Normal.X, 0.001f);
            Assert.Equal(1, p.Normal.Y, 0.001f);
            // Relative velocity is the other side's velocity minus the receiver's own. For the
            // falling box that is 0 - (-9.9), hence positive, and the ground sees the opposite
            // sign.
            Assert.Equal(impact, p.RelativeVelocity.Y, impact * 0.05f);
            Assert.Equal(0, p.Point.Y, 0.1f);
            Assert.True(p.Enabled);
            // Collider is the receiver's own and the Other members belong to what it hit. The
            // ground has no body, so OtherBody is null.
            Assert.Same(box.GetComponent<BoxCollider>(), p.Collider);
            Assert.Null(p.OtherBody);
        }
        Assert.Equal(impact, hooks.BeginRelativeVelocity.Y, impact * 0.05f);
        Assert.All(groundHooks.FirstPoints, p => Assert.Equal(-1, p.Normal.Y, 0.001f));
        Assert.Equal(-impact, groundHooks.BeginRelativeVelocity.Y, impact * 0.05f);
    }

    /// <summary>
    /// The second value has two meanings: with collisions on it is the resting height, with them
    /// off a height the box must have fallen below. In 60 steps a free fall covers about 7.1 units,
    /// from 2 to about -5.1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, -5f)]
    public void The_collision_matrix_keeps_apart_layers_that_must_not_collide(bool collide, float expectedBelow)
    {
        var f = new PhysicsFixture(s => s.SetLayersCollide(8, 9, collide));
        Ground(layer: 8);
        var box = Box("Box", new Vector2(0, 2), Vector2.One, layer: 9);
        f.Run(60);
        if (collide) Assert.Equal(expectedBelow, box.Transform.Position.Y, 0.05f);
        else Assert.True(box.Transform.Position.Y < expectedBelow);
    }

    [Fact]
    public void Changing_a_layer_at_run_time_changes_what_collides()
    {
        var f = new PhysicsFixture(s => s.SetLayersCollide(8, 9, false));
        Ground(layer: 8);
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One, layer: 0);
        f.Run(10);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        // The box is resting on the ground when its layer changes, so a contact that already
        // exists must be dropped as well, not only new ones refused.
        box.SetLayerRecursively(9);
        f.Run(30);
        Assert.True(box.Transform.Position.Y < 0);
    }

    [Fact]
    public void A_capsule_made_of_three_fixtures_gives_one_begin_per_collider_pair()
    {
        var f = new PhysicsFixture();
        Ground();
        var bug = new SceneObject("Bug");
        bug.Transform.LocalPosition = new Vector3(0, 2, 0);
        bug.AddComponent<RigidBody>().FreezeRotation = true;
        var capsule = bug.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(1, 2);
        var hooks = bug.AddComponent<HookRecorder>();
        f.Run(60);
        // The ground may touch several of the capsule's fixtures at different moments, yet the
        // hooks count collider pairs, so one begin is reported and no end as the touching fixture
        // changes.
        Assert.Equal(1, hooks.Count("ContactBegin:Ground"));
        Assert.Equal(0, hooks.Count("ContactEnd"));
        Assert.Equal(1f, bug.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Hooks_reach_the_collider_object_and_the_body_object_of_a_child_collider()
    {
        var f = new PhysicsFixture();
        Ground();
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.AddComponent<RigidBody>();
        var rootHooks = root.AddComponent<HookRecorder>();
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(root.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var footCollider = foot.AddComponent<BoxCollider>();
        var footHooks = foot.AddComponent<HookRecorder>();
        // Foot has no body of its own, so its collider joins the one on its parent.
        Assert.Same(root.GetComponent<RigidBody>(), footCollider.AttachedBody);
        f.Run(60);
        Assert.Equal(1, rootHooks.Count("ContactBegin:Ground"));
        Assert.Equal(1, footHooks.Count("ContactBegin:Ground"));
        // The foot's centre hangs 1 below the root and its box reaches 0.5 further down, so the
        // root comes to rest at 1.5.
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Contact_queries_filter_by_layer_mask_and_collider()
    {
        var f = new PhysicsFixture();
        var ground = Ground(layer: 8);
        // Its left side is at x 0.5, exactly where the box's right side is, so the box touches
        // ground and wall at once on different layers.
        var wall = Box("Wall", new Vector2(1, 1), new Vector2(1, 2), null, layer: 12);
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One);
        f.Run(10);
        var rb = box.GetComponent<RigidBody>()!;
        var buffer = new ContactPoint[32];
        int all = rb.GetContacts(buffer);
        int onGround = rb.GetContacts(buffer, 1 << 8);
        // The wall adds points that the mask for layer 8 must leave out, so the filtered count has
        // to be smaller. How many points a touch gives is left open.
        Assert.True(onGround >= 1 && all > onGround, $"all {all}, ground {onGround}");
        Assert.All(buffer.Take(onGround), p => Assert.Equal(8, p.OtherCollider.Object.Layer));
        Assert.True(rb.IsTouchingLayers(1 << 12));
        Assert.False(rb.IsTouchingLayers(1 << 31));
        Assert.True(rb.IsTouching(wall.GetComponent<Collider>()!));
        var colliders = new Collider[4];
        Assert.Equal(2, box.GetComponent<Collider>()!.GetContacts(colliders));
        // A short buffer limits the result: two colliders touch the box, but only one fits, and
        // the return value is the number written.
        Assert.Equal(1, box.GetComponent<Collider>()!.GetContacts(new Collider[1]));
        // The wall stands on the ground too, yet only the box is reported.
        Assert.Equal(1, ground.GetComponent<Collider>()!.GetContacts(colliders));
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_begins_them_again()
    {
        var f = new PhysicsFixture();
        var ground = Ground();
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One, BodyType.Kinematic);
        var hooks = box.AddComponent<HookRecorder>();
        var sensor = Box("Sensor", new Vector2(0, 0.5f), Vector2.One, trigger: true);
        // Without gravity the sensor stays over the box, so only the Enabled switch can end the
        // overlap.
        sensor.GetComponent<RigidBody>()!.GravityScale = 0;
        f.Run(3);
        Assert.Equal(1, hooks.Count("TriggerBegin:Sensor"));
        sensor.GetComponent<Collider>()!.Enabled = false;
        // The query answers at once, before a step has run, while the end hook is looked for only
        // after the next steps.
        Assert.False(box.GetComponent<Collider>()!.IsTouching(sensor.GetComponent<Collider>()!));
        f.Run(2);
        Assert.Equal(1, hooks.Count("TriggerEnd:Sensor"));
        sensor.GetComponent<Collider>()!.Enabled = true;
        f.Run(2);
        Assert.Equal(2, hooks.Count("TriggerBegin:Sensor"));
    }

    public enum Change { Teleport, MadeStatic, GroundRemoved }

    /// <summary>Changes the world in the begin hook, before the component after it reads the points.</summary>
    private sealed class ChangeOnImpact : Behaviour
    {
        public Change What;
        public SceneObject Ground = null!;
        protected internal override void ContactBegin(Collision c)
        {
            var rb = GetComponent<RigidBody>()!;
            switch (What)
            {
                case Change.Teleport: rb.Position = new Vector2(3, 10); break;
                case Change.MadeStatic: rb.BodyType = BodyType.Static; break;
                // Stands for GroundRemoved: the collider being touched goes away while its contact
                // is still being reported.
                default: Ground.GetComponent<Collider>()!.Enabled = false; break;
            }
        }
    }

    [Theory]
    [InlineData(Change.Teleport)]
    [InlineData(Change.MadeStatic)]
    [InlineData(Change.GroundRemoved)]
    public void Points_read_after_a_change_in_a_hook_are_those_the_step_left(Change what)
    {
        var f = new PhysicsFixture();
        var ground = Ground();
        var box = Box("Box", new Vector2(0, 5.5f), Vector2.One);
        // Must be added before the HookRecorder, so that its begin hook runs first and the
        // recorder reads the points after the change.
        box.AddComponent<ChangeOnImpact>().What = what;
        box.GetComponent<ChangeOnImpact>()!.Ground = ground;
        var hooks = box.AddComponent<HookRecorder>();
        f.Run(80);
        float impact = MathF.Sqrt(2 * 9.81f * 5f);
        Assert.Equal(1, hooks.Count("ContactBegin:Ground"));
        Assert.NotEmpty(hooks.FirstPoints);
        // The values must still describe the impact: with Teleport the box is already at (3, 10),
        // yet the point stays near y 0 and the speed near 9.9.
        foreach (var p in hooks.FirstPoints)
        {
            Assert.Equal(0, p.Point.Y, 0.1f);
            Assert.Equal(1, p.Normal.Y, 0.001f);
            Assert.Equal(impact, p.RelativeVelocity.Y, impact * 0.05f);
            Assert.NotNull(p.Body);
        }
    }

    /// <summary>Reads what an end hook is handed.</summary>
    private sealed class EndReader : Behaviour
    {
        /// <summary>
        /// Starting at -1 tells a hook that never ran from one that was handed zero points.
        /// </summary>
        public int Ends, Points = -1, Copied = -1;
        public Vector2 RelativeVelocity;
        protected internal override void ContactEnd(Collision c)
        {
            Ends++;
            Points = c.ContactCount;
            Copied = c.GetContacts(new ContactPoint[4]);
            RelativeVelocity = c.RelativeVelocity;
        }
    }

    [Fact]
    public void An_end_hook_has_no_points_left_but_the_velocity_of_the_last_touch()
    {
        var f = new PhysicsFixture();
        Ground();
        var box = Box("Box", new Vector2(0, 0.5f), Vector2.One);
        var reader = box.AddComponent<EndReader>();
        f.Run(20);
        // 30 units a second upwards lifts the box about 1.8 units in three steps, well clear of
        // the ground.
        box.GetComponent<RigidBody>()!.Velocity = new Vector2(0, 30);
        f.Run(3);
        Assert.Equal(1, reader.Ends);
        Assert.Equal(0, reader.Points);
        Assert.Equal(0, reader.Copied);
        // Ground minus box gives about -30 at the parting. A velocity kept from the time at rest
        // would be near 0 and fail the check.
        Assert.True(reader.RelativeVelocity.Y < -20, $"relative velocity {reader.RelativeVelocity}");
    }
}
