/*
 * Follows the player's way between levels, menus, the cartoon and the ending by pressing the real
 * buttons and checking the scene that loads. Progress is arranged by writing passes into the
 * stored record, and the result panel or chamber menu then reads it to decide what is open. Small
 * stub levels stand under real scene names where the content of a level does not matter, while
 * other tests use the authored scenes. Button presses request a load that the following step
 * carries out. A helper class makes a reduced copy of the content for the case of a missing level.
 */
using Nestward.Level;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

public sealed class NavigationTests
{
    /// <summary>
    /// Includes the popup interface, because the result panel and its buttons live there.
    /// </summary>
    private const string LevelScene =
        "objects:\n  - name: LevelManager\n    components: [LevelManager]\n  - template: popup_level_interface\n";

    /// <summary>Stands in for levels not authored yet, so loads of them can be followed.</summary>
    private const string StubLevel = "objects:\n  - name: LevelManager\n    components: [LevelManager]\n";

    /// <summary>
    /// Takes a level counted from 0, so Pass(0) passes level 1. The update call publishes the
    /// change after the record has been edited in place.
    /// </summary>
    private static void Pass(uint level, uint flies = 0)
    {
        ref var d = ref GameState.Instance.Record.levelData[0, level];
        d.isPassed = true;
        d.flyBonus = flies;
        GameState.Instance.OnDataUpdated();
    }

    /// <summary>
    /// Takes level numbers counted from 1, as in scene names, unlike Pass.
    /// </summary>
    private static GameHost Host(params int[] stubLevels)
    {
        var host = Hosts.Create();
        foreach (var n in stubLevels) host.Content.AddInlineScene($"chamber_1_level_{n}", StubLevel);
        return host;
    }

    /// <summary>Plays level <paramref name="number"/> (from 1) to its result and returns the result panel's buttons.</summary>
    private static (Button Menu, Button Reload, Button Next) Result(GameHost host, int number, bool passed)
    {
        host.LoadSceneFromYaml(LevelScene, $"chamber_1_level_{number}");
        host.Step();
        var manager = host.Get<LevelManager>("LevelManager");
        // The pass is recorded before the end animation is reported as shown, so the panel opens
        // with the outcome and the new unlock already stored.
        if (passed) manager.LevelPassed();
        manager.OnLevelEndAnimationShown();
        host.Step();
        var buttons = host.Find("Buttons");
        Button B(string name) => buttons.FindChild(name)!.GetComponent<Button>()!;
        return (B("ButtonMenu"), B("ButtonReload"), B("ButtonNext"));
    }

    [Theory]
    [InlineData(30, "", true, true)]             // the last level passed: next opens the ending
    [InlineData(30, "", false, false)]           // the last level failed: no next
    [InlineData(3, "1,2", false, false)]         // a failed first try: level 4 still locked
    [InlineData(3, "1,2,3", false, true)]        // a failed retry after a pass
    [InlineData(3, "1,2", true, true)]           // the pass just stored unlocks the next
    [InlineData(5, "1,2,3,4", true, false)]      // the next level is not built (left out of this copy of the content)
    public void Next_is_offered_only_for_an_unlocked_built_level_within_the_chamber(int number, string passedBefore, bool passed, bool next)
    {
        // Disposal runs in reverse order, so the host goes before the content folder it reads from
        // is deleted. In the other cases this is null, which using accepts.
        using var content = number == 5 ? new ContentCopy("scenes/chamber_1_level_6.yaml") : null;
        using var host = content == null ? Host(4, 30) : Hosts.Create(o => o.ContentRoot = content.Root);
        if (content != null) host.Content.AddInlineScene("chamber_1_level_5", StubLevel);
        // The list holds level numbers from 1, so "1,2" becomes Pass(0) and Pass(1).
        foreach (var l in passedBefore.Split(',', StringSplitOptions.RemoveEmptyEntries)) Pass(uint.Parse(l) - 1);
        // Passes levels 1 to 29, leaving the last to the run itself.
        if (number == 30) for (uint l = 0; l < 29; l++) Pass(l);
        var (menu, reload, nextButton) = Result(host, number, passed);
        Assert.Equal(next, nextButton.Interactable);
        Assert.True(menu.Interactable && reload.Interactable);
    }

    /// <summary>
    /// The stub levels contain no popups, so finding PopupController after a load shows that
    /// level_ui was added beside the level. The menu has to come up without it.
    /// </summary>
    [Theory]
    [InlineData("ButtonMenu", "chamber_1_menu", null)]
    [InlineData("ButtonReload", "chamber_1_level_3", "level_ui")]
    [InlineData("ButtonNext", "chamber_1_level_4", "level_ui")]
    public void The_result_buttons_load_the_menu_the_same_level_or_the_next(string button, string scene, string? added)
    {
        using var host = Host(3, 4);
        // Levels 1 and 2 are passed here and level 3 by the result, which unlocks level 4 for the
        // next button.
        Pass(0); Pass(1);
        var b = Result(host, 3, passed: true);
        (button switch { "ButtonMenu" => b.Menu, "ButtonReload" => b.Reload, _ => b.Next }).OnSubmit();
        host.Step();
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(added != null, host.Engine.Find("PopupController") != null);
    }

    /// <summary>
    /// The 29 earlier levels hold 2 flies each and the last is passed with none, so the banner
    /// reads 29 × 2 = 58 out of 30 × 3 = 90.
    /// </summary>
    [Fact]
    public void After_the_last_level_next_opens_the_ending_which_leads_to_the_chamber_menu_showing_it_complete()
    {
        using var host = Host(30);
        for (uint l = 0; l < 29; l++) Pass(l, 2);
        var b = Result(host, 30, passed: true);
        b.Next.OnSubmit();
        host.Step();
        Assert.Equal("chamber_1_ending", host.Engine.Scenes.ActiveSceneName);
        host.StepSeconds(0.5f);
        host.Engine.Find("Ending")!.GetComponent<EndingController>()!.LoadChamberMenu();
        host.Step(2);
        Assert.Equal("chamber_1_menu", host.Engine.Scenes.ActiveSceneName);
        var banner = host.Find("ChamberComplete").FindChild("Banner")!;
        Assert.True(banner.ActiveSelf);
        Assert.Equal("58 / 90", banner.FindChild("Flies")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Uses the authored level and its recorded solution instead of a stub, so the pass, the end
    /// animation and the panel come from actual play.
    /// </summary>
    [Fact]
    public void The_authored_last_level_played_home_offers_next_and_it_opens_the_ending()
    {
        using var host = new GameHost(GameSetup.HostOptions());
        for (uint l = 0; l < 29; l++) Pass(l, 3);
        var path = Path.Combine(GameHost.FindContentRoot(), "solutions", "chamber_1_level_30.yaml");
        var result = SolutionRun.Replay(host, Solution.Load(path, "chamber_1_level_30"));
        Assert.True(result.Passed && result.EndShown);
        host.Step();
        var next = host.Find("Buttons").FindChild("ButtonNext")!.GetComponent<Button>()!;
        Assert.True(next.Interactable);
        next.OnSubmit();
        host.Step();
        Assert.Equal("chamber_1_ending", host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Even 87 flies do not bring up the banner while level 30 is unpassed.
    /// </summary>
    [Fact]
    public void The_chamber_menu_shows_no_completion_while_a_level_is_left()
    {
        using var host = Hosts.Create();
        for (uint l = 0; l < 29; l++) Pass(l, 3);
        host.LoadScene("chamber_1_menu");
        host.Step(2);
        Assert.False(host.Find("ChamberComplete").FindChild("Banner")!.ActiveSelf);
    }

    /// <summary>
    /// Reads a menu button's visible state. The marks are three consecutive children starting at
    /// FirstFlyMarkChild, told apart by sprite name, so two earned flies read "xx.". Reordering the
    /// button's children changes what this reads.
    /// </summary>
    private static (bool Interactable, bool Lock, bool Number, string Marks) LevelButton(GameHost host, int n)
    {
        var o = host.Find($"Level{n}");
        var marks = string.Concat(Enumerable.Range(MenuButtonScript.FirstFlyMarkChild, 3)
            .Select(i => o.Transform.GetChild(i).Object.GetComponent<Image>()!.Sprite!.Name == "fly_mark_earned" ? "x" : "."));
        return (o.GetComponent<MenuButtonScript>()!.IsUnlocked, o.FindChild("Lock")!.ActiveSelf, o.FindChild("Number")!.ActiveSelf, marks);
    }

    [Fact]
    public void A_new_game_opens_only_level_1_and_a_pass_with_two_flies_opens_level_2_and_marks_level_1()
    {
        using (var host = Host(2))
        {
            host.LoadScene("chamber_1_menu");
            host.Step();
            Assert.Equal((true, false, true, "..."), LevelButton(host, 1));
            for (int n = 2; n <= 30; n++) Assert.Equal((false, true, false, "..."), LevelButton(host, n));
            Assert.Equal("0", host.Find("TotalFlyes").FindChild("Quantity")!.GetComponent<Text>()!.Value);
        }
        // A second host is needed because the first menu was already built from an empty record.
        using (var host = Host(2))
        {
            Pass(0, flies: 2);
            host.LoadScene("chamber_1_menu");
            host.Step();
            Assert.Equal((true, false, true, "xx."), LevelButton(host, 1));
            Assert.Equal((true, false, true, "..."), LevelButton(host, 2));
            Assert.Equal((false, true, false, "..."), LevelButton(host, 3));
            Assert.Equal("2", host.Find("TotalFlyes").FindChild("Quantity")!.GetComponent<Text>()!.Value);

            host.Find("Level2").GetComponent<Button>()!.OnSubmit();
            host.Step();
            Assert.Equal("chamber_1_level_2", host.Engine.Scenes.ActiveSceneName);
            Assert.NotNull(host.Engine.Find("PopupController"));
        }
    }

    [Fact]
    public void An_unlocked_level_that_is_not_built_yet_stays_locked_in_the_menu()
    {
        using var host = Hosts.Create();
        // Passing every level before the first one without a scene unlocks it by the rule.
        int first = Enumerable.Range(1, 30).FirstOrDefault(n => !host.Content.HasScene($"chamber_1_level_{n}"));
        if (first == 0) return; // every level is built
        // Passes every level below the first missing one: if that were level 12, indices 0 to 10
        // would be passed.
        for (int i = 0; i < first - 1; i++) Pass((uint)i);
        host.LoadScene("chamber_1_menu");
        host.Step();
        Assert.Equal((false, true, false, "..."), LevelButton(host, first));
    }

    /// <summary>
    /// Two flies are stored for level 1 but the template has a single mark. Loading the scene
    /// succeeds, and the error comes when the first step starts the button; it must name the object
    /// and the number of marks found.
    /// </summary>
    [Fact]
    public void More_stored_flies_than_marks_is_a_scene_error_naming_the_button()
    {
        using var host = Hosts.Create();
        host.AddTemplate("one_mark_button",
            "name: B\ncomponents: [RectTransform, Button, MenuButtonScript]\nchildren:\n" +
            "  - { name: Number, components: [RectTransform, Text: { value: \"1\" }] }\n  - { name: Lock, components: [RectTransform] }\n" +
            "  - { name: Fly1, components: [RectTransform, Image] }\n");
        Pass(0, flies: 2);
        host.LoadSceneFromYaml("objects:\n  - template: one_mark_button\n", "chamber_1_menu");
        var e = Assert.Throws<ContentException>(() => host.Step());
        Assert.Contains("B", e.Message);
        Assert.Contains("1 fly marks", e.Message);
    }

    [Fact]
    public void A_press_in_the_cartoon_starts_the_first_level_with_its_interface()
    {
        using var host = Hosts.Create();
        host.LoadScene("chamber_1_cartoon");
        host.StepSeconds(2f);
        // Two seconds without input must leave the cartoon in place, so the later change is owed
        // to the press.
        Assert.Equal("chamber_1_cartoon", host.Engine.Scenes.ActiveSceneName);
        host.Input.MousePosition = new System.Numerics.Vector2(500, 500);
        host.Input.SetMouseButton(0, true);
        // The press and the release each get steps of their own, so the game sees the button held
        // and then let go.
        host.Step(2);
        host.Input.SetMouseButton(0, false);
        host.Step(2);
        Assert.Equal("chamber_1_level_1", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Find("PopupController"));
    }
}

/// <summary>A throwaway copy of the repository's content without the named files.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// Names to leave out are relative to the content root and use forward slashes, such as
    /// scenes/chamber_1_level_6.yaml. They are compared exactly, so a misspelled name is copied
    /// along without any error.
    /// </summary>
    public ContentCopy(params string[] leaveOut)
    {
        var from = GameHost.FindContentRoot();
        Root = Path.Combine(Directory.CreateTempSubdirectory("nestward-content-").FullName, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Windows returns backslashes here, which would never match the names passed in.
            var rel = Path.GetRelativePath(from, file).Replace('\\', '/');
            if (leaveOut.Contains(rel)) continue;
            var to = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }
    /// <summary>
    /// Root is a content folder inside a unique temporary directory, so its parent is deleted to
    /// leave nothing behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Root)!, true);
}
