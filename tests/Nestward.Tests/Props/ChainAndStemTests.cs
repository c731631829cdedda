/*
 * Runs the lamp chain, straightened lamp and flower stem scripts in a physics fixture and checks
 * what they write to joints, bodies and transforms. Each test builds its objects by hand, adds the
 * script, steps the fixture and then reads the result. Gravity is zero throughout, so nothing
 * falls and the angles and velocities come from the test, the script and the solver alone.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Physics;
using static Nestward.Tests.Physics.PhysicsFixture;

namespace Nestward.Tests.Props;

public sealed class ChainAndStemTests
{
    /// <summary>
    /// The cases pin the limit: a sum of 2.1 gives 50 while exactly 2.0 still gives 130. The sign
    /// matters as well as the size, since -30 is fast but clockwise and keeps 130.
    /// </summary>
    [Theory]
    [InlineData(2.1f, 50f)]
    [InlineData(2.0f, 130f)]
    [InlineData(-30f, 130f)]
    [InlineData(400f, 50f)]
    public void The_lamps_joint_friction_drops_only_while_the_chain_swings_fast_counter_clockwise(float sum, float expected)
    {
        var f = new PhysicsFixture(s => s.Gravity = Vector2.Zero);
        var lamp = new SceneObject("Lamp");
        var joints = new List<FrictionJoint>();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            var seg = Box("Segment" + i, new Vector2(0, -i), new Vector2(0.1f, 0.9f));
            seg.Transform.SetParent(lamp.Transform);
            joints.Add(seg.AddComponent<FrictionJoint>());
            bodies.Add(seg.GetComponent<RigidBody>()!);
        }
        lamp.AddComponent<HingeLampScript>();
        f.Run(1);
        // The velocities go in after a first step has run with the script in place. The sum is
        // split evenly, so 2.1 becomes 0.525 on each of the four segments, and only adding them up
        // takes the script past its limit.
        foreach (var b in bodies) b.AngularVelocity = sum / 4;
        f.Run(1);
        Assert.All(joints, j => Assert.Equal(expected, j.MaxTorque));
    }

    [Fact]
    public void A_straightened_lamp_body_turns_toward_150_degrees_on_its_first_step_and_then_rests()
    {
        var f = new PhysicsFixture(s => s.Gravity = Vector2.Zero);
        var free = Box("Free", Vector2.Zero, new Vector2(0.3f, 1));
        free.AddComponent<HingeLampStraitScript>();
        var hung = Box("Hung", new Vector2(5, 0), new Vector2(0.3f, 1));
        hung.AddComponent<HingeJoint>().Anchor = new Vector2(0, 0.5f);
        hung.AddComponent<HingeLampStraitScript>();
        f.Run(1);
        // The solver turns a body at most a quarter turn a step; on a hinge even less (see the
        // physics tests). Both turn toward 150 and stop there, not beyond or back.
        Assert.Equal(90f, free.GetComponent<RigidBody>()!.Rotation, 0.5f);
        float hungAngle = hung.GetComponent<RigidBody>()!.Rotation;
        Assert.InRange(hungAngle, 10f, 90f);
        // Ten more steps must leave the free body at 90; a script that kept turning it toward 150
        // on later steps would fail here.
        f.Run(10);
        Assert.Equal(90f, free.GetComponent<RigidBody>()!.Rotation, 0.5f);
        Assert.Equal(0, hung.GetComponent<RigidBody>()!.AngularVelocity, 0.01f);
    }

    [Fact]
    public void Stem_pictures_lie_along_the_curve_through_the_hinge_anchor_each_stretched_to_its_piece()
    {
        var f = new PhysicsFixture(s => s.Gravity = Vector2.Zero);
        var link0 = Box("Link0", Vector2.Zero, new Vector2(0.1f, 0.1f), BodyType.Kinematic);
        link0.AddComponent<HingeJoint>().Anchor = new Vector2(0, 1);
        var link1 = Box("Link1", new Vector2(1, 1), new Vector2(0.1f, 0.1f), BodyType.Kinematic);
        var flower = new SceneObject("Flower").AddComponent<FlowerInterpolationScript>();
        flower.physicalLinks = new[] { link0.Transform, link1.Transform };
        flower.spriteRenderers = Enumerable.Range(0, 3).Select(i => new SceneObject("Stem" + i).Transform).ToArray();
        f.Run(1);
        Vector2 p0 = Vector2.Zero, p1 = new(0, 1), p2 = new(1, 1);
        Vector2 C(float t) => (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2;
        // The curve is a quadratic Bézier from link 0 over the hinge anchor to link 1, cut at
        // thirds of t. C(1/3) is (1/9, 5/9) and C(2/3) is (4/9, 8/9), so the first piece is
        // centred at (1/18, 5/18) and is about 0.567 long.
        var ends = new[] { p0, C(1 / 3f), C(2 / 3f), p2 };
        for (int k = 0; k < 3; k++)
        {
            var piece = flower.spriteRenderers[k];
            var d = ends[k + 1] - ends[k];
            Assert.True(Vector2.Distance((ends[k] + ends[k + 1]) / 2, piece.Position2) < 1e-4f, $"piece {k} at {piece.Position2}");
            Assert.Equal(d.Length() / FlowerInterpolationScript.kSpriteHightWithoutRadius, piece.LocalScale.Y, 1e-3f);
            // Its local y axis points along the piece.
            var up = piece.TransformPoint(new Vector2(0, 1)) - piece.Position2;
            // A dot product above 0.9999 allows less than one degree between the picture and its
            // piece.
            Assert.True(Vector2.Dot(Vector2.Normalize(up), Vector2.Normalize(d)) > 0.9999f, $"piece {k} turned {piece.Rotation}");
        }
    }
}
