/*
 * Checks when level loads open an interstitial card, and how the rewarded button reacts to a
 * card's result. Most schedule tests go through Loads, which loads a tiny level scene, learns from
 * the Recorder whether a card started, and ends it with a chosen AdResult. The rewarded tests load
 * a button scene wired to Counter and call Show and Complete on the service themselves. The
 * interval can arrive from a local HTTP server through RemoteConfigService, so tests that set or
 * read it wait for the fetch first.
 */
using Nestward.Ads;
using Nestward.Platform.Hosting;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.Services.RemoteConfig;
using Nestward.Platform.UI;
using Nestward.Tests.Support;

namespace Nestward.Tests.Ads;

/// <summary>The interstitial schedule and the rewarded button over the house-card service, with no card drawn.</summary>
[Collection(Serial.Name)]
public sealed class NotRewardedAdTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so host, server, recorded events and
    /// placement state start fresh each time.
    /// </summary>
    private readonly GameHost host = Hosts.Create();
    private readonly AdService ads;
    private readonly Recorder recorder = new();
    private readonly LocalHttpServer server = new();

    public NotRewardedAdTests()
    {
        // The address is set before any level loads, so that the fetch goes to the local server.
        host.Engine.RequireSystem<RemoteConfigService>().Settings.Url = server.Url;
        ads = host.Engine.RequireSystem<AdService>();
        ads.Enabled = true;
        // With no delay a placement refills within the frames stepped after a card, which leaves
        // the load count to decide when cards show. Tests about readiness raise the delay
        // themselves.
        ads.FillDelay = 0;
        ads.AddListener(recorder);
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    private sealed class Recorder : IAdListener
    {
        public readonly List<string> Events = new();
        public void OnAdReady(string p) => Events.Add("ready " + p);
        public void OnAdStarted(string p) => Events.Add("started " + p);
        public void OnAdError(string p, string m) => Events.Add("error " + p);
        public void OnAdFinished(string p, AdResult r) => Events.Add($"finished {p} {r}");
        /// <summary>
        /// Matches the whole "started" entry for one placement, so ready, error and finished
        /// events, or another placement's start, do not count as a show.
        /// </summary>
        public int Shows(string p) => Events.Count(e => e == "started " + p);
    }

    /// <summary>One level load: a scene whose object carries the scheduler, as every level scene does.</summary>
    private void LoadLevel()
    {
        host.LoadSceneFromYaml("objects:\n  - name: Ads\n    components: [NotRewardedAd]\n", "chamber_1_level_1");
        host.Step(2);
    }

    /// <summary>Loads levels until <paramref name="until"/>, finishing each card shown with <paramref name="answer"/>; the load numbers that opened a card.</summary>
    private List<int> Loads(int until, Func<int, AdResult> answer)
    {
        // Load numbers start at 1 on every call, while the scheduler's own count carries on from
        // earlier loads in the same test.
        var shownAt = new List<int>();
        for (int load = 1; load <= until; load++)
        {
            int before = recorder.Shows(AdPlacements.Interstitial);
            LoadLevel();
            // A start event added during this load is the only sign that a card opened; without
            // one there is nothing to complete.
            if (recorder.Shows(AdPlacements.Interstitial) == before) continue;
            shownAt.Add(load);
            ads.Complete(answer(load));
            // A completed placement is not ready again at once; these frames let it refill before
            // the next load asks for it.
            host.Step(2);
        }
        return shownAt;
    }

    /// <summary>
    /// Forty scenes each bring a scheduler object, yet a single component may be left at the end,
    /// or loads would be counted more than once.
    /// </summary>
    [Fact]
    public void With_the_interval_20_a_card_shows_at_load_20_and_then_at_40_only()
    {
        Assert.Equal(new[] { 20, 40 }, Loads(40, _ => AdResult.Finished));
        var kept = new List<NotRewardedAd>();
        host.Engine.FindComponents(kept);
        Assert.Single(kept);
    }

    /// <summary>
    /// A skip leaves the card due, so load 21 tries again; finishing that one restarts the count,
    /// and 21 + 20 gives 41.
    /// </summary>
    [Fact]
    public void A_skipped_card_is_tried_again_at_the_next_load()
    {
        Assert.Equal(new[] { 20, 21, 41 }, Loads(41, load => load == 20 ? AdResult.Skipped : AdResult.Finished));
    }

    [Fact]
    public void The_drawn_card_skipped_comes_back_at_the_first_load_after_the_placement_refills()
    {
        ads.CardTemplate = AdSettings.CardTemplate;
        ads.FillDelay = 1.5f;
        // Nineteen loads of two frames last only about 0.76 s, less than the 1.5 s fill, so the 2
        // s wait makes the placement ready before the load that is due.
        for (int i = 0; i < 19; i++) LoadLevel();
        host.StepSeconds(2f);
        LoadLevel(); // the 20th load
        Assert.Equal(AdPlacements.Interstitial, ads.Showing);
        var card = host.Get<HouseAdCard>("HouseAdCard");
        host.StepSeconds(3.5f);
        card.Skip();
        host.Step(2);
        Assert.Null(ads.Showing);
        Assert.False(host.Engine.Time.WorldHeld);
        // Longer than the 1.5 s refill, so the skipped card is both due and ready at the next
        // load.
        host.StepSeconds(2f);
        LoadLevel(); // the 21st: refilled, shown again
        Assert.Equal(AdPlacements.Interstitial, ads.Showing);
    }

    [Fact]
    public void Interval_0_switches_cards_off_while_loads_are_still_counted()
    {
        LoadLevel();
        // The fetch must end before the interval is set by hand, or a late answer could overwrite
        // the 0.
        host.Engine.RequireSystem<RemoteConfigService>().WaitForFetch(TimeSpan.FromSeconds(10));
        NotRewardedAd.Instance!.showAdAfterNReloads = 0;
        Assert.Empty(Loads(30, _ => AdResult.Finished));
        // One load before the switch plus thirty in Loads makes 31.
        Assert.Equal(31, NotRewardedAd.Instance!.LevelsLoadedSinceLastAd);
    }

    /// <summary>
    /// At load 20 about 40 frames have passed, short of the 45 needed, so the due card waits until
    /// about load 23; the range leaves room for a few frames either way. A second card would be due
    /// 20 loads later, past load 30, hence exactly one.
    /// </summary>
    [Fact]
    public void A_placement_not_ready_shows_nothing_and_the_card_comes_at_the_first_ready_load()
    {
        ads.FillDelay = 0.9f; // 45 frames of 0.02 s; a load takes two frames
        var shown = Loads(30, _ => AdResult.Finished);
        Assert.Single(shown);
        Assert.InRange(shown[0], 21, 25);
    }

    /// <summary>
    /// The hold is separate from TimeScale, which stays at 1: physics steps and level time stop
    /// while frames still run, and completing the card releases the world without waiting for a
    /// frame.
    /// </summary>
    [Fact]
    public void While_a_card_shows_the_world_is_held_and_the_game_pause_is_left_alone()
    {
        LoadLevel();
        ads.Show(AdPlacements.Interstitial);
        Assert.True(host.Engine.Time.WorldHeld);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        long steps = host.Engine.Time.PhysicsStepCount;
        float t = host.Engine.Time.TimeSinceLevelLoad;
        host.Step(10);
        Assert.Equal(steps, host.Engine.Time.PhysicsStepCount);
        Assert.Equal(t, host.Engine.Time.TimeSinceLevelLoad);
        ads.Complete(AdResult.Finished);
        Assert.False(host.Engine.Time.WorldHeld);
        host.Step(10);
        Assert.True(host.Engine.Time.PhysicsStepCount > steps);
    }

    [Theory]
    [InlineData(ConfigOrigin.Remote, "{\"showAdAfterNReloads\": 7}", 7)]
    [InlineData(ConfigOrigin.Remote, "{\"showAdAfterNReloads\": -5}", 0)] // negative means off, not a card at every load
    [InlineData(ConfigOrigin.Remote, "{}", 20)]                               // an absent key gives the default
    [InlineData(ConfigOrigin.Cached, "{\"showAdAfterNReloads\": 7}", 20)]  // the cache does not change the interval
    [InlineData(ConfigOrigin.Default, "{\"showAdAfterNReloads\": 7}", 20)] // nor do the defaults
    public void Only_a_remote_answer_sets_the_interval(ConfigOrigin origin, string body, int expected)
    {
        server.Body = body;
        LoadLevel();
        var remote = host.Engine.RequireSystem<RemoteConfigService>();
        remote.WaitForFetch(TimeSpan.FromSeconds(10));
        var ad = NotRewardedAd.Instance!;
        if (origin != ConfigOrigin.Remote)
        {
            // The server's answer has already been applied by now, so the interval is put back to
            // 20; it must still be 20 after a response of another origin.
            ad.showAdAfterNReloads = 20;
            ad.ApplyRemoteArgs(new RemoteConfigResponse(origin, "ok"));
        }
        Assert.Equal(expected, ad.showAdAfterNReloads);
    }

    /// <summary>
    /// The delayed answer lowers the interval from outside while the count stands at 5. Two more
    /// loads reach 7, so Loads reports 2, and seven more give 9.
    /// </summary>
    [Fact]
    public void A_remote_answer_after_some_loads_applies_from_the_next_load_without_resetting_the_count()
    {
        server.Body = "{\"showAdAfterNReloads\": 7}";
        server.Delay = TimeSpan.FromMilliseconds(300);
        Assert.Empty(Loads(5, _ => AdResult.Finished));
        host.Engine.RequireSystem<RemoteConfigService>().WaitForFetch(TimeSpan.FromSeconds(10));
        Assert.Equal(7, NotRewardedAd.Instance!.showAdAfterNReloads);
        Assert.Equal(5, NotRewardedAd.Instance!.LevelsLoadedSinceLastAd);
        Assert.Equal(new[] { 2, 9 }, Loads(9, _ => AdResult.Finished)); // loads 7 and 14 of the run
    }

    /// <summary>
    /// The raw string drops the indentation of its closing quotes from every line, so the YAML
    /// starts at column 0. Component and method names are plain text here and must match the
    /// Counter class below.
    /// </summary>
    private const string ButtonScene = """
        objects:
          - name: Reward
            components:
              - RectTransform
              - Image
              - Button
              - AdButton:
                  on_ad_finished: [{ target: /Counter, component: Counter, method: Finished }]
                  on_ad_skipped_or_failed: [{ target: /Counter, component: Counter, method: SkippedOrFailed }]
          - name: Counter
            components: [Counter]
        """;

    private (Button button, Counter counter) LoadButton()
    {
        host.LoadSceneFromYaml(ButtonScene, "chamber_1_level_3");
        host.Step();
        return (host.Get<Button>("Reward"), host.Get<Counter>("Counter"));
    }

    /// <summary>
    /// At 0.02 s a frame the 0.1 s fill takes about 5 frames: LoadButton steps one, so the button
    /// is still off, and ten more take it past the fill.
    /// </summary>
    [Fact]
    public void A_button_made_before_its_placement_is_ready_stays_off_until_ready()
    {
        ads.FillDelay = 0.1f;
        var (button, _) = LoadButton();
        Assert.False(button.Interactable);
        host.Step(10);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// Skipped and Failed share one callback list, so the logged warning is what tells them apart.
    /// The button is checked with no frame stepped after Complete, before the placement can refill.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Finished, 1, 0)]
    [InlineData(AdResult.Skipped, 0, 1)]
    [InlineData(AdResult.Failed, 0, 1)]
    public void The_rewarded_card_reports_through_the_lists_and_turns_the_button_off(AdResult result, int finished, int other)
    {
        var (button, counter) = LoadButton();
        host.Step(2);
        Assert.True(button.Interactable);
        using var log = Nestward.Platform.Core.Log.Capture();
        ads.Show(AdPlacements.Rewarded);
        ads.Complete(result);
        Assert.Equal((finished, other), (counter.finished, counter.skippedOrFailed));
        Assert.False(button.Interactable);
        Assert.Equal(result == AdResult.Failed, log.Contains(AdButton.FailedWarning));
    }

    /// <summary>
    /// No frame runs between the first Complete and the second Show, which is what makes the second
    /// one fail.
    /// </summary>
    [Fact]
    public void An_interstitial_ending_or_failing_never_reaches_the_rewarded_button()
    {
        var (button, counter) = LoadButton();
        host.Step(2);
        ads.Show(AdPlacements.Interstitial);
        ads.Complete(AdResult.Finished);
        ads.Show(AdPlacements.Interstitial); // not refilled yet: an error then a failed end, for "video" only
        Assert.Equal((0, 0), (counter.finished, counter.skippedOrFailed));
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Initialising_again_changes_nothing_and_a_destroyed_button_hears_nothing()
    {
        LoadButton();
        host.Step(2);
        // The baseline includes the recorder and the first button, so an equal count after the
        // reload means the old button left as the new one joined.
        int listeners = ads.ListenerCount;
        LoadButton(); // the old button goes with its scene; the new one registers once
        host.Step(2);
        Assert.Equal(listeners, ads.ListenerCount);
        Assert.True(ads.Initialized);
    }
}

/// <summary>Counts the rewarded button's callbacks in a test scene.</summary>
[Collection(Serial.Name)]
public sealed class Counter : Nestward.Platform.Core.Behaviour
{
    /// <summary>
    /// Both counts start at zero with each scene load, since the component is created anew with its
    /// scene.
    /// </summary>
    public int finished;
    public int skippedOrFailed;
    public void Finished() => finished++;
    public void SkippedOrFailed() => skippedOrFailed++;
}

[Collection(Serial.Name)]
public sealed class LevelScenesCountLoadsTests
{
    [Fact]
    public void Every_level_scene_brings_the_ad_scheduler_so_its_loads_count()
    {
        using var host = Nestward.Tests.Support.Hosts.Create();
        var scenes = Directory.GetFiles(Path.Combine(host.Content.Root, "scenes"), "chamber_1_level_*.yaml");
        // Without this check a pattern that matched no files would let the loop pass with nothing
        // loaded.
        Assert.NotEmpty(scenes);
        foreach (var file in scenes)
        {
            host.Engine.Scenes.LoadSceneNow(Path.GetFileNameWithoutExtension(file));
            var found = new List<NotRewardedAd>();
            host.Engine.FindComponents(found, includeInactive: true);
            Assert.True(found.Count >= 1, $"{Path.GetFileName(file)} has no NotRewardedAd (add '- template: ad_scheduler')");
        }
    }
}
