/*
 * Checks that the chair's trigger pushes the bug down once, then switches its own collider off,
 * and does not react to another body. The test moves bodies in and out of the trigger by setting
 * their positions, and steps the host so that physics notices. Both bodies have no gravity, so any
 * velocity they show comes from the chair.
 */
using System.Numerics;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class ChairImpulseTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_chair_kicks_the_bug_down_on_its_first_entry_only_and_ignores_other_bodies()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Chair
                layer: Sensor
                components:
                  - CircleCollider: { radius: 1, is_trigger: true }
                  - ChairImpulse
              - name: Bug
                tag: Bug
                layer: Bug
                position: [-3, 0]
                components:
                  - RigidBody: { gravity_scale: 0 }
                  - BoxCollider: { size: [0.4, 0.4] }
              - name: Box
                layer: SimpleDynamicPlatform
                position: [3, 0]
                components:
                  - RigidBody: { gravity_scale: 0 }
                  - BoxCollider: { size: [0.4, 0.4] }
            """, "chair");
        host.Step();
        var bug = host.Get<RigidBody>("Bug");
        var box = host.Get<RigidBody>("Box");
        box.Position = Vector2.Zero;
        // The box now sits inside the trigger. It must stay at rest, and the chair's collider must
        // stay enabled for the bug.
        host.Step(2);
        Assert.Equal(Vector2.Zero, box.Velocity);
        Assert.True(host.Get<CircleCollider>("Chair").Enabled);

        // Clears the box out before the bug takes its place, so the two do not overlap.
        box.Position = new Vector2(3, 0);
        bug.Position = Vector2.Zero;
        host.Step(2);
        Assert.Equal(new Vector2(0, -50), bug.Velocity);
        Assert.False(host.Get<CircleCollider>("Chair").Enabled);

        // Removes the first kick and takes the bug outside for two steps, so its return would
        // count as a new entry. With the collider off, the velocity stays zero.
        bug.Velocity = Vector2.Zero;
        bug.Position = new Vector2(-3, 0);
        host.Step(2);
        bug.Position = Vector2.Zero;
        host.Step(2);
        Assert.Equal(Vector2.Zero, bug.Velocity);
    }
}
