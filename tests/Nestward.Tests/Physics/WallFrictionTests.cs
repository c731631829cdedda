/*
 * Checks that a material's wall friction decides whether a body pressed sideways against a wall
 * hangs there or slides down. Both tests share BoxAgainstWall, which builds the scene in a host
 * and returns the box's body; they then step the host and measure how far it dropped.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Physics;

public sealed class WallFrictionTests
{
    /// <summary>A box pushed into a wall: with grip everywhere it clings, with no wall friction it slides down.</summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void A_body_pushed_into_a_wall_clings_only_with_wall_friction(float wallFriction, bool clings)
    {
        using var host = Hosts.Create();
        var body = BoxAgainstWall(host, wallFriction);
        host.Step(50);
        float dropped = 5 - body.Transform.Position.Y;
        // The drop is measured from the starting height of 5; the small negative bound tolerates a
        // slight upward nudge by the solver.
        if (clings) Assert.InRange(dropped, -0.01f, 0.05f);
        else Assert.True(dropped > 3f, $"dropped only {dropped}");
    }

    /// <summary>Wall friction given to a material in play, while it already clings, lets it slide at once.</summary>
    [Fact]
    public void Wall_friction_set_on_a_material_in_play_takes_effect()
    {
        using var host = Hosts.Create();
        var body = BoxAgainstWall(host, -1f);
        host.Step(20);
        float before = body.Transform.Position.Y;
        // Changes the material instance the body already uses, while the contact exists, so a
        // friction value kept from the contact's start would fail the test.
        body.Material!.WallFriction = 0;
        host.Step(30);
        Assert.True(before - body.Transform.Position.Y > 1f, $"dropped only {before - body.Transform.Position.Y}");
    }

    private static RigidBody BoxAgainstWall(Nestward.Platform.Hosting.GameHost host, float wallFriction)
    {
        RigidBody? body = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            var wall = new SceneObject("Wall");
            wall.Transform.LocalPosition = new Vector3(1, 5, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector2(1, 10);
            var box = new SceneObject("Box");
            // The box's right face is at 0.45 and the wall's left face at 0.5, so the constant
            // force closes a gap of 0.05 and then keeps pressing.
            box.Transform.LocalPosition = new Vector3(0.2f, 5, 0);
            body = box.AddComponent<RigidBody>();
            body.FreezeRotation = true;
            // Friction of 10 is what holds the box when WallFriction is -1; a value of 0 takes the
            // grip away on the wall despite it.
            body.Material = new PhysicsMaterial { Friction = 10, WallFriction = wallFriction };
            box.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            box.AddComponent<ConstantForce>().Force = new Vector2(50, 0);
        });
        return body!;
    }
}
