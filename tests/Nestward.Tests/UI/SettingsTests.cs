/*
 * Tests the settings side of the game through a hosted engine: the audio switches against
 * GameState, key rebinding against ControlBindings, and desktop options against PreferencesStore.
 * Each test acts through one object and then reads the result back through another, so a value
 * must really reach the shared state or store to pass.
 */
using Nestward.Input;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class per test, so each test gets its own host, disposed
    /// afterwards.
    /// </summary>
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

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
        // Subscribed before the first step, so a write made while the switches pick up their
        // stored values would also raise the final count.
        state.dataUpdated.Add(() => updates++);
        host.Step();
        var music = host.Get<ToggleButton>("ButtonMusic");
        var sound = host.Get<ToggleButton>("ButtonSound");
        Assert.True(music.isOn);
        int calls = 0;
        music.onToggled.Add(_ => calls++);

        state.SoundsEnabled = false;
        Assert.False(sound.isOn);
        // Changing the state moves the switch without raising onToggled.
        Assert.Equal(0, calls);

        music.InternalToggle();
        Assert.False(state.MusicEnabled);
        Assert.Equal(1, calls);
        // One update comes from the SoundsEnabled assignment and one from the music toggle.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void Rebinding_refuses_a_taken_or_reserved_key_and_reset_restores_the_defaults()
    {
        var prefs = host.Engine.Services.Require<PreferencesStore>();
        Assert.Equal(new RebindRefusal(RebindProblem.UsedByOther, Key.A, "left"), KeyRebinding.Rebind(prefs, "jump", 0, Key.A));
        Assert.Equal(RebindProblem.Reserved, KeyRebinding.Rebind(prefs, "jump", 0, Key.F11)?.Problem);
        // Both refusals must leave the stored binding untouched.
        Assert.Equal(ControlBindings.Defaults.Jump.Keys, ControlBindings.Load(prefs).Jump.Keys);

        // A null result means the key was accepted; only the key slot changes, and the pad binding
        // keeps its default.
        Assert.Null(KeyRebinding.Rebind(prefs, "jump", 0, Key.J));
        Assert.Equal(Key.J, ControlBindings.Load(prefs).Jump.Keys[0]);
        Assert.Equal(ControlBindings.Defaults.Jump.Pad, ControlBindings.Load(prefs).Jump.Pad);

        KeyRebinding.ResetToDefaults(prefs);
        Assert.Equal(ControlBindings.Defaults.Jump.Keys, ControlBindings.Load(prefs).Jump.Keys);
    }

    [Fact]
    public void Desktop_settings_live_in_the_preferences_store_and_pausing_on_focus_loss_starts_on()
    {
        var settings = DesktopSettings.Of(host.Engine);
        Assert.True(settings.PauseOnFocusLoss);
        Assert.False(settings.FullScreen);
        settings.FullScreen = true;
        // A second store opened on the same folder must see the value, with no save call in
        // between.
        var reread = new DesktopSettings(PreferencesStore.InFolder(Path.GetDirectoryName(host.Engine.Services.Require<PreferencesStore>().FilePath)!));
        Assert.True(reread.FullScreen);
    }
}
