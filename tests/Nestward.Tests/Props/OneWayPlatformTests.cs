/*
 * Checks a shelf whose board turns solid when a body enters its trigger from above an outline, and
 * stays open when the body comes from below. Scenes are built as YAML: Shelf writes the trigger,
 * the script and a disabled board, and Drop appends a falling body and loads both into a host.
 * Tests then step the host and read IsSolid and the body's height.
 */
using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

public sealed class OneWayPlatformTests
{
    /// <summary>
    /// Doubled braces are filled in by C#, while single ones stay as YAML. The trigger reaches 1.5
    /// above and below the shelf, and the board's top lies at 0.15. The script's entry must stay on
    /// the seventh line, because the content error test checks that number.
    /// </summary>
    private static string Shelf(string outline, bool onlyBug = true) => $$"""
        objects:
          - name: Shelf
            layer: StaticPlatform
            position: [0, 3]
            components:
              - BoxCollider: { size: [8, 3], offset: [0, 0], is_trigger: true }
              - OneWayPlatformScript: { collide_higher_then: {{outline}}, collide_only_bug: {{(onlyBug ? "true" : "false")}} }
            children:
              - { name: Board, components: [BoxCollider: { size: [8, 0.3], enabled: false }] }
        """;

    [Theory]
    [InlineData(-3f, 0.3f, 0.2f)]
    [InlineData(0f, 0.3f, 0.5f)]
    [InlineData(-1f, 0.2f, 0.2f)]
    [InlineData(1e6f, 0f, 0.5f)]
    public void The_threshold_is_the_first_outline_point_at_or_right_of_x(float x, float _, float threshold)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Shelf("[[99, 0.5], [-1, 0.2]]")); // unsorted, the last x made +infinity
        var shelf = host.Get<OneWayPlatformScript>("Shelf");
        Assert.Equal(new[] { -1f, float.PositiveInfinity }, shelf.collideHigherThen.Select(p => p.X));
        // With points at -1 and +infinity, x = -1 still takes 0.2 and x = 0 already takes 0.5. The
        // infinite last point gives every x to the right a threshold.
        Assert.Equal(threshold, shelf.ThresholdAt(x));
    }

    /// <summary>A body of the given tag starting at local (x, y) of the shelf, with the given vertical speed.</summary>
    private static (Nestward.Platform.Hosting.GameHost host, OneWayPlatformScript shelf, RigidBody body) Drop(string tag, float x, float y, float vy, bool onlyBug = true, bool trigger = false)
    {
        var host = Hosts.Create();
        // The body's entry is indented like the shelf's, so it continues the same objects list.
        // Its y is relative to the shelf, which stands at 3. The caller owns the returned host and
        // disposes it.
        host.LoadSceneFromYaml(Shelf("[[-1, 0.2], [.inf, 0.5]]", onlyBug) + "\n" + $$"""
              - name: Body
                tag: {{tag}}
                layer: Bug
                position: [{{x}}, {{y + 3}}]
                components:
                  - RigidBody: { freeze_rotation: true }
                  - BoxCollider: { size: [0.4, 0.4], is_trigger: {{(trigger ? "true" : "false")}} }
            """);
        var body = host.Get<RigidBody>("Body");
        body.Velocity = new Vector2(0, vy);
        return (host, host.Get<OneWayPlatformScript>("Shelf"), body);
    }

    /// <summary>
    /// The two cases at 0.35 show that the body's centre is compared, not its underside: the
    /// underside is at 0.15, below both thresholds, yet the body lands where the threshold is 0.2.
    /// </summary>
    [Theory]
    [InlineData("Bug", 0f, 1.3f, 0f, true)]    // enters from above the outline: lands
    [InlineData("Bug", 0f, -2.5f, 12f, false)]  // jumps up from below: passes through
    [InlineData("Bug", -3f, 0.35f, 0f, true)]   // left part of the outline is lower (0.2)
    [InlineData("Bug", 0f, 0.35f, 0f, false)]   // the same height further right is below it (0.5)
    [InlineData("Book", 0f, 1.3f, 0f, false)]   // only the bug switches it on
    public void An_entry_from_above_the_outline_makes_the_shelf_solid_and_from_below_it_stays_open(string tag, float x, float y, float vy, bool lands)
    {
        var (host, shelf, body) = Drop(tag, x, y, vy);
        using (host)
        {
            host.Step(40);
            Assert.Equal(lands, shelf.IsSolid);
            // The board's top is at 3.15 and the body is 0.2 high on either side of its centre, so
            // it rests near 3.35.
            if (lands) Assert.InRange(body.Position.Y, 3.15f, 3.5f); // resting on the board
        }
    }

    [Fact]
    public void Only_the_recorded_object_leaving_switches_the_shelf_off_and_triggers_never_switch_it_on()
    {
        var (host, shelf, body) = Drop("Book", 0, 1.3f, 0, onlyBug: false);
        using (host)
        {
            host.Step(30);
            Assert.True(shelf.IsSolid);
            // The trigger ends at x = 4, so x = 10 is clear of it, and a few steps let the exit be
            // noticed.
            body.Position = new Vector2(10, 10); // out of the trigger
            host.Step(3);
            Assert.False(shelf.IsSolid);
        }
        var (host2, shelf2, _) = Drop("Bug", 0, 1.3f, 0, trigger: true);
        using (host2)
        {
            host2.Step(20);
            Assert.False(shelf2.IsSolid);
        }
    }

    [Fact]
    public void An_empty_outline_is_a_content_error_naming_the_field()
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("bad", Shelf("[]"));
        // The faulty scene is only registered above; the error comes when it is loaded.
        var e = Assert.Throws<ContentException>(() => host.LoadScene("bad"));
        Assert.Contains("OneWayPlatformScript.collide_higher_then", e.Problem);
        Assert.Equal(7, e.Line);
    }
}
