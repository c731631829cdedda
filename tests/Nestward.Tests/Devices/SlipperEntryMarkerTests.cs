/*
 * Checks the sign that warns where a slipper will enter, in the real level 5 with its interface
 * loaded. Level5 returns a running host, the marker and the bug; the tests move the bug by hand
 * and read the alpha of the sign's colour, where 0 means hidden. One test compares the sign's
 * place on the screen with the buttons, the other follows it through a throw and through a level
 * with slippers switched off.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

/// <summary>Level 5 with its interface: the first slipper comes low from the right, where the jump button is.</summary>
public sealed class SlipperEntryMarkerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// variable.
    /// </summary>
    private static (Platform.Hosting.GameHost, SlipperEntryMarker, SceneObject bug) Level5()
    {
        var host = Hosts.Create();
        host.LoadScene("chamber_1_level_5");
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step(5);
        return (host, host.Get<SlipperEntryMarker>("SlipperSpawner"), host.Find("Bug"));
    }

    [Fact]
    public void The_way_in_shows_as_the_bug_nears_the_zone_on_screen_and_clear_of_every_button()
    {
        var (host, marker, bug) = Level5();
        using var _ = host;
        Assert.Equal(0f, marker.Sign!.Color.A);

        // Just short of the zone on the rug (the zone is a circle of 2 around x = 21).
        bug.Transform.Position2 = new Vector2(17.5f, 0.5f);
        // At x 17.5 the bug is 3.5 from the zone's centre, so 1.5 outside its edge at 19: near
        // enough for the sign, too far for a throw. The 30 steps give the sign time to fade in.
        host.Step(30);
        Assert.True(marker.Sign.Color.A > 0.9f, $"the sign shows at {marker.Sign.Color.A}");

        var camera = host.Find(SceneNames.MainCamera).GetComponent<Platform.Rendering.Camera>()!;
        var bounds = marker.Sign.Bounds;
        // The sign's bounds are in world units and the buttons are compared in screen units, so
        // both corners go through the camera first.
        var a = camera.WorldToScreenPoint(new Vector2(bounds.X, bounds.Y));
        var b = camera.WorldToScreenPoint(new Vector2(bounds.XMax, bounds.YMax));
        var sign = Rect.MinMax(a.X, a.Y, b.X, b.Y);
        var screen = host.Engine.Screen;
        Assert.True(sign.X >= 0 && sign.Y >= 0 && sign.XMax <= screen.Width && sign.YMax <= screen.Height, $"{sign} is off the screen");

        int drawnButtons = 0;
        foreach (var button in Buttons(host))
        {
            // A button that is not drawn has no rectangle to collide with and is left out of the
            // count.
            if (!Nestward.UI.HudView.DrawnRect(button, out var r)) continue;
            drawnButtons++;
            Assert.False(Nestward.UI.HudView.Overlaps(r, sign), $"the sign {sign} is under {button.Object.Path} {r}");
        }
        // Without this count the loop would also pass if no button were drawn at all.
        Assert.True(drawnButtons >= 3, "the movement buttons are on the screen");
        // Pulled in at the screen's edge where the slipper comes in, the sign would sit under the jump button.
        var wayIn = camera.WorldToScreenPoint(host.Get<SlipperSpawnerScript>("SlipperSpawner").LaunchPoint);
        // Shows that the overlap check has something to catch. The entry point is held 80 inside
        // the right edge, so on a screen 1920 wide an x of 2100 becomes 1840, and that point lies
        // within a drawn button.
        Assert.Contains(Buttons(host), g => Nestward.UI.HudView.DrawnRect(g, out var r) && r.Contains(new Vector2(Math.Min(wayIn.X, screen.Width - 80), wayIn.Y)));
    }

    [Fact]
    public void The_sign_goes_a_moment_after_the_throw_and_never_shows_once_slippers_are_off()
    {
        var (host, marker, bug) = Level5();
        using var _ = host;
        bug.Transform.Position2 = new Vector2(21f, 0.5f);
        host.Step(10);
        Assert.True(marker.Sign!.Color.A > 0, "the sign shows as the slipper is thrown");
        // One long frame outlasts the wait after the throw and the next outlasts the fade, each by
        // 0.05 s.
        host.Step(1, SlipperEntryMarker.kAfterThrowSeconds + 0.05f);
        host.Step(1, SlipperEntryMarker.kFadeSeconds + 0.05f);
        Assert.Equal(0f, marker.Sign.Color.A);

        var (quiet, quietMarker, quietBug) = Level5();
        using var __ = quiet;
        Assert.True(quiet.Find(SceneNames.LevelManager).GetComponent<LevelManager>()!.DisableSlipper());
        // The same spot makes the sign show in the other test, so an alpha of 0 here comes from
        // the slippers being off.
        quietBug.Transform.Position2 = new Vector2(17.5f, 0.5f);
        quiet.Step(30);
        Assert.Equal(0f, quietMarker.Sign!.Color.A);
    }

    /// <summary>
    /// Gathers the graphics of both button kinds, the MyButton controls and the interface's Button;
    /// OfType drops the null of a button that has no Graphic.
    /// </summary>
    private static IEnumerable<Graphic> Buttons(Platform.Hosting.GameHost host)
    {
        var pad = new List<Nestward.Input.MyButton>();
        host.Engine.FindComponents(pad);
        var menu = new List<Button>();
        host.Engine.FindComponents(menu);
        return pad.Select(b => b.GetComponent<Graphic>()).Concat(menu.Select(b => b.GetComponent<Graphic>())).OfType<Graphic>();
    }
}
