/*
 * Puts the bug, the home or a fly behind a button in the screen's corner and checks that HudFade
 * fades that button, then brings it back once the object has gone. The scene is loaded from YAML,
 * and each move is followed by one host step, after which the fade's state is read.
 */
using System.Numerics;
using Nestward.Platform.UI;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

/// <summary>The top of the level interface gives way to what the player must see.</summary>
public sealed class HudFadeTests
{
    // A fixed camera over 20×10.8 units; a button in the screen's top right corner, over world (8, 4.4).
    private const string Scene = """
        objects:
          - name: Main Camera
            position: [0, 0, -10]
            components: [Camera: { orthographic_size: 5.4 }]
          - name: Bug
            position: [0, -3]
          - name: Home
            position: [-6, -3]
            components: [SpriteRenderer: { sprite: home_closed }, HomeScript]
          - name: Fly
            position: [0, -3]
            components: [SpriteRenderer: { sprite: fly_0 }, CircleCollider: { radius: 0.2, is_trigger: true }, FlyScript]
          - name: Canvas
            components: [Canvas, CanvasScaler: { reference_resolution: [1920, 1080], match_width_or_height: 0.5 }, RectTransform]
            children:
              - name: Pause
                components: [RectTransform: { anchor_min: [1, 1], anchor_max: [1, 1], pivot: [1, 1], anchored_position: [-32, -24], size_delta: [84, 84] }, Image]
          - name: Fade
            components: [HudFade: { targets: [/Canvas/Pause] }]
        """;

    /// <summary>
    /// The empty name is the control case: nothing moves, and the button must stay unfaded.
    /// </summary>
    [Theory]
    [InlineData("Bug")]
    [InlineData("Home")]
    [InlineData("Fly")]
    [InlineData("")]
    public void A_top_button_fades_while_the_bug_the_home_or_a_fly_is_behind_it_and_comes_back_after(string what)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        host.Step();
        var fade = host.Get<HudFade>("Fade");
        var pause = host.Get<Image>("Pause");
        var camera = host.Get<Nestward.Platform.Rendering.Camera>("Main Camera");
        // Derived from the button's own screen rectangle, so the spot follows the button if its
        // anchors, its size or the screen change.
        var under = camera.ScreenToWorldPoint(pause.RectTransform!.ScreenRect.Center);
        if (what.Length > 0) host.Find(what).Transform.Position = new Vector3(under, 0);
        host.Step();
        // Index 0 is the first entry of the targets list, here /Canvas/Pause.
        Assert.Equal(what.Length > 0, fade.IsFaded(0));
        if (what.Length == 0) return;
        // This is where the bug and the fly began. The home began at (-6, -3), but any place well
        // away from the button serves.
        host.Find(what).Transform.Position = new Vector3(0, -3, 0);
        host.Step();
        Assert.False(fade.IsFaded(0));
    }
}
