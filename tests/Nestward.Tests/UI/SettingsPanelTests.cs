/*
 * Drives the main menu's settings panel, its key and pad rebinding, its option pages and the quit
 * question through a headless game host, and checks what the player would see. A panel test runs
 * in a fixed order: OpenMenu loads the scene in English, Click(Gear) opens the panel, a
 * half-second wait lets its animation end, and ShowPage turns to the page under test. Input goes
 * in either as simulated mouse, key and pad presses spread over frames, or through Press, which
 * calls a button's handlers directly. The host is the shared state within a test, while
 * GameState.Instance is reached statically, so the class runs in the serial collection.
 */
using System.Numerics;
using Nestward.Input;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

/// <summary>The settings toggle, panel and quit question as the main menu carries them.</summary>
[Collection(Serial.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>The centre of the settings toggle in the main menu's top right corner (mouse space, y up).</summary>
    private static readonly Vector2 Gear = new(1920 - 40 - 70, 1080 - 40 - 70);
    /// <summary>
    /// Game time stepped after a popup or the panel starts to open or close. The toggle refuses a
    /// press until the animation has ended, so a shorter wait would make the next click do nothing.
    /// </summary>
    private const float PanelAnimationSeconds = 0.5f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, including each
    /// row of a theory, starts with its own host and disposes it at the end.
    /// </summary>
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Moves, presses and releases in three separate frames, because input is read once per step: a
    /// press and release set within one frame could pass unnoticed. Gear works out at (1810, 970).
    /// </summary>
    private void Click(Vector2 at)
    {
        host.Input.MousePosition = at;
        host.Step();
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a second tap of the same
    /// key counts as a new press.
    /// </summary>
    private void TapKey(Key key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    /// <summary>
    /// Looked up again on each use, and found even while the panel is inactive, which is what lets
    /// tests assert that it is closed. It throws if the main menu has not been loaded.
    /// </summary>
    private SceneObject Panel => host.Engine.Find("Settings")!.Transform.Find("SettingsPanel")!.Object;

    /// <summary>
    /// The language is set before the scene loads so that the first texts are already English,
    /// whatever value the shared state held. The three steps give the new scene time to start up.
    /// </summary>
    private void OpenMenu()
    {
        GameState.Instance.SelectedLanguage = LanguageCode.English;
        host.LoadScene("main_menu");
        host.Step(3);
    }

    /// <summary>
    /// A click lasts three frames, so the second one lands inside the opening animation and must
    /// leave the toggle on. The third comes after the wait and closes the panel, which is checked
    /// only once the closing animation has had its time too.
    /// </summary>
    [Fact]
    public void The_toggle_opens_the_panel_refuses_a_press_while_it_animates_and_closes_it_after()
    {
        OpenMenu();
        Click(Gear);
        Assert.True(Panel.ActiveSelf);
        Click(Gear);
        Assert.True(host.Get<ToggleButton>("SettingsToggle").isOn);

        host.StepSeconds(PanelAnimationSeconds);
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        Assert.False(Panel.ActiveSelf);
        Assert.False(host.Get<ToggleButton>("SettingsToggle").isOn);
    }

    [Fact]
    public void The_language_button_changes_every_visible_text_at_once()
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        var title = host.Get<Text>("TitleText");
        var panelTitle = Panel.Transform.Find("Title")!.Object.GetComponent<Text>()!;
        Assert.Equal(("Nestward", "Settings"), (title.Value, panelTitle.Value));

        // No frame is stepped between the press and the assertions, so the texts must change
        // within the call itself.
        Press("ButtonLanguage");
        Assert.Equal((LanguageCode.German, "Einstellungen"), (GameState.Instance.SelectedLanguage, panelTitle.Value));
        // Two steps back from German pass English and wrap round to Russian, the last language in
        // the cycle.
        Press("ButtonLanguagePrevious");
        Press("ButtonLanguagePrevious");
        Assert.Equal(LanguageCode.Russian, GameState.Instance.SelectedLanguage);
        Assert.Equal("Настройки", panelTitle.Value);
        // Russian makes leftovers easy to spot: any run of three or more Latin letters counts as
        // an untranslated text. The game's name and "Esc" stay Latin on purpose and are removed
        // first, while short key names such as "W" fall below the limit.
        var texts = new List<Text>();
        host.Engine.FindComponents(texts);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
            Assert.DoesNotMatch("[A-Za-z]{3,}", t.Value.Replace("Nestward", "").Replace("Esc", ""));
    }

    /// <summary>
    /// Calls the click handlers without mouse, focus or frames, so it also works where a real click
    /// would be refused. The argument is a path below the panel, and a wrong one throws.
    /// </summary>
    private void Press(string button) => Panel.Transform.Find(button)!.Object.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Turns the open panel to the page whose root (or first row) is <paramref name="root"/>.</summary>
    private void ShowPage(string root)
    {
        // Turning at most Count pages visits each page once, since the pager wraps. A root that
        // never shows therefore ends in the failed assertion below instead of an endless loop.
        var pager = Panel.GetComponent<SettingsPages>()!;
        for (int i = 0; i < pager.Count && !Panel.Transform.Find(root)!.Object.ActiveInHierarchy; i++) pager.Next();
        Assert.True(Panel.Transform.Find(root)!.Object.ActiveInHierarchy);
        host.Step();
    }

    [Fact]
    public void The_language_name_and_arrows_step_both_ways_and_Page_keys_and_shoulders_do_the_same_while_the_panel_is_open()
    {
        OpenMenu();
        // With the panel still closed, the page key must leave the language alone.
        TapKey(Key.PageDown);
        Assert.Equal(LanguageCode.English, GameState.Instance.SelectedLanguage);

        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        var name = Panel.Transform.Find("ButtonLanguage/Label")!.Object.GetComponent<Text>()!;
        // The steps run English, Deutsch, Français, Español by arrow, key and shoulder in turn.
        // Three PageUps then lead back to English, and one more step back wraps to Russian.
        Press("ButtonLanguageNext");
        Assert.Equal("Deutsch", name.Value);
        TapKey(Key.PageDown);
        Assert.Equal("Français", name.Value);
        host.Input.Press(GamepadButton.RightShoulder);
        host.Step();
        host.Input.Release(GamepadButton.RightShoulder);
        host.Step();
        Assert.Equal("Español", name.Value);
        TapKey(Key.PageUp);
        TapKey(Key.PageUp);
        TapKey(Key.PageUp);
        Assert.Equal("English", name.Value);
        host.Input.Press(GamepadButton.LeftShoulder);
        host.Step();
        Assert.Equal("Русский", name.Value);
        // The left shoulder is still held down here. Five more frames must not move the language
        // again, so a held button counts as one step.
        host.Step(5);
        Assert.Equal(LanguageCode.Russian, GameState.Instance.SelectedLanguage);
    }

    [Fact]
    public void A_Page_key_that_answers_the_key_wait_is_bound_and_does_not_change_the_language()
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage("Keys");
        var restart = Panel.Transform.Find("Keys/KeyRestart")!.Object.GetComponent<KeyBindingButton>()!;
        // Opens the wait for a new key. PageDown is also the shortcut for the next language, so
        // the wait has to take the press before the shortcut sees it.
        restart.GetComponent<Button>()!.OnClick.Invoke();
        TapKey(Key.PageDown);
        Assert.Equal(LanguageCode.English, GameState.Instance.SelectedLanguage);
        Assert.Contains("PageDown", restart.Value!.Value);
        Panel.Transform.Find("Keys")!.Object.GetComponent<KeyBindingsController>()!.ResetToDefaults();
    }

    [Fact]
    public void A_taken_key_is_refused_with_a_message_in_the_players_language_and_a_free_one_is_bound()
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage("Keys");
        var keys = Panel.Transform.Find("Keys")!.Object.GetComponent<KeyBindingsController>()!;
        var jump = Panel.Transform.Find("Keys/KeyJump")!.Object.GetComponent<KeyBindingButton>()!;
        var message = Panel.Transform.Find("Keys/Message")!.Object.GetComponent<Text>()!;

        jump.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("Press a key…", jump.Value!.Value);
        // A belongs to Left, so the wait ends with a refusal and jump keeps all three of its keys.
        TapKey(Key.A);
        Assert.Equal("A is already used for Left", message.Value);
        Assert.Equal("Space, ↑, W", jump.Value.Value);
        // The refusal is still on screen and must be worded anew when the language changes, so the
        // message cannot be stored as finished text.
        GameState.Instance.SelectedLanguage = LanguageCode.Russian;
        Assert.Equal("A уже занята: Влево", message.Value);

        jump.GetComponent<Button>()!.OnClick.Invoke();
        // A free key clears the old refusal and replaces the first key only: "Space, ↑, W" becomes
        // "J, ↑, W".
        TapKey(Key.J);
        Assert.Equal("", message.Value);
        Assert.Equal("J, ↑, W", jump.Value.Value);
        // The language is still Russian at this point, so the restored Space is shown under its
        // Russian name.
        keys.ResetToDefaults();
        Assert.Equal("Пробел, ↑, W", jump.Value.Value);
    }

    [Fact]
    public void With_a_pad_in_hand_the_cells_show_its_buttons_a_taken_one_is_refused_in_words_and_a_free_one_bound()
    {
        // The pad is connected and named before the menu loads. The labels expected below are
        // those of this pad's family: ✕ for South and △ for North.
        host.Input.GamepadConnected = true;
        host.Input.GamepadName = "Sony Interactive Entertainment Wireless Controller";
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage("Keys");
        var keys = Panel.Transform.Find("Keys")!.Object.GetComponent<KeyBindingsController>()!;
        var jump = Panel.Transform.Find("Keys/KeyJump")!.Object.GetComponent<KeyBindingButton>()!;
        var left = Panel.Transform.Find("Keys/KeyLeft")!.Object.GetComponent<KeyBindingButton>()!;
        var message = Panel.Transform.Find("Keys/Message")!.Object.GetComponent<Text>()!;
        // A connected pad is not enough to change the labels: the cells show keys until a pad
        // button is actually pressed.
        Assert.Equal("Space, ↑, W", jump.Value!.Value);

        // The first pad press switches every cell to pad labels. D-pad up serves here only to
        // bring the pad into play.
        host.Input.Press(GamepadButton.DpadUp);
        host.Step();
        host.Input.Release(GamepadButton.DpadUp);
        host.Step();
        Assert.Equal("✕", jump.Value.Value);
        Assert.Equal("D-pad ←", left.Value!.Value);

        jump.GetComponent<Button>()!.OnClick.Invoke();
        // The prompt asks for a button rather than a key because the pad was used last. This frame
        // also separates opening the wait from the press that answers it.
        host.Step();
        Assert.Equal("Press a button…", jump.Value.Value);
        host.Input.Press(GamepadButton.DpadLeft);
        host.Step();
        host.Input.Release(GamepadButton.DpadLeft);
        Assert.Equal("D-pad ← is already used for Left", message.Value);
        GameState.Instance.SelectedLanguage = LanguageCode.French;
        Assert.Equal("Croix ← est déjà pris : Gauche", message.Value);
        Assert.Equal("✕", jump.Value.Value);
        GameState.Instance.SelectedLanguage = LanguageCode.English;

        // The back button while waiting lets the wait go and leaves the panel open.
        jump.GetComponent<Button>()!.OnClick.Invoke();
        host.Input.Press(GamepadButton.East);
        host.Step();
        host.Input.Release(GamepadButton.East);
        // Waits a full animation so that, had the back button also started closing the panel, the
        // panel would be inactive by the next line.
        host.StepSeconds(PanelAnimationSeconds);
        Assert.True(Panel.ActiveSelf);
        Assert.Null(keys.Waiting);
        Assert.Equal("", message.Value);
        Assert.Equal("✕", jump.Value.Value);

        jump.GetComponent<Button>()!.OnClick.Invoke();
        // North is free, so it takes the place of South and the label turns from ✕ to △.
        host.Input.Press(GamepadButton.North);
        host.Step();
        host.Input.Release(GamepadButton.North);
        host.Step();
        Assert.Equal("", message.Value);
        Assert.Equal("△", jump.Value.Value);
        // One key press brings the key labels back, and they are unchanged: rebinding a pad button
        // leaves the control's keys as they were.
        TapKey(Key.Down);
        Assert.Equal("Space, ↑, W", jump.Value.Value);
        keys.ResetToDefaults();
    }

    /// <summary>
    /// Runs once with Enter and once with the pad's South button. The same press activates the
    /// focused cell and is still down when the wait begins, so it must not be read as the answer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_press_that_opens_the_wait_on_a_focused_cell_does_not_answer_it(bool pad)
    {
        OpenMenu();
        var jump = Panel.Transform.Find("Keys/KeyJump")!.Object;
        // Done before the panel opens, so that the jump cell is a first choice for the focus and
        // the press below reaches it without moving there by keys.
        Panel.GetComponent<PopupKeyFocus>()!.first.Add(jump.GetComponent<Button>()!);
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage("Keys");
        if (pad) host.Input.Press(GamepadButton.South); else host.Input.Press(Key.Enter);
        host.Step();
        if (pad) host.Input.Release(GamepadButton.South); else host.Input.Release(Key.Enter);
        host.Step();
        var keys = Panel.Transform.Find("Keys")!.Object.GetComponent<KeyBindingsController>()!;
        // The wait must still be open on this very cell. Had the press been taken as its answer,
        // Waiting would no longer point here.
        Assert.Same(jump.GetComponent<KeyBindingButton>(), keys.Waiting);
        Assert.Equal(ControlBindings.Defaults.Jump.Format(), ControlBindings.FromServices(host.Engine.Services).Jump.Format());
        keys.ResetToDefaults();
    }

    [Fact]
    public void The_back_key_in_the_main_menu_asks_before_quitting()
    {
        OpenMenu();
        var popup = host.Engine.Find("QuitConfirm")!.Transform.Find("QuitPopup")!.Object;
        TapKey(Key.Escape);
        Assert.True(popup.ActiveSelf);
        popup.Transform.Find("Buttons/ButtonStay")!.Object.GetComponent<Button>()!.OnClick.Invoke();
        host.StepSeconds(PanelAnimationSeconds);
        Assert.False(popup.ActiveSelf);
        Assert.False(host.Engine.QuitRequested);

        // Asks once more and answers with the back key: the second Escape shuts the question and
        // must not count as a yes. The waits keep each press clear of the popup's animation.
        TapKey(Key.Escape);
        host.StepSeconds(PanelAnimationSeconds);
        TapKey(Key.Escape);
        host.StepSeconds(PanelAnimationSeconds);
        Assert.False(popup.ActiveSelf);
        Assert.False(host.Engine.QuitRequested);

        TapKey(Key.Escape);
        // Capturing starts before the quit button is invoked, since only lines logged from here on
        // are recorded.
        using var log = Log.Capture();
        popup.Transform.Find("Buttons/ButtonQuit")!.Object.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(host.Engine.QuitRequested);
        Assert.True(log.Contains("Application quit called"));
    }

    /// <summary>
    /// One Escape may do only one thing. With the panel open it closes the panel, and the quit
    /// question must still be hidden after the animation time.
    /// </summary>
    [Fact]
    public void The_back_key_closes_an_open_settings_panel_rather_than_asking_to_quit()
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        TapKey(Key.Escape);
        host.StepSeconds(PanelAnimationSeconds);
        Assert.False(Panel.ActiveSelf);
        Assert.False(host.Engine.Find("QuitConfirm")!.Transform.Find("QuitPopup")!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_in_a_level_opens_the_pause_panel_when_the_setting_is_on(bool setting, bool paused)
    {
        // Set before the level loads, so the choice is in place when the focus is lost.
        DesktopSettings.Of(host.Engine).PauseOnFocusLoss = setting;
        host.LoadScene("chamber_1_level_1");
        // The level's interface and the popups are loaded on top of the level scene, because the
        // pause panel has to come from them.
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.LoadSceneFromYaml("objects: [{ template: popup_level_interface }]", "popups", additive: true);
        host.Step(3);
        host.Engine.SetBackground(true);
        host.Step();
        // Pausing is checked on both sides, as the manager's flag and as a popup that can be
        // found, so that neither can happen without the other.
        Assert.Equal(paused, host.Get<LevelManager>("LevelManager").gamePaused);
        Assert.Equal(paused, host.Engine.Find("PausePopup") != null);
    }

    [Fact]
    public void The_arrows_beside_the_title_step_through_the_pages_both_ways_and_only_the_shown_page_can_take_the_focus()
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        var title = Panel.Transform.Find("Title")!.Object.GetComponent<Text>()!;
        // Pairs each page's title with the object that must be active on it, in pager order, so
        // that the Page index selects the expected pair.
        var pages = new[] { ("Settings", "Audio"), ("Window", "Desktop"), ("Controls", "Keys"), ("Assist", "PageAssist"), ("Accessibility", "PageAccessibility") };
        // Each round checks the current page before pressing. The five forward presses go from
        // page 0 to 4 and wrap to 0, and the last press goes back from 0 to 4, which is why
        // "Accessibility" is expected after the loop.
        foreach (var step in new[] { "ButtonPageNext", "ButtonPageNext", "ButtonPageNext", "ButtonPageNext", "ButtonPageNext", "ButtonPagePrevious" })
        {
            var shown = Panel.GetComponent<SettingsPages>()!.Page;
            Assert.Equal(pages[shown].Item1, title.Value);
            foreach (var (_, root) in pages) Assert.Equal(root == pages[shown].Item2, Panel.Transform.Find(root)!.Object.ActiveInHierarchy);
            Press(step);
        }
        // The pager is reached with the keys: from the title's arrows, Enter turns the page.
        Assert.Equal("Accessibility", title.Value);
        var focus = Panel.GetComponent<PopupKeyFocus>()!;
        // Moves up until the focus reaches the left arrow, then right to its neighbour. The limit
        // of eight taps turns an unreachable arrow into a failed assertion instead of a hang.
        for (int i = 0; i < 8 && focus.Focused?.Object.Name != "ButtonPageNext"; i++) TapKey(focus.Focused?.Object.Name == "ButtonPagePrevious" ? Key.Right : Key.Up);
        Assert.Equal("ButtonPageNext", focus.Focused?.Object.Name);
        TapKey(Key.Enter);
        Assert.Equal("Settings", title.Value);
    }

    /// <summary>
    /// Each list ends with its first value again, so the test also covers the wrap from the last
    /// value to the default. A change to a setting's range must be made here as well.
    /// </summary>
    public static TheoryData<string, string, string[]> OptionRows => new()
    {
        // page, row, the values shown press by press (the first is the default)
        { "PageAssist", "ButtonGameSpeed", new[] { "100 %", "90 %", "80 %", "70 %", "60 %", "100 %" } },
        { "PageAssist", "ButtonAirJumps", new[] { "0", "1", "2", "3", "4", "5", "unlimited", "0" } },
        { "PageAccessibility", "ButtonTextSize", new[] { "100 %", "125 %", "150 %", "100 %" } },
        { "PageAccessibility", "ButtonButtonOpacity", new[] { "100 %", "75 %", "50 %", "25 %", "100 %" } },
    };

    [Theory]
    [MemberData(nameof(OptionRows))]
    public void A_stepping_row_goes_through_its_values_and_stores_each(string page, string row, string[] shown)
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage(page);
        var button = Panel.Transform.Find($"{page}/{row}")!.Object;
        var value = button.FindChild("Value")!.GetComponent<Text>()!;
        // The value is read before each press, and the last entry is pressed too, so the row ends
        // one step past the default. Game speed has five values and gets six presses, which leaves
        // it at 90 %, index 1.
        foreach (var expected in shown)
        {
            Assert.Equal(expected, value.Value);
            button.GetComponent<Button>()!.OnClick.Invoke();
        }
        var option = button.GetComponent<SettingsOptionButton>()!;
        Assert.Equal(SettingsOptionButton.Values(option.option)[1], option.Current);
        // Only this row has a value that is a word. It is set through the settings object, not the
        // button, so the row has to follow both an outside change and a change of language.
        if (row == "ButtonAirJumps")
        {
            AssistSettings.Of(host.Engine).ExtraAirJumps = AssistSettings.UnlimitedAirJumps;
            GameState.Instance.SelectedLanguage = LanguageCode.German;
            Assert.Equal("unbegrenzt", value.Value);
        }
    }

    [Theory]
    [InlineData("PageAssist/ButtonNoDeaths")]
    [InlineData("PageAccessibility/ButtonReduceMotion")]
    [InlineData("PageAccessibility/ButtonHighContrast")]
    public void A_switch_row_shows_and_sets_its_setting(string row)
    {
        OpenMenu();
        Click(Gear);
        host.StepSeconds(PanelAnimationSeconds);
        ShowPage(row.Split('/')[0]);
        var toggle = Panel.Transform.Find(row)!.Object.GetComponent<ToggleButton>()!;
        var assists = AssistSettings.Of(host.Engine);
        var access = AccessibilitySettings.Of(host.Engine);
        // Reads the live setting on each call. A row that ends in neither NoDeaths nor
        // ReduceMotion counts as HighContrast, so a new row needs a branch here and in the chain
        // at the end.
        bool Stored() => row.EndsWith("NoDeaths") ? assists.NoDeaths : row.EndsWith("ReduceMotion") ? access.ReduceMotion : access.HighContrast;
        Assert.False(toggle.isOn);
        toggle.InternalToggle();
        Assert.True(Stored());
        // Only the no-deaths switch counts as an assist; the two accessibility switches must leave
        // AnyOn false.
        Assert.True(assists.AnyOn == row.EndsWith("NoDeaths"));
        toggle.InternalToggle();
        Assert.False(Stored());
        // Changed elsewhere, the row follows.
        if (row.EndsWith("NoDeaths")) assists.NoDeaths = true;
        else if (row.EndsWith("ReduceMotion")) access.ReduceMotion = true;
        else access.HighContrast = true;
        Assert.True(toggle.isOn);
    }
}
