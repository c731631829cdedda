/*
 * Drives the level's movement buttons with scripted fingers, mouse, keys and pad, and checks the
 * events that come out of the LevelManager, when the buttons hide or fade, and which back action
 * runs. Each test starts from Setup, which loads a small inline level, lays level_ui over it and
 * returns the host, the manager and a log of the manager's events. The caller owns the host and
 * disposes it. What a test sets on host.Input is only polled at the next Step, so results are read
 * after stepping.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Input;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;
using Nestward.Tests.Support;

namespace Nestward.Tests.Input;

public sealed class MovementButtonTests
{
    /// <summary>
    /// Scene items for Setup's extra parameter. They are pasted into its objects list, so they must
    /// keep the two-space indent and end with a line break.
    /// </summary>
    private const string WithCamera =
        "  - name: Main Camera\n    position: [0, 0, -10]\n    components:\n      - Camera: { orthographic_size: 5 }\n      - CameraScript: { bounds: [-5, 0, 30, 12] }\n" +
        "  - name: Bug\n    position: [10, 5]\n";

    /// <summary>
    /// Builds a level that holds only a LevelManager and whatever extra adds, under the name of a
    /// real level, and steps once so that the scene and level_ui are running before the caller
    /// acts.
    /// </summary>
    private static (GameHost host, LevelManager lm, List<string> log) Setup(string extra = "")
    {
        var host = Hosts.Create();
        var folder = Path.Combine(host.DataDirectory, "input");
        host.Engine.Services.Set(new PersistentDataFolder(folder));
        host.Engine.Services.Set(PreferencesStore.InFolder(folder));
        host.Content.AddInlineScene("chamber_1_level_1", "objects:\n  - name: LevelManager\n    components: [LevelManager]\n" + extra);
        host.LoadScene("chamber_1_level_1");
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step();
        var lm = host.Get<LevelManager>("LevelManager");
        var log = new List<string>();
        // Listening begins after the first step, so the log holds only what the test causes. Jump
        // is logged on its press alone.
        lm.leftRightButtonDirectionChanged.Add(d => log.Add(d.ToString()));
        lm.jumpButtonPressed.Add(() => log.Add("Jump"));
        return (host, lm, log);
    }

    // Centres of the scene's buttons at 1920×1080, in screen pixels.
    private static readonly Vector2 Left = new(170, 170), Right = new(430, 170), Jump = new(1730, 190);

    /// <summary>
    /// In the first row Right takes over from Left while both are down, and letting Right go falls
    /// back to Left, which is still held. In the second, letting go of Left while Right leads
    /// changes nothing, so nothing is logged until Right is released too.
    /// </summary>
    [Theory]
    [InlineData("L+ R+ R- L-", "Left Right Left NotPressed")]
    [InlineData("L+ R+ L- R-", "Left Right NotPressed")]
    [InlineData("R+ L+ L- R-", "Right Left Right NotPressed")]
    public void The_last_pressed_of_left_and_right_wins_for_fingers_and_keys(string steps, string expected)
    {
        // The same script runs once with fingers and once with keys, each on a new host, and both
        // must give the same log.
        foreach (bool keys in new[] { false, true })
        {
            var (host, _, log) = Setup();
            using var h = host;
            foreach (var s in steps.Split(' '))
            {
                bool left = s[0] == 'L', down = s[1] == '+';
                int finger = left ? 0 : 1;
                if (keys) { if (down) host.Input.Press(left ? Key.A : Key.Right); else host.Input.Release(left ? Key.A : Key.Right); }
                else if (down) host.Input.Touch(finger, left ? Left : Right); else host.Input.Lift(finger);
                host.Step(2);
            }
            Assert.Equal(expected, string.Join(" ", log));
        }
    }

    /// <summary>
    /// A tap goes down and up between two steps, yet both halves must come through. The extra steps
    /// leave room for the release, logged as NotPressed after Right; Jump has no release entry.
    /// </summary>
    [Fact]
    public void Taps_within_one_frame_of_a_key_or_a_click_are_a_press_and_then_a_release()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.TapKey(Key.Space);
        host.Step();
        host.Input.TapKey(Key.Right);
        host.Step(3);
        host.Input.MousePosition = Jump;
        host.Step();
        host.Input.TapMouseButton(0);
        host.Step(3);
        Assert.Equal("Jump Right NotPressed Jump", string.Join(" ", log));
    }

    [Fact]
    public void A_key_or_pad_press_after_a_drag_brings_the_camera_back_as_a_button_touch_does()
    {
        foreach (bool pad in new[] { false, true })
        {
            var (host, _, _) = Setup(WithCamera);
            using var h = host;
            var cam = host.Get<Nestward.Camera.CameraScript>("Main Camera");
            var screen = new Vector2(1000, 600);
            host.Input.Touch(0, screen);
            host.Step();
            host.Input.Touch(0, screen + new Vector2(400, 0));
            host.Step();
            host.Input.Lift(0);
            host.Step(3);
            Assert.Equal(Nestward.Camera.CameraScript.State.FixedAfterDrag, cam.state);

            if (pad) { host.Input.GamepadConnected = true; host.Input.Press(GamepadButton.South); }
            else host.Input.Press(Key.Right);
            // One step only: the state looked for is the way out of the drag, entered in the very
            // frame of the press.
            host.Step();
            Assert.Equal(Nestward.Camera.CameraScript.State.DragTransitionOut, cam.state);
        }
    }

    [Fact]
    public void The_on_screen_buttons_hide_while_keys_are_used_and_come_back_with_a_click_on_one_or_a_touch_by_the_setting()
    {
        var (host, _, log) = Setup();
        using var h = host;
        var visibility = host.Engine.Find("MovementButtons")!.GetComponent<OnScreenControlsVisibility>()!;
        var jumpImage = host.Engine.Find("ButtonJump")!.GetComponent<Platform.UI.Image>()!;
        var settings = Nestward.UI.DesktopSettings.Of(host.Engine);
        Assert.True(visibility.Shown);

        host.Input.Press(Key.Right);
        host.Step();
        Assert.False(visibility.Shown);
        Assert.False(jumpImage.Enabled);
        Assert.Equal("Right", string.Join(" ", log)); // hidden, the keys still press the buttons
        host.Input.Release(Key.Right);
        // Moving the mouse or clicking elsewhere (the gear, a popup's button) leaves them hidden.
        host.Input.MousePosition = new Vector2(600, 500);
        host.Step();
        Assert.False(visibility.Shown);
        host.Input.TapMouseButton(0);
        host.Step();
        Assert.False(visibility.Shown);
        // A click where a button is brings them back.
        host.Input.MousePosition = Left;
        host.Input.TapMouseButton(0);
        host.Step();
        Assert.True(visibility.Shown);
        // Hides the buttons once more so that the touch has something to bring back. That touch
        // lands away from the movement buttons, which is enough for a finger but was not for the
        // mouse click at (600, 500).
        host.Input.Press(Key.Right);
        host.Step();
        host.Input.Release(Key.Right);
        Assert.False(visibility.Shown);
        host.Input.Touch(0, new Vector2(900, 500));
        host.Step();
        host.Input.Lift(0);
        host.Step();
        Assert.True(visibility.Shown);

        settings.OnScreenControls = Nestward.UI.DesktopSettings.OnScreenControlsMode.Always;
        host.Input.Press(Key.Space);
        host.Step();
        Assert.True(visibility.Shown);
        // The buttons are showing at this point, so the check proves that Never hides them at the
        // next step without a new key press.
        settings.OnScreenControls = Nestward.UI.DesktopSettings.OnScreenControlsMode.Never;
        host.Input.MousePosition = new Vector2(900, 500);
        host.Step();
        Assert.False(visibility.Shown);
    }

    [Fact]
    public void A_player_on_the_keyboard_starts_the_next_level_with_the_buttons_out_of_the_way()
    {
        var (host, _, _) = Setup();
        using var h = host;
        host.Input.Press(Key.Right);
        host.Step();
        // The key is let go before the reload, so the new level sees no key held: its buttons must
        // start hidden because of what was used in the level before.
        host.Input.Release(Key.Right);
        host.LoadScene("chamber_1_level_1");
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step();
        Assert.False(host.Engine.Find("MovementButtons")!.GetComponent<OnScreenControlsVisibility>()!.Shown);
        Assert.False(host.Engine.Find("ButtonLeft")!.GetComponent<Platform.UI.Image>()!.Enabled);
    }

    [Fact]
    public void A_button_the_bug_is_behind_fades_and_comes_back_when_it_leaves()
    {
        // A plain Camera without CameraScript is used, so nothing here moves the view with the bug
        // and the world point computed below stays under the button.
        var (host, _, _) = Setup("  - name: Main Camera\n    position: [0, 0, -10]\n    components:\n      - Camera: { orthographic_size: 5 }\n  - name: Bug\n    position: [0, 0]\n");
        using var h = host;
        var fade = host.Engine.Find("MovementButtons")!.GetComponent<OnScreenControlsFade>()!;
        var camera = host.Engine.Find("Main Camera")!.GetComponent<Platform.Rendering.Camera>()!;
        var bug = host.Engine.Find("Bug")!.Transform;
        var left = host.Engine.Find("ButtonLeft")!.GetComponent<Platform.UI.Image>()!;
        var right = host.Engine.Find("ButtonRight")!.GetComponent<Platform.UI.Image>()!;

        var under = camera.ScreenToWorldPoint(Left);
        bug.Position = new Vector3(under.X, under.Y, 0);
        host.Step(20);
        Assert.True(fade.IsFaded(0));
        // Dividing by the image's own alpha leaves only the factor the fade contributes; the 3 is
        // the number of decimal places compared.
        Assert.Equal(OnScreenControlsFade.FadedAlpha, left.DrawColor.A / left.Color.A, 3);
        Assert.Equal(1f, right.TransitionTint.A); // the bug is not behind its neighbour
        // Faded, the button still steers.
        host.Input.Touch(0, Left);
        host.Step();
        Assert.True(host.Get<MyButton>("ButtonLeft").IsHeld);
        host.Input.Lift(0);

        bug.Position = Vector3.Zero;
        host.Step(20);
        Assert.False(fade.IsFaded(0));
        Assert.Equal(1f, left.TransitionTint.A);
    }

    /// <summary>
    /// The opacity and the fade multiply. At 50 percent both buttons rest at 0.5; with the bug
    /// behind the left one, it drops to FadedAlpha times 0.5 while the right stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    [InlineData(25)]
    public void The_players_button_opacity_scales_the_button_and_its_fade_behind_the_bug(int percent)
    {
        var (host, _, _) = Setup("  - name: Main Camera\n    position: [0, 0, -10]\n    components:\n      - Camera: { orthographic_size: 5 }\n  - name: Bug\n    position: [0, 0]\n");
        using var h = host;
        Nestward.Progress.AccessibilitySettings.Of(host.Engine).ButtonOpacityPercent = percent;
        var camera = host.Engine.Find("Main Camera")!.GetComponent<Platform.Rendering.Camera>()!;
        var bug = host.Engine.Find("Bug")!.Transform;
        var left = host.Engine.Find("ButtonLeft")!.GetComponent<Platform.UI.Image>()!;
        var right = host.Engine.Find("ButtonRight")!.GetComponent<Platform.UI.Image>()!;
        float opacity = percent / 100f;

        host.Step(20);
        Assert.Equal((opacity, opacity), (left.TransitionTint.A, right.TransitionTint.A));
        var under = camera.ScreenToWorldPoint(Left);
        bug.Position = new Vector3(under.X, under.Y, 0);
        host.Step(20);
        Assert.Equal(OnScreenControlsFade.FadedAlpha * opacity, left.TransitionTint.A, 3);
        Assert.Equal(opacity, right.TransitionTint.A, 3);
    }

    [Fact]
    public void The_level_shows_its_number_and_name()
    {
        var (host, _, _) = Setup();
        using var h = host;
        // Setup's inline scene carries no title; only its name says which level it is.
        var title = host.Engine.Find("LevelTitle")!.FindChild("Text")!.GetComponent<Platform.UI.Text>()!;
        Assert.Equal("Level 1 · The hall", title.Value);
    }

    [Fact]
    public void Two_fingers_on_one_button_give_one_down_and_one_up_and_a_finger_slides_across()
    {
        var (host, _, log) = Setup();
        using var h = host;
        var left = host.Get<MyButton>("ButtonLeft");
        int downs = 0, ups = 0;
        left.Down.Add(() => downs++);
        left.Up.Add(() => ups++);
        // Finger 1 joins 20 pixels beside finger 0 before that one lifts. The button stays down as
        // long as one finger is on it, hence one down and no up.
        host.Input.Touch(0, Left);
        host.Step();
        host.Input.Touch(1, Left + new Vector2(20, 0));
        host.Step();
        host.Input.Lift(0);
        host.Step();
        Assert.Equal((1, 0), (downs, ups));
        host.Input.Touch(1, Right);   // slide onto the right button
        host.Step();
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal("Left NotPressed Right", string.Join(" ", log));   // up on the left button, then down on the right
    }

    [Fact]
    public void Pause_releases_a_held_button_and_resuming_presses_it_again()
    {
        var (host, lm, log) = Setup();
        using var h = host;
        // Neither the key nor the finger is released in this test. The pause itself lets the
        // buttons go, logged as NotPressed, and ending it presses them anew, giving the second
        // Left Jump.
        host.Input.Press(Key.Space);
        host.Input.Touch(0, Left);
        host.Step();
        lm.gamePaused = true;
        host.Step();
        Assert.False(host.Get<MyButton>("ButtonLeft").IsHeld);
        Assert.False(host.Get<MyButton>("ButtonJump").IsHeld);
        lm.gamePaused = false;
        host.Step();
        Assert.Equal("Left Jump NotPressed Left Jump", string.Join(" ", log));   // fingers are processed before keys
    }

    [Fact]
    public void The_back_key_runs_the_highest_enabled_action_and_the_later_on_a_tie()
    {
        var (host, _, _) = Setup();
        using var h = host;
        var ran = new List<string>();
        // The two actions at priority 5 tie, and the one added later wins. Once it is switched
        // off, the pad's East button, which also means back, runs first; low never gets a turn.
        foreach (var (name, prio) in new[] { ("low", 1), ("first", 5), ("second", 5) })
        {
            var o = new Platform.Core.SceneObject(name);
            var a = o.AddComponent<EscapeAction>();
            a.priority = prio;
            a.action.Add(() => ran.Add(name));
        }
        host.Input.Press(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);
        host.Step();
        host.Find("second").SetActive(false);
        host.Input.Press(GamepadButton.East);
        host.Step();
        host.Input.Release(GamepadButton.East);
        host.Step();
        Assert.Equal(new[] { "second", "first" }, ran);
    }
}
