/*
 * Checks that CactusScript pins what touches it by connecting the body to one of the cactus's
 * FixedJoints, up to the number of joints it has. The apple tests load a YAML scene into a plain
 * host and read objectsPinned and the joints' connected bodies. The bug and crate tests build a
 * smaller cactus in a BugFixture and expect nothing to be pinned, and for the bug also that the
 * level ends.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Bug;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

public sealed class CactusTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A cactus with two joints on the floor and three apples dropped onto it, one after the
    /// other; the last apple's two colliders sit on children, both touching the cactus at once.</summary>
    private const string Scene = """
        objects:
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components: [{ BoxCollider: { size: [20, 1] } }]
          - name: Cactus
            layer: StaticPlatform
            position: [0, 1]
            components:
              - RigidBody: { body_type: Static }
              - BoxCollider: { size: [1, 2] }
              - FixedJoint: { enabled: false }
              - FixedJoint: { enabled: false }
              - CactusScript
          - name: Apple1
            tag: CactusAim
            layer: Props
            position: [-0.3, 2.4]
            components: [RigidBody, { CircleCollider: { radius: 0.3 } }]
          - name: Apple2
            tag: CactusAim
            layer: Props
            position: [0.3, 4]
            components: [RigidBody, { CircleCollider: { radius: 0.3 } }]
          - name: Apple3
            layer: Props
            position: [0, 6]
            components: [RigidBody]
            children:
              - { name: Left, tag: CactusAim, layer: Props, position: [-0.3, 0], components: [{ CircleCollider: { radius: 0.25 } }] }
              - { name: Right, tag: CactusAim, layer: Props, position: [0.3, 0], components: [{ CircleCollider: { radius: 0.25 } }] }
        """;

    [Fact]
    public void A_cactus_with_two_joints_pins_the_first_two_apples_where_they_touched_and_ignores_the_third()
    {
        host.LoadSceneFromYaml(Scene);
        host.Step(60);
        var cactus = host.Get<CactusScript>("Cactus");
        Assert.Equal(2, cactus.objectsPinned);
        var pinned1 = host.Find("Apple1").Transform.Position;
        var pinned2 = host.Find("Apple2").Transform.Position;
        // The positions are compared exactly after fifty more steps, so even a slow drift of a
        // pinned apple fails.
        host.Step(50);
        Assert.Equal(pinned1, host.Find("Apple1").Transform.Position);
        Assert.Equal(pinned2, host.Find("Apple2").Transform.Position);
        // The cactus's top is at y = 2 and the apple's radius is 0.3, so it should stop with its
        // centre near 2.3.
        Assert.InRange(pinned1.Y, 2.2f, 2.4f); // stopped on the cactus's top, not fallen past it
        Assert.Equal(2, cactus.objectsPinned);
        var joints = new List<FixedJoint>();
        host.Find("Cactus").GetComponents(joints);
        // The joints are used in component order and the apples arrive in order of their starting
        // height, so the first joint holds Apple1 and the second Apple2.
        Assert.Equal(new[] { host.Get<RigidBody>("Apple1"), host.Get<RigidBody>("Apple2") }, joints.Select(j => j.ConnectedBody));
    }

    [Fact]
    public void An_apple_touching_with_two_child_colliders_at_once_is_pinned_once()
    {
        // The first two apples are moved to x = -9 and 9, still over the floor but clear of the
        // cactus, which leaves both joints for the third. Replace changes nothing when its text is
        // not found, so an edit to those positions in Scene has to be repeated here.
        host.LoadSceneFromYaml(Scene.Replace("position: [-0.3, 2.4]", "position: [-9, 2.4]").Replace("position: [0.3, 4]", "position: [9, 4]"));
        host.Step(80);
        var cactus = host.Get<CactusScript>("Cactus");
        Assert.Equal(1, cactus.objectsPinned);
        var joints = new List<FixedJoint>();
        host.Find("Cactus").GetComponents(joints);
        // The tagged colliders sit on children, yet the joint must hold the parent's body, since
        // that is the one that moves.
        Assert.Same(host.Get<RigidBody>("Apple3"), joints[0].ConnectedBody);
        // Two contacts from one body must not use up two joints.
        Assert.False(joints[1].Enabled);
        float y = host.Find("Apple3").Transform.Position.Y;
        host.Step(30);
        Assert.Equal(y, host.Find("Apple3").Transform.Position.Y);
    }

    /// <summary>
    /// The bug walking into the spines from either side, or dropping onto the top, dies there: the
    /// level ends once, and no joint holds it (held, it could only wait for a restart).
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.5f, Direction.Right)]
    [InlineData(2f, 0.5f, Direction.Left)]
    [InlineData(-0.3f, 3f, Direction.NotPressed)]
    public void The_bug_touching_the_spines_dies_and_is_never_pinned(float x, float y, Direction walk)
    {
        // The cactus gets a free joint so that a count of zero means something: with no joint,
        // nothing could be pinned anyway. The box is 1.5 high and centred at 0.75, so it spans y =
        // 0 to 1.5.
        using var f = new BugFixture(bugAt: new Vector2(x, y), build: f =>
        {
            f.Ground();
            var cactus = f.Box("Cactus", new Vector2(0, 0.75f), new Vector2(1, 1.5f), body: BodyType.Static);
            cactus.AddComponent<FixedJoint>().Enabled = false;
            cactus.AddComponent<CactusScript>();
        });
        int ended = 0;
        // Subscribed before the bug moves, so an early end is counted as well.
        f.Level.LevelEndAnimationStarted.Add(() => ended++);
        f.Press(walk);
        f.StepUntil(() => ended > 0, 200);
        // These extra steps give a second ending the chance to show up in the count.
        f.Step(30);
        Assert.Equal(1, ended);
        Assert.False(f.Body.Simulated);
        Assert.Equal(0, f.Engine.Find("Cactus")!.GetComponent<CactusScript>()!.objectsPinned);
    }

    [Fact]
    public void Other_bodies_than_apples_are_not_pinned()
    {
        // The bug waits at x = -6, away from the cactus, so the crate is what touches it. The
        // crate's underside starts at 2.0 and falls 0.5 onto the top at 1.5.
        using var f = new BugFixture(bugAt: new Vector2(-6, 0.5f), build: f =>
        {
            f.Ground();
            var cactus = f.Box("Cactus", new Vector2(0, 0.75f), new Vector2(1, 1.5f), body: BodyType.Static);
            cactus.AddComponent<FixedJoint>().Enabled = false;
            cactus.AddComponent<CactusScript>();
            f.Box("Crate", new Vector2(0, 2.5f), new Vector2(1, 1f), body: BodyType.Dynamic);
        });
        f.Step(60);
        Assert.Equal(0, f.Engine.Find("Cactus")!.GetComponent<CactusScript>()!.objectsPinned);
    }
}
