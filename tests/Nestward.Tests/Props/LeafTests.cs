/*
 * Checks a leaf that catches a landing body and, depending on where it lands along the blade,
 * throws it upward, only wobbles or does nothing. Leaf builds the blade with its joint, base child
 * and script, and Drop places a small body just above it on the layer the script's mask selects.
 * The tests step the fixture and watch the body's upward speed, the leaf's tilt, its joint and
 * IsThrowing. Step counts follow from a swing phase that advances 0.2 rad per step, so a change of
 * step length or swing speed moves them.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Props;

public sealed class LeafTests
{
    private const int BugLayer = 9;

    /// <summary>A kinematic 5-unit blade centred on its base child, like a leaf reaching both ways.</summary>
    private static LeaveScript Leaf(string name, float x, float leftCoeff = 1)
    {
        var leaf = new SceneObject(name);
        leaf.Transform.LocalPosition = new Vector3(x, 0, 0);
        leaf.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
        var poly = leaf.AddComponent<PolygonCollider>();
        poly.Points = new[] { new Vector2(-2.5f, -0.1f), new Vector2(2.5f, -0.1f), new Vector2(2.5f, 0.1f), new Vector2(-2.5f, 0.1f) };
        leaf.AddComponent<FixedJoint>();
        new SceneObject("Base").Transform.SetParent(leaf.Transform, false);
        var script = leaf.AddComponent<LeaveScript>();
        // The mask holds one bit per layer, so only bit 9 is set, matching the layer that Drop
        // gives its bodies.
        script.mask = 1 << BugLayer;
        script.leftCoeff = leftCoeff;
        return script;
    }

    private static RigidBody Drop(string name, float x, string tag = "Bug")
    {
        // The underside starts at 0.2 and the blade's top is at 0.1, so the body falls a tenth of
        // a unit before it lands. The frozen rotation keeps it from tipping off.
        var bug = Box(name, new Vector2(x, 0.4f), new Vector2(0.4f, 0.4f), layer: BugLayer);
        bug.Tag = tag;
        var rb = bug.GetComponent<RigidBody>()!;
        rb.FreezeRotation = true;
        return rb;
    }

    /// <summary>Steps until the body flies up faster than 30 (a throw), at most the given steps; -1 if never.</summary>
    private static int StepsUntilThrown(PhysicsFixture f, RigidBody rb, int max)
    {
        // Counting starts at 1, so the result is the number of steps run, and the fixture is left
        // right after the step that threw.
        for (int i = 1; i <= max; i++) { f.Run(1); if (rb.Velocity.Y > 30) return i; }
        return -1;
    }

    private static bool RunUntil(PhysicsFixture f, Func<bool> condition, int max)
    {
        for (int i = 0; i < max; i++) { f.Run(1); if (condition()) return true; }
        return false;
    }

    /// <summary>
    /// The offset that counts is x times leftCoeff: -1.4 with -1 becomes 1.4 and throws, while 2
    /// with -1 becomes -2 and wobbles. Together the cases put one edge of the throwing window
    /// between -2 and -1.7 and the other between 1.4 and 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "throw")]
    [InlineData(1.4f, 1f, "throw")]
    [InlineData(-1.7f, 1f, "throw")]
    [InlineData(2f, 1f, "nothing")]
    [InlineData(-2f, 1f, "wobble")]
    [InlineData(-1.4f, -1f, "throw")]   // mirrored: x -1.4 is 1.4 along its reach
    [InlineData(2f, -1f, "wobble")]     // mirrored: x 2 is behind its base
    public void The_landing_offset_decides_between_a_throw_a_wobble_and_nothing(float x, float leftCoeff, string expected)
    {
        var f = new PhysicsFixture();
        var leaf = Leaf("Leaf", 0, leftCoeff);
        var rb = Drop("Bug", x);
        var leafBody = leaf.GetComponent<RigidBody>()!;
        float maxTilt = 0;
        int thrownAt = -1;
        // The loop ends with the throw, so maxTilt then covers just the swing up to the release;
        // without a throw it covers all 60 steps.
        for (int i = 1; i <= 60 && thrownAt < 0; i++)
        {
            f.Run(1);
            maxTilt = MathF.Max(maxTilt, MathF.Abs(leafBody.Rotation));
            if (rb.Velocity.Y > 30) thrownAt = i;
        }
        switch (expected)
        {
            case "throw":
                Assert.True(thrownAt > 0, "thrown");
                Assert.InRange(maxTilt, 25f, 30.5f);
                break;
            case "wobble":
                Assert.Equal(-1, thrownAt);
                Assert.InRange(maxTilt, 5f, 30f);
                Assert.False(leaf.IsThrowing);
                break;
            default:
                Assert.Equal(-1, thrownAt);
                Assert.Equal(0, maxTilt, 0.01f);
                break;
        }
    }

    [Fact]
    public void A_throw_lets_go_at_the_half_swing_with_speed_40_then_wobbles_and_frees_the_leaves()
    {
        var f = new PhysicsFixture();
        var leaf = Leaf("Leaf", 0);
        var rb = Drop("Bug", 0);
        // RunUntil returns right after the landing step, so the steps counted next start from the
        // landing.
        Assert.True(RunUntil(f, () => leaf.IsThrowing, 20), "held on landing");
        var joint = leaf.GetComponent<FixedJoint>()!;
        Assert.True(joint.Enabled);
        Assert.Same(rb, joint.ConnectedBody);
        // Phase 10 rad/s over 0.02 s steps: π is passed on the 16th step after the landing.
        int thrown = StepsUntilThrown(f, rb, 40);
        // After 15 steps the phase is 3.0, still short of π; after 16 it is 3.2.
        Assert.Equal(16, thrown);
        Assert.Equal(0, rb.Velocity.X, 0.01f);
        Assert.InRange(rb.Velocity.Y, 39f, 40f);
        Assert.False(joint.Enabled);
        Assert.Equal(0, leaf.Transform.Rotation, 0.5f);
        // Back swing to 2π, then the damped wobble of ~32 steps; the guard clears at its end.
        f.Run(16 + 30);
        Assert.True(leaf.IsThrowing, "still wobbling");
        f.Run(4);
        Assert.False(leaf.IsThrowing);
        Assert.Equal(0, leaf.Transform.Rotation, 0.2f);
    }

    [Fact]
    public void While_one_leaf_throws_the_others_ignore_landings_and_their_own_wobble_does_not_free_them()
    {
        var f = new PhysicsFixture();
        var first = Leaf("First", 0);
        var second = Leaf("Second", 10);
        var wobbler = Drop("Early", 10 - 2.2f);   // lands behind the second leaf's window: a wobble
        // This one step gives the early body a head start over the bug, so the second leaf's
        // wobble is under way before the first leaf's throw begins.
        f.Run(1);
        Assert.False(second.IsThrowing);
        var bug = Drop("Bug", 0);
        Assert.True(RunUntil(f, () => first.IsThrowing, 20));
        var late = Drop("Late", 10);               // in the second leaf's window, during the throw
        // 40 steps: the second leaf's wobble (about 32 steps) has ended, the first throw (64) has not.
        f.Run(40);
        Assert.False(second.GetComponent<FixedJoint>()!.Enabled);
        Assert.False(second.IsThrowing);
        Assert.True(late.Velocity.Y < 30, "the late landing was not thrown");
        Assert.True(first.IsThrowing, "the second leaf's wobble ended without clearing the first one's throw");
        // The bug is released at step 16 and has had 24 steps, or 0.48 s, of flight at close to 40
        // units per second, which takes it far above 5.
        Assert.True(bug.Position.Y > 5, "the first leaf's throw went on");
        _ = wobbler;
    }

    [Fact]
    public void A_restart_during_a_throw_leaves_the_next_runs_leaves_working()
    {
        var f = new PhysicsFixture();
        Leaf("Leaf", 0);
        Drop("Bug", 0);
        f.Run(3);
        // An empty scene replaces the running one while the engine stays the same. Throw state
        // that outlived the old scene would make the new leaf ignore its landing, and the wait
        // below would return -1.
        f.Engine.Scenes.LoadSceneFrom("t", _ => { });
        var again = Leaf("Leaf", 0);
        var rb = Drop("Bug", 0);
        Assert.True(StepsUntilThrown(f, rb, 40) > 0, "the new run's leaf throws");
        Assert.True(again.IsThrowing);
    }

    [Fact]
    public void A_contact_with_a_collider_without_a_body_is_ignored()
    {
        var f = new PhysicsFixture();
        var leaf = Leaf("Leaf", 0);
        // A dynamic leaf falling onto a bare collider of the thrown layer, inside its window.
        leaf.GetComponent<RigidBody>()!.BodyType = BodyType.Dynamic;
        // Passing null as the body type leaves the shelf with a collider only. Its top at -0.2 is
        // a tenth below the leaf, and its offset of 0.5 lies inside the throwing window.
        Box("Shelf", new Vector2(0.5f, -0.4f), new Vector2(0.4f, 0.4f), null, layer: BugLayer);
        f.Run(10);
        // Confirms that the two really met; without it the checks below would also pass if the
        // leaf had missed the shelf.
        Assert.True(leaf.GetComponent<PolygonCollider>()!.IsTouchingLayers(1 << BugLayer));
        Assert.False(leaf.IsThrowing);
        Assert.Null(leaf.GetComponent<FixedJoint>()!.ConnectedBody);
    }
}
