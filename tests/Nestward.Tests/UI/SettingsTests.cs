/*
 * Checks that settings and control bindings reach the game state or the preferences store and come
 * back from it. The switch test builds a small scene from YAML and watches the callbacks, while
 * the others work on the host's PreferencesStore without any interface. Bindings are changed
 * through KeyRebinding, which returns null on success or a refusal, and are read back with
 * ControlBindings.Load. Where a value must survive a restart, a second store is opened on the same
 * folder.
 */
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

[Collection(Serial.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Data flows both ways between a switch and the game state. A change in the state moves the
    /// switch silently, while a player's switch runs the callbacks and writes to the state.
    /// </summary>
    [Fact]
    public void The_switches_show_stored_values_without_calling_back_and_write_what_the_player_switches()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Audio
                components: [AudioButtonsController]
                children:
                  - name: ButtonSound
                    components: [Image, ToggleButton]
                  - name: ButtonMusic
                    components: [Image, ToggleButton]
            """, "settings");
        var state = GameState.Instance;
        int updates = 0;
        state.dataUpdated.Add(() => updates++);
        // Gives the controller a frame to start and set its switches from the stored values. The
        // listener is already counting, so an update raised by that would show in the total below.
        host.Step();
        var music = host.Get<ToggleButton>("ButtonMusic");
        var sound = host.Get<ToggleButton>("ButtonSound");
        Assert.True(music.isOn);
        int calls = 0;
        music.onToggled.Add(_ => calls++);

        state.SoundsEnabled = false;
        Assert.False(sound.isOn);
        Assert.Equal(0, calls);

        music.InternalToggle();
        Assert.False(state.MusicEnabled);
        Assert.Equal(1, calls);
        // One update comes from turning the sounds off in the state and one from the music switch,
        // so starting the scene raised none.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void Rebinding_refuses_a_taken_or_reserved_key_and_reset_restores_the_defaults()
    {
        var prefs = host.Engine.Services.Require<PreferencesStore>();
        // The refusal is compared as a whole: the reason, the key asked for and the control that
        // holds it. Key A belongs to left, so jump cannot take it.
        Assert.Equal(new RebindRefusal(RebindProblem.UsedByOther, Key.A, "left"), KeyRebinding.Rebind(prefs, "jump", 0, Key.A));
        Assert.Equal(RebindProblem.Reserved, KeyRebinding.Rebind(prefs, "jump", 0, Key.F11)?.Problem);
        // Loading again from the store shows that neither refused attempt wrote anything.
        Assert.Equal(ControlBindings.Defaults.Jump.Keys, ControlBindings.Load(prefs).Jump.Keys);

        // Null means the key was accepted. Slot 0 is the first key, and only the keys change: the
        // pad buttons must still equal the defaults.
        Assert.Null(KeyRebinding.Rebind(prefs, "jump", 0, Key.J));
        Assert.Equal(Key.J, ControlBindings.Load(prefs).Jump.Keys[0]);
        Assert.Equal(ControlBindings.Defaults.Jump.Pad, ControlBindings.Load(prefs).Jump.Pad);

        KeyRebinding.ResetToDefaults(prefs);
        Assert.Equal(ControlBindings.Defaults.Jump.Keys, ControlBindings.Load(prefs).Jump.Keys);
    }

    /// <summary>
    /// The slot picks which button is replaced: slot 0 turns South into North, while slot 1, just
    /// past jump's single button, adds West and gives "South,West". Count is an enum value but not
    /// a button, so it is refused without a holder.
    /// </summary>
    [Theory]
    [InlineData("jump", 0, GamepadButton.East, "refused: back", "South")]
    [InlineData("left", 0, GamepadButton.South, "refused: jump", "DpadLeft")]
    [InlineData("jump", 0, GamepadButton.North, null, "North")]
    [InlineData("jump", 1, GamepadButton.West, null, "South,West")]
    [InlineData("restart", 0, GamepadButton.Select, null, "Select")]
    [InlineData("back", 0, GamepadButton.Count, "refused", "East")]
    public void A_pad_button_rebinds_like_a_key_and_one_another_control_holds_is_refused(
        string control, int slot, GamepadButton button, string? refused, string padAfter)
    {
        var prefs = host.Engine.Services.Require<PreferencesStore>();
        var refusal = KeyRebinding.Rebind(prefs, control, slot, button);
        // Folds the result into one string to match the row: null when accepted, "refused: back"
        // when another control holds the button, and plain "refused" when there is no holder.
        Assert.Equal(refused, refusal is { } r ? r.Holder is { } h ? $"refused: {h}" : "refused" : null);
        if (refusal is { } why) Assert.Equal(button, why.Button);
        // What the store gives back after a restart of the game: a fresh read of its file.
        var reread = ControlBindings.Load(PreferencesStore.InFolder(Path.GetDirectoryName(prefs.FilePath)!));
        var binding = KeyRebinding.Of(reread, control);
        Assert.Equal(padAfter, string.Join(",", binding.Pad));
        // A control's keys and pad buttons are stored together in one field, so writing a new
        // button must carry the keys along unchanged.
        Assert.Equal(KeyRebinding.Of(ControlBindings.Defaults, control).Keys, binding.Keys);
    }

    /// <summary>
    /// A stored field mixes keys and buttons in one list, and only the buttons are compared here.
    /// An unknown name, the enum's Count or a name in the wrong case makes the pad fall back to its
    /// default, South.
    /// </summary>
    [Theory]
    [InlineData("Space,North,West", true, "North,West")]
    [InlineData("Space,RightTrigger9", false, "South")]
    [InlineData("Space,Count", false, "South")]
    [InlineData("Space,south", false, "South")]
    public void Stored_pad_buttons_are_read_back_and_a_bad_one_keeps_the_default_with_a_line_naming_the_field(
        string stored, bool readable, string pad)
    {
        var prefs = host.Engine.Services.Require<PreferencesStore>();
        // Writes the raw text straight into the store, past the checks a rebind would make, as a
        // file edited by hand could contain.
        prefs.SetString(ControlBindings.PreferencePrefix + "jump", stored);
        using var log = Log.Capture();
        var jump = ControlBindings.Load(prefs).Jump;
        Assert.Equal(pad, string.Join(",", jump.Pad));
        // SingleOrDefault throws on a second match, so this also requires that a bad field is
        // reported once only. A readable field must give no line at all.
        var warning = log.Texts.SingleOrDefault(t => t.Contains("controls.jump"));
        Assert.Equal(readable, warning == null);
        if (!readable) Assert.Contains(prefs.FilePath, warning);
    }

    [Fact]
    public void Desktop_settings_live_in_the_preferences_store_and_pausing_on_focus_loss_starts_on()
    {
        var settings = DesktopSettings.Of(host.Engine);
        Assert.True(settings.PauseOnFocusLoss);
        Assert.False(settings.FullScreen);
        settings.FullScreen = true;
        // Opens a second store on the same folder with no save call in between, so setting
        // FullScreen must itself have written the file.
        var reread = new DesktopSettings(PreferencesStore.InFolder(Path.GetDirectoryName(host.Engine.Services.Require<PreferencesStore>().FilePath)!));
        Assert.True(reread.FullScreen);
    }
}
