using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

/// <summary>The cupboard warns a climbing bug before it can fall, and only its picture moves.</summary>
public sealed class CupboardWarningTests
{
    private const string Scene = """
        objects:
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components: [BoxCollider: { size: [40, 1] }]
          - template: cupboard
            name: Cupboard
            position: [0, 6]
          - name: Bug
            tag: Bug
            position: [-8, 1]
        """;

    /// <summary>Places the bug, runs 40 frames; the warning, the picture's largest lean, and where the body ended.</summary>
    private static (bool warning, float lean, Vector2 body, float angle) Run(float x, float y, bool propped, bool warningOn = true)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        host.Step();
        var warning = host.Get<CupboardWarning>("Cupboard");
        warning.Enabled = warningOn;
        if (propped) host.Get<CupboardFallsScript>("Cupboard").canFall = false;
        host.Find("Bug").Transform.Position = new Vector3(x, y, 0);
        float most = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            most = MathF.Max(most, MathF.Abs(host.Find("Cupboard").Transform.Find("Look")!.LocalRotation));
        }
        var body = host.Get<RigidBody>("Cupboard");
        return (warning.Warning, most, body.Position, body.Rotation);
    }

    [Theory]
    [InlineData(-8f, 1f, false, false)]    // far off on the floor: still
    [InlineData(-2.5f, 9.5f, false, true)] // climbing beside its top: it rocks
    [InlineData(-2.5f, 9.5f, true, false)] // propped up: it stands firm
    public void The_picture_rocks_while_the_bug_climbs_near_its_top_unless_it_is_propped(float x, float y, bool propped, bool rocks)
    {
        var run = Run(x, y, propped);
        Assert.Equal(rocks, run.warning);
        Assert.Equal(rocks, run.lean > 0.5f);
        // The lean is the picture's alone: the body ends exactly where it does without it.
        var quiet = Run(x, y, propped, warningOn: false);
        Assert.Equal(quiet.body, run.body);
        Assert.Equal(quiet.angle, run.angle);
    }
}
