/*
 * Checks that prompts follow the device last used and, for a pad, its make. The first tests take
 * the pieces alone: pad name to PadFamily, button names per language, and how InputState picks
 * LastDevice. The others run the first level and read what its glyph views and restart tip show. A
 * pad that is only connected does not count as in hand, so those tests press a button on it and
 * step the host before looking for pad prompts.
 */
using Nestward.Hints;
using Nestward.Input;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.Input;

/// <summary>Prompts that follow the device in hand: the pad's family by its name, the last device used, the marks and tips.</summary>
public sealed class PadPromptTests
{
    /// <summary>
    /// Case does not matter, but which words win does: Wireless Controller alone is a PlayStation
    /// pad, yet Xbox Wireless Controller contains those same words and must come out as Xbox.
    /// Unknown, empty and null names give Neutral.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadFamily.Xbox)]
    [InlineData("Microsoft X-Box 360 pad", PadFamily.Xbox)]
    [InlineData("Xbox Series X Controller", PadFamily.Xbox)]
    [InlineData("Logitech Gamepad F310", PadFamily.Xbox)]
    [InlineData("Steam Deck", PadFamily.Xbox)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadFamily.PlayStation)]
    [InlineData("Wireless Controller", PadFamily.PlayStation)]
    [InlineData("PS4 Controller", PadFamily.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadFamily.PlayStation)]
    [InlineData("Sony PLAYSTATION(R)3 Controller", PadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadFamily.Nintendo)]
    [InlineData("Nintendo Co., Ltd. Pro Controller", PadFamily.Nintendo)]
    [InlineData("Joy-Con (R)", PadFamily.Nintendo)]
    [InlineData("USB Gamepad", PadFamily.Neutral)]
    [InlineData("DragonRise Inc.   Generic   USB  Joystick  ", PadFamily.Neutral)]
    [InlineData("", PadFamily.Neutral)]
    [InlineData(null, PadFamily.Neutral)]
    public void A_pad_family_comes_from_the_name_the_system_reports(string? name, PadFamily family) =>
        Assert.Equal(family, PadFamilies.FromName(name));

    [Fact]
    public void Every_family_names_every_button_in_every_language_and_no_two_alike()
    {
        using var host = Hosts.Create();
        var table = TextTable.Of(host.Engine);
        foreach (var family in Enum.GetValues<PadFamily>())
            foreach (var language in GameState.kCurrentlySupportedLanguages)
            {
                var names = Enumerable.Range(0, (int)GamepadButton.Count)
                    .Select(b => KeyBindingsController.PadName(table, family, (GamepadButton)b, language)).ToList();
                Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n), $"{family} {language}"));
                // Names must differ only within one family and language, so that a prompt points
                // at a single button; two families may use the same name.
                Assert.Equal(names.Count, names.Distinct().Count());
            }
    }

    [Fact]
    public void The_last_device_follows_presses_not_a_moving_mouse_or_a_resting_stick()
    {
        var source = new ScriptedInput { GamepadConnected = true, GamepadName = "PS4 Controller" };
        var state = new InputState();
        // The source keeps what each step sets, and the rows build on that. The south button stays
        // held while a key takes over, so holding does not count as use. For the stick, 0.3 off
        // centre does not count and 0.9 does, but once pushed it does not win the device back from
        // the key tapped next.
        var steps = new (string What, Action Act, InputDevice Expected)[]
        {
            ("nothing yet", () => { }, InputDevice.KeyboardAndMouse),
            ("pad button", () => source.Press(GamepadButton.South), InputDevice.Gamepad),
            ("pad button still held", () => { }, InputDevice.Gamepad),
            ("mouse moved", () => source.MousePosition = new(300, 200), InputDevice.Gamepad),
            ("key", () => source.Press(Key.J), InputDevice.KeyboardAndMouse),
            ("stick resting off centre", () => source.GamepadStick = new(0.3f, 0), InputDevice.KeyboardAndMouse),
            ("stick pushed", () => source.GamepadStick = new(0.9f, 0), InputDevice.Gamepad),
            ("key tapped", () => source.TapKey(Key.Space), InputDevice.KeyboardAndMouse),
            ("pad button let go", () => source.Release(GamepadButton.South), InputDevice.KeyboardAndMouse),
            ("pressed again", () => source.Press(GamepadButton.South), InputDevice.Gamepad),
            ("mouse click", () => source.SetMouseButton(0, true), InputDevice.KeyboardAndMouse),
            ("d-pad", () => source.Press(GamepadButton.DpadLeft), InputDevice.Gamepad),
            ("touch", () => source.Touch(0, new(10, 10)), InputDevice.KeyboardAndMouse),
        };
        foreach (var (what, act, expected) in steps)
        {
            act();
            // A new frame is opened before each poll, so one row is exactly one frame and a held
            // button can be told from a new press.
            state.BeginFrame();
            source.Poll(state);
            Assert.True(expected == state.LastDevice, $"{what}: {state.LastDevice}");
        }
        Assert.Equal("PS4 Controller", state.GamepadName);
    }

    /// <summary>The first level with its interface; the pad is plugged in under <paramref name="padName"/>.</summary>
    private static GameHost FirstLevel(string padName)
    {
        var host = Hosts.Create();
        host.Input.GamepadConnected = true;
        host.Input.GamepadName = padName;
        host.LoadScene("chamber_1_level_1");
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The south button jumps, and each family marks it its own way: Xbox with the letter A,
    /// PlayStation with a cross shape and no letter, Nintendo with B, and an unknown pad by a
    /// picture of the button's place alone.
    /// </summary>
    [Theory]
    [InlineData("Xbox One Controller", "pad_round", null, "A")]
    [InlineData("PS5 Controller", "pad_round", "pad_shape_cross", "")]
    [InlineData("Nintendo Switch Pro Controller", "pad_round", null, "B")]
    [InlineData("Generic USB Gamepad", "pad_place_south", null, "")]
    public void The_first_levels_jump_mark_shows_the_pads_own_button_and_the_keys_come_back_with_a_key(
        string padName, string picture, string? shape, string label)
    {
        using var host = FirstLevel(padName);
        var jump = host.Find("HintJump");
        var pad = jump.Transform.Find("PadJump")!.Object.GetComponent<PadGlyphView>()!;
        var space = jump.Transform.Find("KeySpace")!.Object.GetComponent<Image>()!;
        var walk = host.Find("HintWalk").Transform.Find("PadLeft")!.Object.GetComponent<PadGlyphView>()!;

        // The d-pad's up does nothing in a level, so the marks stay up.
        host.Input.Press(GamepadButton.DpadUp);
        host.Step(2);
        Assert.True(jump.GetComponent<HintCondition>()!.fullfilled);
        Assert.Equal(picture, pad.Picture?.Name);
        Assert.Equal(shape, pad.ShapePicture?.Name);
        Assert.Equal(label, pad.Label);
        Assert.False(space.Enabled);
        Assert.Equal("pad_dpad_left", walk.Picture?.Name);

        // Another pad plugged in while the mark is up: it is drawn again in that pad's labels.
        host.Input.GamepadName = "Joy-Con (L)";
        // No button is pressed on the new pad: the changed name alone redraws the mark, within one
        // step.
        host.Step();
        Assert.Equal(("pad_round", "B"), (pad.Picture?.Name, pad.Label));

        host.Input.Release(GamepadButton.DpadUp);
        // One key tap hands the prompts back to the keyboard although the pad is still connected.
        host.Input.TapKey(Key.Down);
        host.Step(2);
        Assert.True(space.Enabled);
        Assert.False(pad.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// The first key in the list decides, so J,Space shows J. Space and Up have pictures of their
    /// own; J and Enter use the blank key with the name as its label.
    /// </summary>
    [Theory]
    [InlineData("Space,Up,W", "hint_key_space", "")]
    [InlineData("J,Space", "key_blank", "J")]
    [InlineData("Up", "hint_key_up", "")]
    [InlineData("Enter", "key_blank", "Enter")]
    public void On_keys_the_jump_mark_shows_the_key_jump_is_bound_to(string jumpKeys, string picture, string label)
    {
        using var host = Hosts.Create();
        // Written before the level loads, so the bindings are already in place when the mark is
        // first drawn.
        host.Engine.Services.Require<Platform.Storage.PreferencesStore>().SetString(ControlBindings.PreferencePrefix + "jump", jumpKeys);
        host.LoadScene("chamber_1_level_1");
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Input.TapKey(Key.Down);
        host.Step(2);
        var key = host.Find("HintJump").Transform.Find("KeySpace")!.Object.GetComponent<KeyGlyphView>()!;
        Assert.Equal(picture, key.Picture?.Name);
        Assert.Equal(label, key.Label);
        Assert.True(key.GetComponent<Image>()!.Enabled);
    }

    [Theory]
    [InlineData(null, "Stuck? Press R to start again, or pause and choose restart.")]
    [InlineData("Xbox 360 Controller", "Stuck? Press View to start again, or pause and choose restart.")]
    [InlineData("PS4 Controller", "Stuck? Press Share to start again, or pause and choose restart.")]
    [InlineData("Nintendo Switch Pro Controller", "Stuck? Press − to start again, or pause and choose restart.")]
    [InlineData("USB Gamepad", "Stuck? Press Select to start again, or pause and choose restart.")]
    public void The_restart_tip_names_the_restart_button_of_the_device_in_hand(string? padName, string tip)
    {
        // With null the pad is still connected, under an empty name, but no button on it is
        // pressed, so the tip must name the keyboard's R.
        using var host = FirstLevel(padName ?? "");
        if (padName != null) host.Input.Press(GamepadButton.DpadUp);
        host.Step();
        var net = host.Get<SafetyNetController>("SafetyNet");
        // Called directly, so the test need not wait for the tip to come up by itself.
        net.UpdateText();
        Assert.Equal(tip, net.tip_text!.Value);
    }
}
