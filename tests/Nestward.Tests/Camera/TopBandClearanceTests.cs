using System.Numerics;
using Nestward.Camera;
using Nestward.Tests.Support;

namespace Nestward.Tests.Camera;

/// <summary>The level camera keeps the bug and the home out from under the interface's top row.</summary>
public sealed class TopBandClearanceTests
{
    // A view 10.8 units high and 19.2 wide around the follow position (0, 0); the top row is the
    // upper 11 % of it, so its lower edge is at 5.4 - 1.188 = 4.212. The home is 1.6 × 1.5 units.
    private const float Half = 5.4f, Aspect = 16f / 9f, Band = 0.11f, BandBottom = Half * (1 - 2 * Band);

    private static TopBandClearance Clearance(Nestward.Platform.Hosting.GameHost host, Vector2 home, out float homeTop)
    {
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Home
                position: [{{home.X}}, {{home.Y}}]
                components: [SpriteRenderer: { sprite: home_closed }, HomeScript]
            """);
        host.Step();
        var bounds = host.Get<Nestward.Platform.Rendering.Renderer>("Home").Bounds;
        homeTop = bounds.YMax;
        return new TopBandClearance(host.Engine);
    }

    public static TheoryData<string, float, float, float, bool, bool> Cases => new()
    {
        // what, home x, home y, bug y, expect a rise, expect a widening
        { "home and bug clear of the row: the view stays", 0f, 0f, 0f, false, false },
        { "home under the row, room to rise: it rises just enough", 4f, 4.2f, 0f, true, false },
        { "home far beyond the view's side: not yet", 40f, 4.2f, 0f, false, false },
        { "home still above the view: the view does not bring it down into the row", 4f, 7.5f, 0f, false, false },
        { "bug on the floor, home high: the view widens", 4f, 4.6f, -4.3f, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_rises_or_widens_only_as_far_as_the_home_or_bug_needs(string what, float homeX, float homeY, float bugY, bool rises, bool widens)
    {
        using var host = Hosts.Create();
        var clearance = Clearance(host, new Vector2(homeX, homeY), out float homeTop);
        var need = clearance.Wanted(Vector2.Zero, new Vector2(0, bugY), Half, Aspect, Band, highest: 10f);
        Assert.True(rises == need.Lift > 0, $"{what}: lift {need.Lift}");
        Assert.True(widens == need.Widening > 0, $"{what}: widening {need.Widening}");
        if (!rises) return;
        // What was under the row is clear of it, and the bug keeps the lower part of the view.
        float h = Half + need.Widening;
        float bandBottom = need.Lift + h * (1 - 2 * Band);
        Assert.True(homeTop <= bandBottom + 1e-2f, $"{what}: home top {homeTop}, row from {bandBottom}");
        Assert.True(bugY - Nestward.Bug.BugScript.DrawnHalfExtent.Y >= need.Lift - h - 1e-3f, $"{what}: bug pushed out of the view");
        if (!widens) Assert.Equal(homeTop - BandBottom, need.Lift, 3);
    }

    [Fact]
    public void The_bounds_cap_the_rise_and_the_widening_takes_over()
    {
        using var host = Hosts.Create();
        var clearance = Clearance(host, new Vector2(4f, 4.2f), out float homeTop);
        var need = clearance.Wanted(Vector2.Zero, Vector2.Zero, Half, Aspect, Band, highest: 0f);
        Assert.True(need.Widening > 0);
        Assert.True(need.Widening <= TopBandClearance.MaxWidening * Half + 1e-4f);
        Assert.True(homeTop <= need.Lift + (Half + need.Widening) * (1 - 2 * Band) + 1e-2f);
        // The widened view keeps its lower edge: it grows upward.
        Assert.Equal(need.Widening, need.Lift, 3);
    }
}
