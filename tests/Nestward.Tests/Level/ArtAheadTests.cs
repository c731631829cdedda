/*
 * Checks that the likely next level's pictures are made while the player is in a menu or on the
 * result panel, that a level load waits for such work behind a loading screen but only up to a
 * limit, and that a host without drawing prepares nothing. The work runs in tasks outside the
 * frames, Content.Preparing and the sprite library's Ahead, so tests step the host to start it and
 * then await those tasks before looking at the library. Each await has a time limit, which makes
 * stuck work fail the test instead of hanging it.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>Where the player waits, the art of the level most likely next is made in the background.</summary>
public sealed class ArtAheadTests
{
    // Pictures only level 1, respectively only level 2, of the chamber shows.
    private const string LevelOneArt = "hanging_lamp";
    private const string LevelTwoArt = "boot";

    /// <summary>
    /// Just enough to pass a level and show the result; the test loads it under level 1's name,
    /// which makes level 2 the next one.
    /// </summary>
    private const string FixtureLevel =
        "objects:\n  - name: LevelManager\n    components: [LevelManager]\n  - template: popup_level_interface\n";

    /// <summary>
    /// Indexes start at zero: Pass(0) marks level 1 of chamber 1. Writing to the record alone tells
    /// nobody, so OnDataUpdated follows.
    /// </summary>
    private static void Pass(uint level)
    {
        GameState.Instance.Record.levelData[0, level].isPassed = true;
        GameState.Instance.OnDataUpdated();
    }

    /// <summary>
    /// The likely next level is level 1 until it is passed and level 2 afterwards, so the two
    /// pictures swap places between the rows.
    /// </summary>
    [Theory]
    [InlineData("main menu", false, LevelOneArt, LevelTwoArt)]
    [InlineData("chamber menu", false, LevelOneArt, LevelTwoArt)]
    [InlineData("chamber menu", true, LevelTwoArt, LevelOneArt)]
    [InlineData("result panel", true, LevelTwoArt, LevelOneArt)]
    public async Task Waiting_in_a_menu_or_on_the_result_makes_the_likely_next_level_ready(string where, bool levelOnePassed, string ready, string notMade)
    {
        using var host = Hosts.Create(o => o.Draw = true); // a host that paints, as the window does
        if (levelOnePassed) Pass(0);
        switch (where)
        {
            case "main menu":
                host.LoadScene("main_menu");
                // The main menu starts preparing only after this delay; the extra tenth of a
                // second carries the test past it.
                host.StepSeconds(Nestward.Menu.MainMenuScrollerScript.PrepareAfterSeconds + 0.1f);
                break;
            case "chamber menu":
                host.LoadScene("chamber_1_menu");
                host.Step();
                break;
            default:
                host.LoadSceneFromYaml(FixtureLevel, "chamber_1_level_1");
                host.Step();
                var manager = host.Get<LevelManager>("LevelManager");
                // Called by hand in this order, so the result appears without the level being
                // played.
                manager.LevelPassed();
                manager.OnLevelEndAnimationShown();
                host.Step();
                break;
        }
        var library = host.Engine.Services.Require<SpriteLibrary>();
        await host.Content.Preparing.WaitAsync(TimeSpan.FromSeconds(60));
        await library.Ahead.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(library.IsReady(ready), $"{ready} is not made");
        Assert.False(library.IsReady(notMade), $"{notMade} was made too");
        // The load then finds its art made: the same texture, nothing painted again.
        var texture = library.Get(ready)!.Texture;
        // A cache miss stands for a picture that had to be painted, so an equal count after the
        // load means no new work. Awaiting Ahead again first lets late painting show up in the
        // count.
        int painted = library.Cache!.Misses;
        host.LoadScene(ready == LevelOneArt ? "chamber_1_level_1" : "chamber_1_level_2");
        await library.Ahead.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Same(texture, library.Get(ready)!.Texture);
        Assert.Equal(painted, library.Cache.Misses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // art that never comes does not hold the load up for ever
    public async Task A_load_shows_the_loading_screen_first_its_progress_when_the_art_takes_long_then_loads(bool artArrives)
    {
        using var host = Hosts.Create(o => o.Draw = true);
        host.LoadScene("chamber_1_menu");
        host.Step();
        // Preparing cannot finish before this task does. In the second row it is never completed,
        // so the load has to give up waiting by itself.
        var gate = new TaskCompletionSource();
        host.Content.PrepareAhead += _ => gate.Task; // stands in for art that takes a while
        var screen = host.Find("SceneLoader").Transform.GetChild(0).Object;
        var progress = SceneTree.FindDescendant(screen, LevelLoaderScript.kProgressName)!;

        // Zero-based as well: chamber 0, level 1 is the scene chamber_1_level_2.
        LevelLoaderScript.Instance!.LoadLevel(0, 1);
        host.Step();
        Assert.True(screen.ActiveSelf);
        Assert.False(progress.ActiveSelf); // a quick load shows no bar
        Assert.Equal("chamber_1_menu", host.Engine.Scenes.ActiveSceneName);

        // Past the delay the bar appears, while the menu stays the active scene because the art is
        // still held back.
        host.StepSeconds(LevelLoaderScript.ProgressAfterSeconds + 0.1f);
        Assert.True(progress.ActiveSelf);
        Assert.InRange(progress.Transform.GetChild(0).Object.GetComponent<Platform.UI.Image>()!.FillAmount, 0f, 1f);
        Assert.Equal("chamber_1_menu", host.Engine.Scenes.ActiveSceneName);

        if (artArrives)
        {
            gate.SetResult();
            await host.Content.Preparing.WaitAsync(TimeSpan.FromSeconds(60));
            // The load's own wait ends a moment after; far fewer frames than the longest wait.
            for (int i = 0; i < 50 && host.Engine.Scenes.ActiveSceneName == "chamber_1_menu"; i++)
            {
                // Real time has to pass here, since the load's waiting task finishes outside the
                // stepped frames; the loop stops as soon as the scene changes.
                await Task.Delay(5);
                host.Step();
            }
        }
        else host.StepSeconds(LevelLoaderScript.MaxWaitSeconds);
        host.Step(2);
        Assert.Equal("chamber_1_level_2", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Find("PopupController")); // with its interface
    }

    /// <summary>
    /// Without the Draw option both tasks are already complete after a frame in the menu, and not
    /// even the cache folder is created.
    /// </summary>
    [Fact]
    public void Headless_runs_prepare_nothing()
    {
        using var host = Hosts.Create();
        host.LoadScene("chamber_1_menu");
        host.Step();
        var library = host.Engine.Services.Require<SpriteLibrary>();
        Assert.True(library.Ahead.IsCompleted && host.Content.Preparing.IsCompleted);
        Assert.False(LevelLoaderScript.PreparesAhead(host.Engine));
        Assert.False(Directory.Exists(library.Cache!.Folder));
    }
}
