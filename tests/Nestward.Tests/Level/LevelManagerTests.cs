/*
 * Checks how a level manager identifies its level, times and stores a run, relays the controls,
 * pauses the game and mirrors the hint state. Most tests start from Level, which loads a scene
 * holding just the manager and steps once so that it is running. They then call the manager as the
 * game would and compare its events, its own data and the stored record. The record is reached
 * through the static GameState.Instance and the audio pause through the static AudioListener, so
 * neither belongs to the manager under test.
 */
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

public sealed class LevelManagerTests
{
    private const string LevelScene = "objects:\n  - name: LevelManager\n    components: [LevelManager]\n";

    /// <summary>
    /// The scene name decides which level the manager takes itself to be. The default,
    /// chamber_1_level_7, is room 0, level 6, hence the Stored(0, 6) and [0, 6] further down.
    /// </summary>
    private static (GameHost Host, LevelManager Manager) Level(string scene = "chamber_1_level_7")
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(LevelScene, scene);
        host.Step();
        return (host, host.Get<LevelManager>("LevelManager"));
    }

    /// <summary>
    /// Returns a reference into the record's array, so an assignment through it changes the record
    /// directly and announces nothing; the caller has to call OnDataUpdated itself.
    /// </summary>
    private static ref LevelData Stored(uint room, uint level) => ref GameState.Instance.Record.levelData[room, level];

    /// <summary>
    /// Both numbers drop by one on the way from name to id: chamber_1_level_30 gives room 0, level
    /// 29.
    /// </summary>
    [Theory]
    [InlineData("chamber_1_level_7", 0u, 6u)]
    [InlineData("chamber_1_level_1", 0u, 0u)]
    [InlineData("chamber_1_level_30", 0u, 29u)]
    public void The_level_comes_from_the_scene_name_with_numbers_from_1(string scene, uint room, uint level)
    {
        var (host, manager) = Level(scene);
        using var _ = host;
        Assert.Equal((room, level), manager.LevelId);
    }

    /// <summary>
    /// Flies are compared first and time only breaks a tie. Against a stored 2 flies in 40 s, 3
    /// flies in 55 s win although slower, 2 flies in 30 s win on time, and 1 fly in 10 s loses
    /// although faster. A better result raises dataUpdated three times, any other pass once.
    /// </summary>
    public static TheoryData<uint, float, bool, uint, float, uint, float, int> Results => new()
    {
        // stored flies, time, passed; run flies, time; kept flies, time; saves
        { 2, 40, true, 3, 55, 3, 55, 3 },
        { 2, 40, true, 2, 30, 2, 30, 3 },
        { 2, 40, true, 2, 45, 2, 40, 1 },
        { 2, 40, true, 1, 10, 2, 40, 1 },
        { 0, 0, false, 0, 30, 0, 30, 3 }, // a first pass counts even without flies: its time is kept, not 0
        { 0, 0, true, 1, 20, 1, 20, 3 },  // a later pass with a fly stores both
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_pass_keeps_the_better_result_more_flies_then_the_shorter_time(
        uint storedFlies, float storedTime, bool passed, uint flies, float seconds, uint keptFlies, float keptTime, int saves)
    {
        var (host, manager) = Level();
        using var _ = host;
        ref var stored = ref Stored(0, 6);
        (stored.flyBonus, stored.time, stored.isPassed) = (storedFlies, storedTime, passed);
        GameState.Instance.OnDataUpdated(); // saves the arranged record, so the guarded reads accept it
        int updates = 0;
        // Subscribed after the arranging save above, so the count covers only what the run itself
        // causes.
        GameState.Instance.dataUpdated.Add(() => updates++);
        for (uint i = 0; i < flies; i++) manager.OnFlyEaten();
        // The step in Level has already moved the clock, so only the remainder is added and the
        // run ends at exactly the wanted number of seconds.
        host.Step(1, seconds - host.Engine.Time.TimeSinceLevelLoad);

        manager.LevelPassed();

        Assert.True(manager.data.isPassed);
        Assert.Equal(seconds, manager.data.time, 3);
        // The reference is taken afresh, so the checks read the array the record holds now, even
        // if the pass replaced it.
        stored = ref Stored(0, 6);
        Assert.True(stored.isPassed);
        Assert.Equal(keptFlies, stored.flyBonus);
        Assert.Equal(keptTime, stored.time, 3);
        Assert.Equal(saves, updates);
    }

    [Fact]
    public void Paused_time_does_not_count_toward_the_run()
    {
        var (host, manager) = Level();
        using var _ = host;
        host.Step(1, 10f);
        manager.gamePaused = true;
        host.Step(1, 50f);
        manager.gamePaused = false;
        manager.LevelPassed();
        // The 50 s spent paused are left out. What remains is the 10 s step plus the 0.02 s of the
        // first step made in Level.
        Assert.Equal(10f + 0.02f, manager.data.time, 3);
    }

    [Fact]
    public void Each_fly_raises_the_new_count()
    {
        var (host, manager) = Level();
        using var _ = host;
        var counts = new List<uint>();
        manager.FlyEaten.Add(counts.Add);
        for (int i = 0; i < 3; i++) manager.OnFlyEaten();
        // The event carries the running total, not the amount added.
        Assert.Equal(new uint[] { 1, 2, 3 }, counts);
        Assert.Equal(3u, manager.data.flyBonus);
    }

    [Fact]
    public void The_controls_become_events_and_releases_of_jump_go_nowhere()
    {
        var (host, manager) = Level();
        using var _ = host;
        var events = new List<string>();
        manager.leftRightButtonDirectionChanged.Add(d => events.Add("dir " + d));
        manager.jumpButtonPressed.Add(() => events.Add("jump"));
        manager.movementButtonPressed.Add(() => events.Add("moved"));

        manager.OnLeftRightButtonDirectionChanged(Direction.Left);
        manager.OnLeftRightButtonDirectionChanged(Direction.NotPressed);
        manager.OnJumpButtonStateChanged(true);
        manager.OnJumpButtonStateChanged(false);

        // A pressed direction raises its own event and then "moved"; NotPressed raises only the
        // direction event. A jump press gives "jump" and "moved", and its release adds nothing.
        Assert.Equal(new[] { "dir Left", "moved", "dir NotPressed", "jump", "moved" }, events);
    }

    [Fact]
    public void Pausing_twice_raises_once_and_time_stays_stopped_until_resumed()
    {
        var (host, manager) = Level();
        using var _ = host;
        // The audio flag and the time scale are sampled inside the callback, because only there
        // can the order of the event and the two changes be seen.
        var raised = new List<(bool Value, bool AudioPaused, float Scale)>();
        manager.GamePausedOnResumed.Add(v => raised.Add((v, AudioListener.Pause, host.Engine.Time.TimeScale)));

        manager.gamePaused = true;
        manager.gamePaused = true;
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(AudioListener.Pause);
        // Steps taken while paused must not set the clock running again.
        host.Step(3);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        manager.gamePaused = false;

        // Raised first, before the audio and the clock change.
        Assert.Equal(new[] { (true, false, 1f), (false, true, 0f) }, raised);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void A_level_loaded_while_the_previous_one_was_paused_starts_running_with_audio()
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("chamber_1_level_2", LevelScene);
        host.LoadSceneFromYaml(LevelScene, "chamber_1_level_1");
        host.Step();
        // The old manager is left paused and is never resumed, so the running clock and audio
        // found below must come from loading the next level.
        host.Get<LevelManager>("LevelManager").gamePaused = true;
        AudioListener.Pause = true; // as a popup would leave it
        host.Engine.Time.TimeScale = 0;

        host.Engine.Scenes.LoadScene("chamber_1_level_2");
        host.Step();
        Assert.Equal("chamber_1_level_2", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(host.Get<LevelManager>("LevelManager").gamePaused);
    }

    [Fact]
    public void The_slipper_can_be_switched_off_once_per_run()
    {
        var (host, manager) = Level();
        using var _ = host;
        int raised = 0;
        manager.SlipperDisabled.Add(() => raised++);
        Assert.False(manager.slippersDisabled);
        // The return value tells whether this call made the change: true the first time, false
        // after that, with no second event.
        Assert.True(manager.DisableSlipper());
        Assert.False(manager.DisableSlipper());
        Assert.True(manager.slippersDisabled);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Continues the objects list of LevelScene, so its indentation has to match that of the
    /// entries there. The loader is needed because switching the hint on reloads the level through
    /// it.
    /// </summary>
    private const string LevelWithLoader = LevelScene + "  - name: Loader\n    components: [LevelLoaderScript]\n";

    [Theory]
    [InlineData(HintActivationState.NotPurchased, HintActivationState.Activated, true)]
    [InlineData(HintActivationState.NotActivated, HintActivationState.Activated, true)]
    [InlineData(HintActivationState.Activated, HintActivationState.NotActivated, false)]
    [InlineData(HintActivationState.NotPurchased, HintActivationState.NotActivated, false)]
    public void The_stored_hint_state_is_mirrored_and_switching_it_on_reloads_the_level(HintActivationState from, HintActivationState to, bool reload)
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("level_ui", "objects:\n  - name: Canvas\n");
        // Set before the scene loads, so the manager starts out from this state and reports only
        // the later change.
        GameState.Instance[0, 6].HintActivationState = from;
        host.LoadSceneFromYaml(LevelWithLoader, "chamber_1_level_7");
        host.Step();
        var manager = host.Get<LevelManager>("LevelManager");
        var seen = new List<HintActivationState>();
        manager.HintActivationStateChanged.Add(seen.Add);

        GameState.Instance.MusicEnabled = !GameState.Instance.MusicEnabled; // another write: nothing to mirror
        GameState.Instance[0, 6].HintActivationState = to;
        host.Step();

        Assert.Equal(new[] { to }, seen);
        var scenes = host.Engine.Scenes.LoadedScenes.Select(s => s.Name).ToArray();
        Assert.Equal(reload ? new[] { "chamber_1_level_7", "level_ui" } : new[] { "chamber_1_level_7" }, scenes);
        // A reload keeps the scene name but builds a new manager, so comparing the two instances
        // is what tells a reload from a level left alone.
        Assert.Equal(reload, host.Find("LevelManager").GetComponent<LevelManager>() != manager);
    }
}
