/*
 * Covers four small props: a rocking armchair, a boot that masks the bug, a shelf moved by an
 * animation and a floor that raises an event on contact. Each test builds its own fixture, adds
 * the script to a body or collider, runs a fixed number of steps and checks the physical or visual
 * result. A step is 0.02 s, so 50 steps make one second, and the expected positions follow from
 * that.
 */
using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Props;
using Nestward.Tests.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Props;

public sealed class SmallPropTests
{
    [Fact]
    public void The_armchair_starts_rocking_about_its_low_forward_centre_of_mass_and_keeps_rocking()
    {
        var f = new PhysicsFixture();
        Ground();
        // Runners as the arc of a 5-unit circle about the chair's origin; a heavy chair, as authored.
        var chair = new SceneObject("Armchair");
        chair.Transform.LocalPosition = new Vector3(0, 5, 0);
        var rb = chair.AddComponent<RigidBody>();
        chair.AddComponent<CircleCollider>().Radius = 5;
        rb.Mass = 200;
        chair.AddComponent<ArmchairSwingScript>();
        f.Run(1);
        // The script's settings are checked after one step, because they are applied once the
        // fixture runs and not when the component is added.
        Assert.Equal(ArmchairSwingScript.kCenterOfMass, rb.CenterOfMass);
        Assert.True(rb.AngularVelocity > 0, "kicked counter-clockwise");
        // The centre of mass sits forward of the origin: it rocks about a forward lean, turning
        // back and forth with a swing of many degrees.
        float min = 0, max = 0;
        int turns = 0;
        float last = rb.AngularVelocity;
        for (int i = 0; i < 250; i++)
        {
            f.Run(1);
            min = MathF.Min(min, rb.Rotation); max = MathF.Max(max, rb.Rotation);
            // A turn is counted when the sign of the spin changes. A step with exactly zero spin
            // is not counted itself, so +, 0, - gives one turn and not two.
            if (MathF.Sign(rb.AngularVelocity) != MathF.Sign(last) && rb.AngularVelocity != 0) turns++;
            last = rb.AngularVelocity;
        }
        Assert.True(turns >= 3, $"turned {turns} times");
        // The spread is measured between both extremes and not from zero, because the chair rocks
        // about a lean.
        Assert.True(max - min > 20, $"rocked between {min} and {max}");
    }

    [Fact]
    public void The_boot_hides_only_the_bug_while_it_is_inside()
    {
        var f = new PhysicsFixture(s => s.Gravity = Vector2.Zero);
        var boot = Box("Boot", new Vector2(0, 0), new Vector2(1, 2), null, trigger: true);
        boot.AddComponent<BootMaskScript>();
        SpriteRenderer Walker(string name, string tag, float y)
        {
            // The two walkers pass at y = 0.5 and -0.5 and are 0.4 high, so they never touch each
            // other, yet both cross the boot, which reaches from -1 to 1.
            var o = Box(name, new Vector2(-3, y), new Vector2(0.4f, 0.4f));
            o.Tag = tag;
            o.GetComponent<RigidBody>()!.Velocity = new Vector2(3, 0);
            return o.AddComponent<SpriteRenderer>();
        }
        var bug = Walker("Bug", "Bug", 0.5f);
        var book = Walker("Book", "Book", -0.5f);
        // From x = -3 at speed 3 both reach the boot's centre after one second, and x = 3, well
        // past its side at 0.5, after another.
        f.Run(50);   // 1 s: both inside the boot (x = 0)
        Assert.Equal(MaskInteraction.VisibleOutsideMask, bug.MaskInteraction);
        Assert.Equal(MaskInteraction.None, book.MaskInteraction);
        f.Run(50);   // out the other side
        Assert.Equal(MaskInteraction.None, bug.MaskInteraction);
    }

    [Fact]
    public void An_animated_shelf_moves_its_body_and_pushes_what_is_in_its_way()
    {
        var db = new ContentDatabase(Path.GetTempPath());
        // The tracks name a component by its type, so its assembly and the animation content are
        // registered before the controller is read.
        db.AddComponentAssembly(typeof(AnimatorRootMotionToRB).Assembly);
        AnimationContent.Install(db);
        var controller = AnimatorControllerReader.Read("""
            states: [{ name: slide, clip: slide }]
            clips:
              slide:
                length: 1
                tracks:
                  - { component: AnimatorRootMotionToRB, property: position.x, keys: [[0, 0], [1, 2]] }
                  - { component: AnimatorRootMotionToRB, property: rotation, keys: [[0, 0], [1, 10]] }
            """, "shelf", new ContentContext(db, "content/animators/shelf.yaml"));
        var f = new PhysicsFixture(s => s.Gravity = Vector2.Zero);
        // The animation system is added by hand here, so that the animator advances along with the
        // physics steps.
        f.Engine.AddSystem(new AnimationSystem());
        var shelf = Box("Shelf", Vector2.Zero, new Vector2(1, 1), BodyType.Kinematic);
        shelf.AddComponent<AnimatorRootMotionToRB>();
        shelf.AddComponent<Animator>().Controller = controller;
        var crate = Box("Crate", new Vector2(1.5f, 0), new Vector2(0.5f, 0.5f));
        // 25 steps are 0.5 s, half of the one-second clip, so the tracks stand at x = 1 and 5
        // degrees.
        f.Run(25);
        var body = shelf.GetComponent<RigidBody>()!;
        Assert.InRange(body.Position.X, 0.9f, 1.1f);
        Assert.InRange(body.Rotation, 4.5f, 5.5f);
        // Its right side came from 0.5 to 1.5: the crate, 0.25 wide either side, was shoved along.
        Assert.True(crate.Transform.Position.X > 1.6f, $"crate pushed to {crate.Transform.Position.X}");
    }

    /// <summary>
    /// An empty tag lets any body fire the event, while a set tag must match.
    /// </summary>
    [Theory]
    [InlineData("", "Book", 1)]
    [InlineData("", "Bug", 1)]
    [InlineData("Bug", "Bug", 1)]
    [InlineData("Bug", "Book", 0)]
    public void A_contact_event_fires_once_per_contact_that_begins_for_the_tag_asked_or_any(string tagToCompare, string tag, int expected)
    {
        var f = new PhysicsFixture();
        var floor = Ground();
        var events = floor.AddComponent<CollisionToEvent>();
        events.tagToCompare = tagToCompare;
        int fired = 0;
        events.collisionEnter.Add(() => fired++);
        Box("Thing", new Vector2(0, 1), new Vector2(0.5f, 0.5f)).Tag = tag;
        // The thing lands and then stays on the floor for the rest of the 60 steps, so a count of
        // one also shows that a lasting contact does not fire again.
        f.Run(60);
        Assert.Equal(expected, fired);
    }
}
