/*
 * Tests the audio recipes in the real content folder and how scenes refer to them. One static
 * library lists the recipes, supplies a theory case for each and renders them for the level
 * checks. The scene tests instead install a library into a new GameHost and load YAML whose
 * AudioSource components name clips. Recipe and clip are compared too, because a host without
 * sound relies on the recipe alone for a clip's shape.
 */
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Audio;

/// <summary>The game's own sounds and songs: they load, and their renders meet the level bars.</summary>
public sealed class AudioContentTests
{
    /// <summary>Peaks stay at or under -1 dBFS, leaving headroom for overlapping sounds.</summary>
    private const float MaxPeakDb = -1f;
    /// <summary>
    /// The largest constant offset from zero allowed in a channel, in either direction. An offset
    /// uses up headroom and can click when a sound starts or stops.
    /// </summary>
    private const float MaxDc = 1e-3f;
    /// <summary>A seamless loop steps from its last sample to its first no more than its ordinary steps do.</summary>
    private const float MaxLoopJump = 1.5f;
    /// <summary>
    /// Music repeats, so a shorter song would soon be heard starting over.
    /// </summary>
    private const float MinSongSeconds = 60f;
    /// <summary>
    /// Applies to everything that is not music, including looping sounds, whose length is that of
    /// one pass.
    /// </summary>
    private const float MaxSoundSeconds = 3f;

    private static readonly AudioLibrary Library = new(new ContentDatabase(GameHost.FindContentRoot()));

    /// <summary>
    /// Cases come from the recipes found, so a new one is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in Library.Names()) data.Add(n);
        return data;
    }

    [Fact]
    public void Every_sound_the_game_uses_exists()
    {
        // Written out by hand because the theory below sees only recipes that exist and would not
        // notice a deleted one.
        string[] needed =
        {
            "ui_click", "jump", "step_1", "step_2", "step_3", "eat", "splash", "splash_small", "knock_soft", "knock_hard",
            "creak", "lamp_click", "cuckoo", "finger_scream", "motor_hum", "speaker_beat", "vase_crash",
            "result_success", "result_fail", "music_menu", "music_level_1", "music_level_2",
        };
        var missing = needed.Where(n => !Library.Exists(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Renders_peak_below_full_scale_without_dc_and_loops_are_seamless(string name)
    {
        var recipe = Library.ReadRecipe(name);
        var clip = Library.Get(name);
        var s = clip.Samples;
        // The lower bound catches a render that is silent or nearly so, which would pass a check
        // on the maximum alone.
        Assert.InRange(AudioLevels.ToDb(AudioLevels.Peak(s)), -40f, MaxPeakDb);
        // Measured for each channel, since an offset of +0.01 in one and -0.01 in the other would
        // cancel in a common average.
        for (int c = 0; c < clip.Channels; c++) Assert.InRange(AudioLevels.Dc(s, clip.Channels, c), -MaxDc, MaxDc);

        // A song counts as a loop without saying so, a sound only when its recipe sets Loop.
        // One-shot sounds are left out because their end need not meet their start.
        bool loops = recipe is Platform.Audio.Synthesis.MusicScore || recipe is Platform.Audio.Synthesis.SoundRecipe { Loop: true };
        if (loops) Assert.InRange(AudioLevels.LoopJump(s, clip.Channels), 0f, MaxLoopJump);
        // Headless hosts time a clip by its recipe's word alone: what is made must agree with it.
        Assert.Equal(AudioLibrary.ShapeOf(recipe), (clip.Frames, clip.Channels, clip.SampleRate));
        if (recipe is Platform.Audio.Synthesis.MusicScore) Assert.True(clip.Length >= MinSongSeconds, $"{name} repeats after {clip.Length:F1} s");
        else Assert.True(clip.Length <= MaxSoundSeconds, $"{name} lasts {clip.Length:F1} s");
    }

    [Fact]
    public void A_scene_names_a_clip_by_its_file_and_it_is_synthesised_once()
    {
        AudioLibrary? library = null;
        var options = new GameHostOptions();
        options.Configure.Add((engine, content) =>
        {
            // The library is created while the host is being configured, so it is carried out
            // through the captured variable for the last check.
            library = AudioContent.Install(content);
            engine.AddSystem(new AudioSystem());
        });
        using var host = new GameHost(options);
        host.LoadSceneFromYaml("""
            objects:
              - name: Lamp
                components:
                  - AudioSource: { clip: lamp_click, volume: 0.5, ignore_listener_pause: true }
              - name: Lamp2
                components:
                  - AudioSource: { clip: lamp_click }
            """);
        var a = host.Get<AudioSource>("Lamp");
        Assert.Equal("lamp_click", a.Clip!.Name);
        Assert.Equal(0.5f, a.Volume);
        Assert.True(a.IgnoreListenerPause);
        // Both sources hold the same object, so naming a clip twice does not render it twice.
        Assert.Same(a.Clip, host.Get<AudioSource>("Lamp2").Clip);
        Assert.Same(a.Clip, library!.Get("lamp_click"));
    }

    [Fact]
    public void A_scene_naming_a_missing_clip_is_a_content_error()
    {
        var options = new GameHostOptions();
        options.Configure.Add((_, content) => AudioContent.Install(content));
        using var host = new GameHost(options);
        // The error comes from loading the scene, not from a later attempt to play, so no audio
        // system is needed here.
        var e = Assert.Throws<ContentException>(() => host.LoadSceneFromYaml("""
            objects:
              - name: Lamp
                components:
                  - AudioSource: { clip: no_such_sound }
            """));
        Assert.Contains("no_such_sound", e.Message);
    }
}
