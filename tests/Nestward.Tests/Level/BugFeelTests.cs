using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>The bug template's tuning: how high it jumps, how fast it walks, how far it drifts.</summary>
public sealed class BugFeelTests
{
    private const string Room = """
        objects:
          - name: LevelManager
            components: [LevelManager]
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components:
              - BoxCollider: { size: [200, 1] }
          - template: bug
            position: [0, 0.4]
        """;

    private static (Platform.Hosting.GameHost Host, LevelManager Level, RigidBody Body) Start()
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Room, "chamber_1_level_1");
        host.Step(30); // settle on the floor
        return (host, host.Get<LevelManager>("LevelManager"), host.Get<RigidBody>("Bug"));
    }

    [Fact]
    public void A_ground_jump_rises_about_three_and_a_half_units()
    {
        var (host, level, body) = Start();
        using var _ = host;
        float y0 = body.Transform.Position.Y, top = y0;
        level.OnJumpButtonStateChanged(true);
        for (int i = 0; i < 100; i++) { host.Step(); top = MathF.Max(top, body.Transform.Position.Y); }
        Assert.InRange(top - y0, 3.1f, 3.9f);
    }

    [Fact]
    public void Walking_settles_near_five_units_per_second()
    {
        var (host, level, body) = Start();
        using var _ = host;
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.Step(150);
        Assert.InRange(body.Velocity.X, 4f, 6.5f);
        Assert.True(host.Get<BugScript>("Bug").isGrounded);
    }

    [Fact]
    public void A_drift_steers_for_five_units_and_then_only_coasts()
    {
        var (host, level, body) = Start();
        using var _ = host;
        var bug = host.Get<BugScript>("Bug");
        level.OnJumpButtonStateChanged(true);
        host.Step(2);
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        float most = 0;
        var force = host.Get<ConstantForce>("Bug");
        for (int i = 0; i < 80 && !(i > 5 && bug.isGrounded); i++)
        {
            host.Step();
            most = MathF.Max(most, bug.flyDistance);
            if (bug.flyDistance >= BugScript.MaxFlyDistance && !bug.isGrounded) Assert.Equal(0f, force.Force.X);
        }
        Assert.True(most > 2f, $"drifted only {most} units");
    }
}
