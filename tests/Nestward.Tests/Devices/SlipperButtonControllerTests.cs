/*
 * Checks the button that switches a level's slippers off: when it is locked, what a click does and
 * when its tip appears. Load puts a bare LevelManager in a scene named after the level and adds
 * the real level interface over it. The tests then press the button through OnSubmit and read the
 * result from the LevelManager and the button's children.
 */
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.UI;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class SlipperButtonControllerTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A level of the given number with the real level interface on top.</summary>
    private (Button button, LevelManager level) Load(int levelNumber)
    {
        // The level number reaches the code under test through the scene name: chamber_1_level_7
        // counts as level index 6, the first unlocked one.
        host.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
            """, $"chamber_1_level_{levelNumber}");
        // Loading additively keeps the LevelManager scene alive beside the interface; a plain load
        // would replace it.
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step();
        return (host.Get<Button>("SlipperButton"), host.Get<LevelManager>("LevelManager"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]     // level index 5: the last locked one
    [InlineData(7, false)]    // level index 6
    [InlineData(19, false)]
    public void The_button_is_locked_with_its_disabled_look_in_the_first_six_levels_only(int levelNumber, bool locked)
    {
        var (button, level) = Load(levelNumber);
        Assert.Equal(!locked, button.Interactable);
        Assert.Equal(locked ? "btn_slipper_locked" : null, button.SpriteState.DisabledSprite?.Name);
        // Submitted in the locked cases too, where the press must leave slippersDisabled false.
        button.OnSubmit();
        Assert.Equal(!locked, level.slippersDisabled);
    }

    [Fact]
    public void A_click_switches_the_slipper_off_shows_the_mark_and_locks_the_button()
    {
        var (button, level) = Load(7);
        int raised = 0;
        level.SlipperDisabled.Add(() => raised++);
        var mark = host.Find("SlipperButton").FindChild(SlipperButtonController.ActivatedMarkName)!;
        Assert.False(mark.ActiveSelf);
        button.OnSubmit();
        Assert.True(level.slippersDisabled);
        Assert.True(mark.ActiveSelf);
        Assert.False(button.Interactable);
        // The first press locked the button, so this one must not raise the event again and the
        // count stays at 1.
        button.OnSubmit();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_first_time_the_button_can_be_pressed_it_says_what_it_does_for_a_few_seconds_and_never_again()
    {
        // A store in a folder of its own starts with no record of the tip, and it has to be in
        // place before the first Load. The later loads share it, which is how level 8 knows that
        // level 7 showed the tip.
        var prefs = Nestward.Platform.Storage.PreferencesStore.InFolder(Path.Combine(host.DataDirectory, "tip"));
        host.Engine.Services.Set(prefs);
        Load(3);                                  // locked: nothing to explain yet
        Assert.False(host.Find("SlipperButton").FindChild("Tip")!.ActiveSelf);
        Load(7);
        var tip = host.Find("SlipperButton").FindChild("Tip")!;
        Assert.True(tip.ActiveSelf);
        host.StepSeconds(SlipperButtonController.TipSeconds + 0.1f);
        Assert.False(tip.ActiveSelf);
        Load(8);
        Assert.False(host.Find("SlipperButton").FindChild("Tip")!.ActiveSelf);
    }
}
