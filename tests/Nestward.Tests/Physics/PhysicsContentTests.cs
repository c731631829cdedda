/*
 * Loads a scene from YAML text and checks that bodies, colliders, materials and joints arrive with
 * the values written there. It then steps the host to show that the loaded hinge, its limits and
 * the constant force act together in the simulation, not only as stored properties.
 */
using System.Numerics;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Physics;

public sealed class PhysicsContentTests
{
    /// <summary>
    /// The lamp's anchor (0, 1) lies at world (0, 3), on the post, which has no collider and serves
    /// only as a fixed point. The capsule's lower end is at 2 + 0.1 - 0.6 = 1.5, clear of the
    /// floor's top at 0.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Floor
            position: [0, -0.5]
            components:
              - BoxCollider: { size: [20, 1], material: { friction: 0.1, bounciness: 0.2 } }
          - name: Post
            position: [0, 3]
            components:
              - RigidBody: { body_type: Static }
          - name: Lamp
            position: [0, 2]
            components:
              - RigidBody: { mass: 3, gravity_scale: 2, linear_drag: 0.5, center_of_mass: [0, -0.2] }
              - CapsuleCollider: { size: [0.4, 1.2], offset: [0, 0.1], direction: Vertical }
              - HingeJoint: { connected_body: /Post, anchor: [0, 1], use_limits: true, lower_angle: -30, upper_angle: 30 }
              - ConstantForce: { force: [1, 0] }
          - name: Zone
            position: [3, 0]
            components:
              - PolygonCollider: { is_trigger: true, points: [[0, 0], [1, 0], [1, 1], [0.5, 0.4], [0, 1]] }
              - EdgeCollider: { points: [[-1, 0], [0, 0.2], [1, 0]] }
        """;

    [Fact]
    public void Bodies_colliders_materials_and_joints_come_from_content()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        var lamp = host.Get<RigidBody>("Lamp");
        Assert.Equal(3, lamp.Mass);
        Assert.Equal(2, lamp.GravityScale);
        Assert.Equal(new Vector2(0, -0.2f), lamp.CenterOfMass);
        var floor = host.Get<BoxCollider>("Floor");
        Assert.Equal(0.1f, floor.EffectiveMaterial.Friction);
        Assert.Equal(0.2f, floor.EffectiveMaterial.Bounciness);
        var hinge = host.Get<HingeJoint>("Lamp");
        // The path /Post must resolve to the very body instance in the scene, not to an equal
        // copy.
        Assert.Same(host.Get<RigidBody>("Post"), hinge.ConnectedBody);
        Assert.True(host.Get<PolygonCollider>("Zone").IsTrigger);
        host.Step(50);
        // Pushing a hanging lamp towards +x turns it counter-clockwise, so the angle stays
        // positive; the extra 0.5 leaves room for slight overshoot of the 30 degree limit.
        Assert.InRange(hinge.JointAngle, 0, 30.5f);
        Assert.True(hinge.JointAngle > 1, "the constant force swings the lamp within its limits");
        Assert.Equal(0, Vector2.Distance(host.Find("Lamp").Transform.TransformPoint(new Vector2(0, 1)), new Vector2(0, 3)), 0.02f);
    }
}
