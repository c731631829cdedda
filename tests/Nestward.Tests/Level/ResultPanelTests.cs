using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.Level;

/// <summary>The level interface as the game builds it: a level manager under the real popup template.</summary>
public sealed class ResultPanelTests
{
    private const string Scene =
        "objects:\n  - name: LevelManager\n    components: [LevelManager]\n  - template: popup_level_interface\n";

    private sealed class Level : IDisposable
    {
        public readonly GameHost Host = Hosts.Create();
        public readonly LevelManager Manager;

        public Level()
        {
            Host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
            Host.Step();
            Manager = Host.Get<LevelManager>("LevelManager");
        }

        public SceneObject Panel => Host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/LevelResult/ResultPopup")!;

        public bool Shows(string child) => Panel.FindChild(child)!.ActiveSelf;

        /// <summary>Opacity of each image of a row, as "1" or "0", slots first.</summary>
        public static string Alphas(SceneObject row)
        {
            var images = new List<Image>();
            row.GetComponentsInChildren(images, true);
            return string.Concat(images.Select(i => i.Color.A > 0.5f ? "1" : "0"));
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(true, 2, "SuccessBug,SuccessText", "DiedBug,FailText", "111110")]
    [InlineData(true, 0, "SuccessBug,SuccessText", "DiedBug,FailText", "111000")]
    [InlineData(true, 3, "SuccessBug,SuccessText", "DiedBug,FailText", "111111")]
    [InlineData(false, 2, "DiedBug,FailText", "SuccessBug,SuccessText", "111000")]
    public void The_result_panel_shows_the_outcome_and_only_the_flies_of_a_pass(bool passed, int flies, string shown, string hidden, string flyAlphas)
    {
        using var level = new Level();
        for (int i = 0; i < flies; i++) level.Manager.OnFlyEaten();
        if (passed) level.Manager.LevelPassed();
        level.Manager.OnLevelEndAnimationStarted();
        level.Manager.OnLevelEndAnimationShown();
        level.Host.StepSeconds(1f);

        Assert.True(level.Panel.ActiveSelf);
        Assert.All(shown.Split(','), c => Assert.True(level.Shows(c), c));
        Assert.All(hidden.Split(','), c => Assert.False(level.Shows(c), c));
        Assert.Equal(flyAlphas, Level.Alphas(level.Panel.FindChild("FlyesBonus")!));
        // The ribbon's stars say the same: one lit for each fly the panel shows.
        var stars = string.Concat(new[] { "Star1", "Star2", "Star3" }.Select(n => level.Panel.FindChild("Ribbon/" + n)!.GetComponent<Image>()!.Sprite!.Name == "result_star_lit" ? "1" : "0"));
        Assert.Equal(flyAlphas[3..], stars);
        // Shown through the popup stack: the dark screen is up and the level holds still.
        Assert.True(level.Manager.gamePaused);
        Assert.True(level.Host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/DarkScreen")!.ActiveSelf);
        // The in-level parts went when the end animation started.
        var canvas = level.Host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas")!;
        Assert.False(canvas.FindChild("FlyRow")!.ActiveSelf);
        Assert.False(canvas.FindChild("PauseButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "111000")]
    [InlineData(1, "011100")]
    [InlineData(2, "001110")]
    [InlineData(3, "000111")]
    [InlineData(4, "000111")] // a fourth fly has no place in the row
    public void Each_eaten_fly_swaps_its_slot_for_its_picture_in_the_row(int flies, string alphas)
    {
        using var level = new Level();
        for (int i = 0; i < flies; i++) level.Manager.OnFlyEaten();
        Assert.Equal(alphas, Level.Alphas(level.Host.Engine.Find("FlyRow")!));
    }

    [Fact]
    public void The_back_key_opens_the_pause_popup_and_closes_it_again_with_the_pause_lasting_until_the_screen_fades()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("objects:\n  - name: LevelManager\n    components: [LevelManager]\n", "chamber_1_level_3");
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step();
        var manager = host.Get<LevelManager>("LevelManager");
        var controller = host.Get<PopupController>("PopupController");

        void Back() { host.Input.Press(Key.Escape); host.Step(); host.Input.Release(Key.Escape); host.Step(); }

        Back();
        Assert.Equal(new[] { "PausePopup", "DarkScreen" }, controller.visiblePopups.Select(p => p.Name));
        Assert.True(manager.gamePaused);
        host.StepSeconds(1f);
        Back();
        Assert.Empty(controller.visiblePopups);
        Assert.True(manager.gamePaused); // the dark screen is still fading out
        host.StepSeconds(1f);
        Assert.False(manager.gamePaused);
        Assert.False(host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/PausePopup")!.ActiveSelf);

        // Once the level has ended the pause button is gone, and the back key leaves for the menu.
        manager.OnLevelEndAnimationStarted();
        manager.OnLevelEndAnimationShown();
        host.StepSeconds(1f);
        Back();
        host.Step();
        Assert.Equal("chamber_1_menu", host.Engine.Scenes.ActiveSceneName);
    }
}
