/*
 * Checks how a KukuScript clock treats its platform edge when Throw and Stop are called. One
 * theory builds the same scene twice, with the bug resting either on the clock's edge or on
 * separate ground, then calls Throw, reads the results before any step, and calls Stop after a
 * short run.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class KukuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Throw_drops_the_platform_and_throws_only_a_bug_in_the_zone_and_Stop_always_restores_it(bool bugInZone)
    {
        using var host = Hosts.Create();
        // The trigger box spans x -1 to 1, so 0 puts the bug inside it and 6 puts it over the
        // ground. Both surfaces lie at height 3, so the same start height of 3.4 suits both cases.
        float bugX = bugInZone ? 0 : 6;
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Ground
                layer: StaticPlatform
                position: [6, 2.5]
                components: [{ BoxCollider: { size: [2, 1] } }]
              - name: Clock
                layer: StaticPlatform
                position: [0, 3]
                components:
                  - EdgeCollider: { points: [[-1, 0], [1, 0]] }
                  - BoxCollider: { size: [2, 1.5], offset: [0, 0.75], is_trigger: true }
                  - AudioSource: { clip: cuckoo }
                  - KukuScript
              - name: Bug
                tag: Bug
                layer: Bug
                position: [{{bugX}}, 3.4]
                components:
                  - RigidBody: { body_type: Dynamic, mass: 1, freeze_rotation: true }
                  - CapsuleCollider: { size: [0.8, 0.7], direction: Horizontal }
            """);
        host.StepSeconds(0.5f); // the bug comes to rest on the clock's edge or on the ground
        var clock = host.Get<KukuScript>("Clock");
        var edge = host.Get<EdgeCollider>("Clock");
        var bug = host.Get<RigidBody>("Bug");
        Assert.InRange(bug.Velocity.Length(), 0, 0.05f);

        clock.Throw();
        Assert.Equal(!bugInZone, edge.Enabled);
        // The bug has mass 1, so the impulse equals the velocity it gains. No step runs after
        // Throw, so gravity has not yet changed it.
        var expected = bugInZone ? KukuScript.ThrowImpulse : Vector2.Zero;
        Assert.True(Vector2.Distance(expected, bug.Velocity) < 0.1f, $"velocity {bug.Velocity}");
        host.StepSeconds(0.3f);
        clock.Stop();
        Assert.True(edge.Enabled);
    }
}
