/*
 * Tests how menu music, level music and interface clicks share one audio system across settings,
 * pauses and scene loads. The host's output is replaced by a memory one, and constant clips of
 * different levels let the peak of a few frames tell which sounds are playing. LoadMenu brings up
 * the main music manager, which outlives its scene, so tests load further scenes on top and
 * compare the same manager's playback position before and after.
 */
using Nestward.Audio;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Audio;

public sealed class MusicManagerTests : IDisposable
{
    /// <summary>
    /// Together with ClickLevel this gives a different sum for each combination: 0, 0.25, 0.5 or
    /// 0.75.
    /// </summary>
    private const float MusicLevel = 0.25f;
    private const float ClickLevel = 0.5f;

    private readonly GameHost host = Hosts.Create();
    private readonly MemoryAudioOutput output = new();

    public MusicManagerTests()
    {
        host.Engine.RequireSystem<AudioSystem>().Output = output;
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Flat(float level, float seconds = 30f) =>
        new("flat", Enumerable.Repeat(level, (int)(seconds * AudioMixer.SampleRate)).ToArray(), 1, AudioMixer.SampleRate);

    private const string MenuYaml = """
        objects:
          - name: Music
            components:
              - AudioSource: { loop: true }
              - MusicManager
          - name: Mute
            components: [MuteSoundsScript]
        """;

    private MusicManager LoadMenu(string name = "main_menu")
    {
        host.LoadSceneFromYaml(MenuYaml, name);
        // On a repeated load the surviving main manager is preferred over the copy in the new
        // scene. The first time there may be none yet, because it is set up by the step below, so
        // the scene's own object is used.
        var music = MusicManager.MainInstance ?? host.Get<MusicManager>("Music");
        var src = music.GetComponent<AudioSource>()!;
        // A surviving source keeps the clip it is playing; replacing it could disturb the position
        // that tests compare.
        src.Clip ??= Flat(MusicLevel);
        host.Step();
        return MusicManager.MainInstance!;
    }

    private float PeakOfNextFrames(int frames = 3)
    {
        // Without this the peak would include frames from before the change under test.
        output.Clear();
        host.Step(frames);
        return output.Peak(0, output.Frames);
    }

    [Theory]
    [InlineData(true, true, MusicLevel + ClickLevel)]
    [InlineData(false, true, MusicLevel)]
    [InlineData(true, false, ClickLevel)]
    [InlineData(false, false, 0f)]
    public void The_sound_switch_silences_clicks_but_not_music_and_the_music_switch_pauses_music(bool sounds, bool music, float expected)
    {
        var manager = LoadMenu();
        SoundManager.Instance.uiSound = Flat(ClickLevel, 1f);
        GameState.Instance.SoundsEnabled = sounds;
        GameState.Instance.MusicEnabled = music;
        SoundManager.Instance.PlayUISound();
        Assert.Equal(expected, PeakOfNextFrames(), 3);
        Assert.Equal(music, manager.MusicSource!.IsPlaying);
    }

    [Fact]
    public void Music_back_on_plays_again()
    {
        var manager = LoadMenu();
        GameState.Instance.MusicEnabled = false;
        host.Step();
        GameState.Instance.MusicEnabled = true;
        // Checked before another step, so the setting must act at once and not on the next update.
        Assert.True(manager.MusicSource!.IsPlaying);
        Assert.Equal(MusicLevel, PeakOfNextFrames(), 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, MusicLevel)]
    public void A_paused_level_silences_music_unless_it_ignores_the_pause_while_clicks_still_sound(bool ignorePause, float musicHeard)
    {
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Music
                components:
                  - AudioSource: { loop: true }
                  - MusicManager: { main_manager: false, ignore_pause: {{(ignorePause ? "true" : "false")}} }
            """, "chamber_1_level_3");
        host.Get<AudioSource>("Music").Clip = Flat(MusicLevel);
        SoundManager.Instance.uiSound = Flat(ClickLevel, 1f);
        host.Step();
        host.Get<Nestward.Level.LevelManager>("LevelManager").gamePaused = true;
        // Measured before the click starts, so this peak holds music alone; the click then adds
        // 0.5 on top of 0 or 0.25.
        Assert.Equal(musicHeard, PeakOfNextFrames(), 3);

        SoundManager.Instance.PlayUISound();
        Assert.Equal(musicHeard + ClickLevel, PeakOfNextFrames(), 3);
    }

    [Fact]
    public void Loading_the_first_scene_again_keeps_one_main_manager_and_does_not_restart_the_music()
    {
        var first = LoadMenu();
        host.Step(20);
        float position = first.MusicSource!.Time;
        Assert.True(position > 0.3f);

        LoadMenu();
        // Three steps follow the reload, counting the one in LoadMenu, so music that started over
        // could not pass the position reached in twenty.
        host.Step(2);
        Assert.Same(first, MusicManager.MainInstance);
        Assert.Single(host.Engine.AllObjects, o => o.GetComponent<MusicManager>() != null);
        Assert.True(first.MusicSource.Time > position, "the music went on rather than starting over");
    }

    [Fact]
    public void A_level_plays_its_music_hands_back_to_the_menu_music_at_its_end_and_leaving_does_not_restart_it()
    {
        var menu = LoadMenu();
        host.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: LevelMusic
                components:
                  - AudioSource: { loop: true }
                  - MusicManager: { main_manager: false }
                  - LevelMusicManager
            """, "chamber_1_level_2");
        var levelSource = host.Get<AudioSource>("LevelMusic");
        levelSource.Clip = Flat(MusicLevel);
        host.Step();
        Assert.True(levelSource.IsPlaying);
        Assert.False(menu.MusicSource!.IsPlaying);

        host.Get<Nestward.Level.LevelManager>("LevelManager").OnLevelEndAnimationShown();
        // The handover happens inside the call above, with no step in between: level music off,
        // menu music on.
        Assert.False(levelSource.IsPlaying);
        Assert.True(menu.MusicSource.IsPlaying);
        Assert.True(menu.activeState);
        host.Step(10);
        float position = menu.MusicSource.Time;

        // Two steps follow in all, against the ten already played, so a restart would leave Time
        // behind the saved position.
        LoadMenu();
        host.Step();
        Assert.True(menu.MusicSource.Time > position, "leaving the level did not restart the menu music");
    }

    [Fact]
    public void SoundManager_Instance_makes_one_from_its_template_once_and_it_ignores_the_pause()
    {
        // An empty scene holds no SoundManager, so the first use of Instance has to create it. The
        // step then lets it start, and a second read must not add another.
        host.LoadSceneFromYaml("objects: []", "empty");
        var made = SoundManager.Instance;
        host.Step();
        Assert.Same(made, SoundManager.Instance);
        Assert.Single(host.Engine.AllObjects, o => o.GetComponent<SoundManager>() != null);
        Assert.True(made.GetComponent<AudioSource>()!.IgnoreListenerPause);
        Assert.Equal("ui_click", made.uiSound?.Name);

        // The instance also has to survive a change of scene, as the main music manager does.
        host.LoadSceneFromYaml("objects: []", "empty2");
        Assert.Same(made, SoundManager.Instance);
    }
}
