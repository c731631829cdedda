/*
 * Runs small physics scenes to check two behaviours of bodies tagged CactusAim.
 * SpreadApplesOnTheFloor pushes stacked apples apart, but only near the object tagged Floor, and
 * FreezeAppleScript stops an apple that touches its surface. Each test builds its scene from YAML,
 * steps the host a fixed number of frames and then reads positions and body types.
 */
using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

/// <summary>Surfaces that freeze apples, and apples that spread out on the floor.</summary>
public sealed class AppleSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or template
    /// carries over from one case to the next.
    /// </summary>
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    private const string AppleTemplate = """
        tag: CactusAim
        layer: Props
        components:
          - RigidBody: { mass: 1 }
          - CircleCollider: { radius: 0.3 }
          - SpreadApplesOnTheFloor
        """;

    /// <summary>A floor whose top is at <paramref name="floorTop"/>; the lower apple rests on it,
    /// the upper one drops onto it from slightly to one side.</summary>
    private void LoadPile(float floorTop, float dropSide, float restHeight = 0.3f)
    {
        host.AddTemplate("test_apple", AppleTemplate);
        // Positions are box centres, so a floor 1 high sits half a unit below its top. With
        // floorTop 5 the floor is at 4.5, the lower apple at 5.3 (its radius above the top) and
        // the upper one at 6.4, clear of the lower by 0.5 before it falls.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Floor
                tag: Floor
                layer: StaticPlatform
                position: [0, {{floorTop - 0.5f}}]
                components: [{ BoxCollider: { size: [30, 1] } }]
              - { template: test_apple, name: Lower, position: [0, {{floorTop + restHeight}}] }
              - { template: test_apple, name: Upper, position: [{{dropSide}}, {{floorTop + 1.4f}}] }
            """);
    }

    [Theory]
    [InlineData(-3f, 0.15f)]   // a floor below world zero
    [InlineData(-3f, -0.15f)]
    [InlineData(5f, 0.15f)]    // a floor above it: spreading follows the floor, not world zero
    [InlineData(5f, -0.15f)]
    public void An_apple_dropping_onto_another_on_the_floor_pushes_it_away_to_the_other_side(float floorTop, float side)
    {
        LoadPile(floorTop, side);
        host.Step(40);
        float lower = host.Find("Lower").Transform.Position.X, upper = host.Find("Upper").Transform.Position.X;
        // The upper apple must end on the side it came from and the lower on the other. MathF.Sign
        // gives 0 for 0, so an apple left exactly at the centre fails as well.
        Assert.True(MathF.Sign(upper) == MathF.Sign(side) && MathF.Sign(lower) == -MathF.Sign(side),
            $"upper at {upper}, lower at {lower}");
        // Two apples of radius 0.3 lying side by side have centres 0.6 apart, so 1.5 demands a
        // real push and not just a roll off the top.
        Assert.True(MathF.Abs(upper - lower) > 1.5f, $"upper at {upper}, lower at {lower}: they stayed piled");
    }

    [Fact]
    public void Apples_meeting_high_above_the_floor_do_not_push_each_other()
    {
        host.AddTemplate("test_apple", AppleTemplate);
        // The shelf's top is at 5.1, so the lower apple rests on it at 5.4 while the tagged floor
        // lies more than 5 units below. The apples still collide, and only the height above the
        // floor differs from the pile test.
        host.LoadSceneFromYaml("""
            objects:
              - name: Floor
                tag: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [30, 1] } }]
              - name: Shelf
                layer: StaticPlatform
                position: [0, 5]
                components: [{ BoxCollider: { size: [4, 0.2] } }]
              - { template: test_apple, name: Lower, position: [0, 5.4] }
              - { template: test_apple, name: Upper, position: [0.15, 6.5] }
            """);
        host.Step(40);
        // The bounds leave room for the small drift of an ordinary collision, but not for the
        // spreading push.
        Assert.InRange(host.Find("Lower").Transform.Position.X, -0.6f, 0.6f);
        Assert.InRange(host.Find("Upper").Transform.Position.X, -0.8f, 0.8f);
    }

    [Fact]
    public void A_spreading_apple_without_a_floor_in_the_level_is_a_clear_error()
    {
        host.AddTemplate("test_apple", AppleTemplate);
        // Loading and the first step are both inside the lambda, so the error may come from
        // either.
        var e = Assert.Throws<ContentException>(() =>
        {
            host.LoadSceneFromYaml("objects:\n  - { template: test_apple, name: Lonely }\n");
            host.Step();
        });
        Assert.Contains("Floor", e.Message);
    }

    [Fact]
    public void A_freezing_surface_stops_an_apple_dead_and_leaves_other_bodies_alone()
    {
        // Both bodies fall onto the same tilted tray, and the ball differs from the apple by its
        // missing CactusAim tag.
        host.LoadSceneFromYaml("""
            objects:
              - name: Tray
                layer: StaticPlatform
                position: [0, 0]
                rotation: 20
                components: [{ BoxCollider: { size: [8, 0.2] } }, FreezeAppleScript]
              - name: Apple
                tag: CactusAim
                layer: Props
                position: [0, 2]
                components: [RigidBody, { CircleCollider: { radius: 0.3 } }]
              - name: Ball
                layer: Props
                position: [2, 2]
                components: [RigidBody, { CircleCollider: { radius: 0.3 } }]
            """);
        host.Step(30);
        var apple = host.Get<RigidBody>("Apple");
        Assert.Equal(BodyType.Kinematic, apple.BodyType);
        var at = apple.Position;
        host.Step(30);
        // Exact equality is intended: on a 20 degree slope a body that was merely slowed would
        // creep during these 30 steps.
        Assert.Equal(at, apple.Position);
        Assert.Equal(Vector2.Zero, apple.Velocity);
        Assert.Equal(BodyType.Dynamic, host.Get<RigidBody>("Ball").BodyType);
    }
}
