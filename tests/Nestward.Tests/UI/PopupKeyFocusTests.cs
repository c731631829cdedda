/*
 * Drives PopupKeyFocus with simulated keys and pad buttons and checks which button gets pressed.
 * Popup builds a fixture with one panel of four buttons, and Add puts a further panel on an
 * existing fixture. Each button writes "panel.button" to a shared log, which most tests compare at
 * the end. Open must run before input is expected to work, because a popup ignores keys just after
 * it appears.
 */
using System.Numerics;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Tests.UI;

/// <summary>Popups answer the keyboard and the pad: a focused button, arrows to move it, Enter to press.</summary>
public sealed class PopupKeyFocusTests
{
    /// <summary>A popup with three buttons in a row (Menu, Reload, Next) and a fourth below Reload (Stay); presses are logged.</summary>
    private static (UiFixture f, PopupKeyFocus focus, Dictionary<string, Button> buttons, List<string> pressed) Popup(string name = "Panel", float x = 960)
    {
        var f = new UiFixture();
        return Add(f, name, x, new List<string>());
    }

    /// <summary>
    /// Takes the fixture and the log from the caller, so that two popups can stand on one canvas
    /// and the order of their presses shows in one list.
    /// </summary>
    private static (UiFixture f, PopupKeyFocus focus, Dictionary<string, Button> buttons, List<string> pressed) Add(UiFixture f, string name, float x, List<string> pressed)
    {
        var panel = f.PanelAt(name, new Vector2(x, 540), new Vector2(900, 600));
        var buttons = new Dictionary<string, Button>();
        foreach (var (b, at) in new[] { ("Menu", new Vector2(-160, 0)), ("Reload", Vector2.Zero), ("Next", new Vector2(160, 0)), ("Stay", new Vector2(0, -200)) })
        {
            // (450, 300) is half the panel's size. Menu is thus placed at (290, 300), Reload at
            // (450, 300), Next at (610, 300) and Stay at (450, 100); y grows upwards, so Stay is
            // below.
            var o = f.PanelAt(b, new Vector2(450, 300) + at, new Vector2(120, 120), panel);
            var button = o.AddComponent<Button>();
            button.OnClick.Add(() => pressed.Add($"{name}.{b}"));
            buttons[b] = button;
        }
        var focus = panel.AddComponent<PopupKeyFocus>();
        return (f, focus, buttons, pressed);
    }

    /// <summary>
    /// Runs a frame after each key, so that two taps are never seen in the same frame.
    /// </summary>
    private static void Tap(UiFixture f, Key key)
    {
        f.Input.TapKey(key);
        f.Frame();
    }

    private static void Open(UiFixture f)
    {
        for (int i = 0; i < 20; i++) f.Frame(); // past the grace after opening
    }

    [Theory]
    [InlineData("", "Panel.Reload")]                  // the first usable of its preferred list
    [InlineData("Right", "Panel.Next")]
    [InlineData("Right Right", "Panel.Next")]         // nothing further that way: the focus stays
    [InlineData("Left", "Panel.Menu")]
    [InlineData("Down", "Panel.Stay")]
    [InlineData("Down Up", "Panel.Reload")]
    [InlineData("Down Right", "Panel.Next")]          // nearest to the right of Stay is Next, not off the row
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_enter_presses_it(string moves, string expected)
    {
        var (f, focus, buttons, pressed) = Popup();
        focus.first.Add(buttons["Reload"]);
        Open(f);
        // Splitting an empty string gives one empty entry, which Enum.Parse would reject; removing
        // it makes "" mean no moves.
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(f, Enum.Parse<Key>(m));
        Tap(f, Key.Enter);
        Assert.Equal(new[] { expected }, pressed);
    }

    [Fact]
    public void The_focus_shows_and_skips_buttons_that_cannot_be_used()
    {
        var (f, focus, buttons, pressed) = Popup();
        focus.first.Add(buttons["Next"]);
        // Second in the preferred list, so it gets the focus only because Next, ahead of it, is
        // disabled.
        focus.first.Add(buttons["Reload"]);
        buttons["Next"].Interactable = false;   // the next level is locked
        Open(f);
        Assert.Same(buttons["Reload"], focus.Focused);
        Assert.True(buttons["Reload"].Transform.LocalScale.X > 1.01f, "the focused button shows itself");
        // Next is the only button to the right, and it is disabled, so the focus stays.
        Tap(f, Key.Right);
        Assert.Same(buttons["Reload"], focus.Focused);
        Tap(f, Key.Left);
        Assert.Same(buttons["Menu"], focus.Focused);
        Assert.Equal(1f, buttons["Reload"].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Keys_right_after_opening_do_nothing_so_a_jump_as_the_level_ends_presses_no_button()
    {
        var (f, _, _, pressed) = Popup();
        f.Frame();
        // Only one frame has passed since the popup appeared, so this press falls within the
        // grace.
        Tap(f, Key.Space);
        Assert.Empty(pressed);
        Open(f);
        Tap(f, Key.Space);
        // One entry shows that the early press was dropped, not kept for later. With no preferred
        // list the focus begins on Menu.
        Assert.Equal(new[] { "Panel.Menu" }, pressed);
    }

    [Fact]
    public void The_newest_popup_takes_the_keys_and_closing_it_hands_them_back()
    {
        var (f, _, _, pressed) = Popup("Pause", 500);
        Open(f);
        var (_, top, _, _) = Add(f, "Confirm", 1400, pressed);
        Open(f);
        Tap(f, Key.Enter);
        // Switching off the panel closes the popup. Open then runs its frames again, so the test
        // does not ask Pause to answer at once.
        top.Object.SetActive(false);
        Open(f);
        Tap(f, Key.Enter);
        Assert.Equal(new[] { "Confirm.Menu", "Pause.Menu" }, pressed);
    }

    [Fact]
    public void The_restart_key_presses_the_popups_restart_button_and_the_pad_presses_too()
    {
        var (f, focus, buttons, pressed) = Popup();
        // The R key goes to this button directly: no arrow has moved the focus to it.
        focus.restart = buttons["Reload"];
        Open(f);
        Tap(f, Key.R);
        f.Input.Press(GamepadButton.DpadDown);
        f.Frame();
        // Released before South goes down, so the next frame sees only the press and not a held
        // direction.
        f.Input.Release(GamepadButton.DpadDown);
        f.Input.Press(GamepadButton.South);
        f.Frame();
        Assert.Equal(new[] { "Panel.Reload", "Panel.Stay" }, pressed);
    }
}
