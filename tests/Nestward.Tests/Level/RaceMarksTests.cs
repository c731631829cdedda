/*
 * Checks the race times and marks in the two places that show them. The panel tests load a
 * manager, the popup template and a par, arrange a stored best with Store, play a run by stepping
 * the clock and calling the manager, and then read the panel's texts and active flags. The menu
 * test fills the record and the pars first and loads the chamber menu afterwards, again after each
 * change to the record. The last test covers pars that are refused at load.
 */
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>Times, "New best!" and clock marks on the result panel and in the chamber menu.</summary>
public sealed class RaceMarksTests
{
    /// <summary>
    /// Goes into the scene text below and comes back as "Par 0:05.00" on the panel, so the two must
    /// change together.
    /// </summary>
    private const float Par = 5f;
    private static readonly string Scene =
        "objects:\n  - name: LevelManager\n    components: [LevelManager]\n  - template: popup_level_interface\n" +
        $"  - name: LevelPar\n    components: [LevelPar: {{ par_time: {Par} }}]\n";

    /// <summary>
    /// Marks a level of the first chamber as passed, with the level counted from 0. The fields are
    /// written straight into the record, so OnDataUpdated has to follow to save them.
    /// </summary>
    private static void Store(uint level, uint flies, float time)
    {
        ref var d = ref GameState.Instance.Record.levelData[0, level];
        d.isPassed = true;
        d.flyBonus = flies;
        d.time = time;
        GameState.Instance.OnDataUpdated();
    }

    /// <summary>
    /// A missing child or Text component throws here and fails the test instead of yielding an
    /// empty text.
    /// </summary>
    private static string TextOf(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Text>()!.Value;

    [Theory]
    // stored flies/time (-1: never passed) | this run's flies and seconds | New best | clock mark
    [InlineData(-1, 0f, 3, 2f, true, true)]
    [InlineData(3, 1f, 3, 2f, false, true)]     // slower than the best: no new best, yet within par with every fly
    [InlineData(1, 1f, 2, 2f, true, false)]     // more flies beat a faster run; two flies earn no clock
    [InlineData(3, 10f, 3, 6f, true, false)]    // faster, but over par
    [InlineData(2, 1f, 1, 0.5f, false, false)]  // fewer flies never win, however fast
    public void The_result_panel_shows_the_times_the_new_best_and_the_clock_mark(int storedFlies, float storedTime, int flies, float seconds, bool newBest, bool clock)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
        if (storedFlies >= 0) Store(2, (uint)storedFlies, storedTime);
        host.Step();
        var manager = host.Get<LevelManager>(SceneNames.LevelManager);
        host.StepSeconds(seconds);
        for (int i = 0; i < flies; i++) manager.OnFlyEaten();
        manager.LevelPassed();
        // The panel is filled and shown by the end of the animation, so the pass must be recorded
        // before these two calls. The second that follows gives the popup time to appear.
        manager.OnLevelEndAnimationStarted();
        manager.OnLevelEndAnimationShown();
        host.StepSeconds(1f);

        var times = host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/LevelResult/ResultPopup/RaceTimes")!;
        // A new best is this run's own time, otherwise the stored one stands. With 3 flies in 1 s
        // stored, a run of 3 flies in 2 s must still show the 1 s.
        float best = newBest ? manager.data.time : storedTime;
        Assert.Equal($"Time {RaceTime.Format(manager.data.time)}", TextOf(times, "RunTime"));
        Assert.Equal($"Best {RaceTime.Format(best)}", TextOf(times, "BestTime"));
        Assert.Equal("Par 0:05.00", TextOf(times, "ParTime"));
        Assert.Equal(newBest, times.FindChild("NewBest")!.ActiveSelf);
        if (newBest) Assert.Equal("New best!", TextOf(times, "NewBest"));
        Assert.Equal(clock, times.FindChild("ClockMark")!.ActiveSelf);
        Assert.Equal(best, GameState.Instance[0, 2].Time);

        // The panel is already open, so this shows that its texts follow a change of language
        // without being opened again.
        GameState.Instance.SelectedLanguage = LanguageCode.Russian;
        Assert.StartsWith("Рекорд ", TextOf(times, "BestTime"));
    }

    [Theory]
    [InlineData(-1, 0f)] // never passed: no best to show
    [InlineData(3, 1f)]  // the stored best stays the best shown
    public void After_a_run_with_help_the_panel_says_assisted_with_no_new_best_or_clock_mark(int storedFlies, float storedTime)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
        if (storedFlies >= 0) Store(2, (uint)storedFlies, storedTime);
        host.Step();
        // One extra air jump is enough to make the run count as assisted. The run itself, 3 flies
        // in about 2 s, would otherwise earn both a new best and a clock mark.
        AssistSettings.Of(host.Engine).ExtraAirJumps = 1;
        var manager = host.Get<LevelManager>(SceneNames.LevelManager);
        host.StepSeconds(2f);
        for (int i = 0; i < 3; i++) manager.OnFlyEaten();
        manager.LevelPassed();
        manager.OnLevelEndAnimationStarted();
        manager.OnLevelEndAnimationShown();
        host.StepSeconds(1f);

        var times = host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/LevelResult/ResultPopup/RaceTimes")!;
        Assert.Equal("Assisted", TextOf(times, "Assisted"));
        Assert.True(times.FindChild("RunTime")!.ActiveSelf);
        Assert.False(times.FindChild("NewBest")!.ActiveSelf);
        Assert.False(times.FindChild("ClockMark")!.ActiveSelf);
        // With nothing stored beforehand there must be no best line at all, which shows that the
        // assisted time was not taken as a best.
        Assert.Equal(storedFlies >= 0, times.FindChild("BestTime")!.ActiveSelf);
        if (storedFlies >= 0) Assert.Equal($"Best {RaceTime.Format(storedTime)}", TextOf(times, "BestTime"));
        GameState.Instance.SelectedLanguage = LanguageCode.German;
        Assert.Equal("Mit Hilfe", TextOf(times, "Assisted"));
        GameState.Instance.SelectedLanguage = LanguageCode.English;
    }

    [Fact]
    public void A_failed_run_shows_no_times()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
        host.Step();
        var manager = host.Get<LevelManager>(SceneNames.LevelManager);
        // The level ends without LevelPassed having been called, and that alone makes the run a
        // failed one.
        manager.OnLevelEndAnimationStarted();
        manager.OnLevelEndAnimationShown();
        host.StepSeconds(1f);
        var times = host.Engine.Find("LevelInterface")!.FindChild("PopupCanvas/PopupController/LevelResult/ResultPopup/RaceTimes")!;
        Assert.All(new[] { "RunTime", "BestTime", "ParTime", "NewBest", "ClockMark", "Assisted" }, c => Assert.False(times.FindChild(c)!.ActiveSelf, c));
    }

    [Fact]
    public void The_chamber_menu_shows_best_times_clock_marks_and_once_all_is_passed_the_total()
    {
        using var host = Hosts.Create();
        var race = RacePreferences.Of(host.Engine);
        Store(0, 3, 12.5f);
        // 12.5 s is within the par of 15 s and all three flies were eaten, so this is the one
        // level here that earns a clock.
        race.SetPar(0, 0, 15f);
        Store(1, 2, 9f);            // two flies: no clock, however fast
        race.SetPar(0, 1, 14f);
        Store(2, 3, 30f);           // no par seen yet: no clock
        host.LoadScene("chamber_1_menu");
        host.Step(2);

        (bool Time, string Text, bool Clock) Button(int n)
        {
            // Buttons count from 1 and Store from 0, so Button(1) shows what Store(0, ...) wrote.
            var o = host.Find($"Level{n}");
            var t = o.FindChild(LevelButtonRace.BestTimeName)!;
            return (t.ActiveSelf, t.GetComponent<Text>()!.Value, o.FindChild(LevelButtonRace.ClockMarkName)!.ActiveSelf);
        }
        Assert.Equal((true, "0:12.50", true), Button(1));
        Assert.Equal((true, "0:09.00", false), Button(2));
        Assert.Equal((true, "0:30.00", false), Button(3));
        Assert.False(Button(4).Time);
        Assert.False(Button(4).Clock);
        var summary = host.Find("RaceSummary");
        // Counts clock marks, not passes: three levels are passed by now, but only the first has
        // its clock.
        Assert.Equal("1 / 30", TextOf(summary, "Count"));
        Assert.False(summary.FindChild("TotalTime")!.ActiveSelf);

        // Fills the remaining 27 levels, indices 3 to 29, so that all thirty are passed. They have
        // no flies, which does not keep the total from showing.
        for (uint l = 3; l < 30; l++) Store(l, 0, 10f);
        host.LoadScene("chamber_1_menu");
        host.Step(2);
        summary = host.Find("RaceSummary");
        Assert.True(summary.FindChild("TotalTime")!.ActiveSelf);
        // The sum is 12.5 + 9 + 30 + 270 = 321.5 s.
        Assert.Equal($"All levels {RaceTime.Format(12.5f + 9f + 30f + 27 * 10f)}", TextOf(summary, "TotalTime"));

        // A level passed only with help has no time: no time on its button, and no total.
        Store(4, 3, 0f);
        host.LoadScene("chamber_1_menu");
        host.Step(2);
        Assert.Equal((false, false), (Button(5).Time, Button(5).Clock));
        Assert.False(host.Find("RaceSummary").FindChild("TotalTime")!.ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_par_that_is_no_time_stops_the_load_naming_the_field(string par)
    {
        using var host = Hosts.Create();
        // A par must be above zero. The check runs while the scene loads, so the exception comes
        // out of the load call and no step is needed.
        var bad = Assert.Throws<Nestward.Platform.Content.ContentException>(() =>
            host.LoadSceneFromYaml($"objects:\n  - name: LevelPar\n    components: [LevelPar: {{ par_time: {par} }}]\n", "chamber_1_level_3"));
        Assert.Contains("par_time", bad.Message);
        Assert.Contains("LevelPar", bad.Message);
    }
}
