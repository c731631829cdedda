/*
 * Checks GameState, the component that holds the player's settings and level results, and how it
 * saves, signs, verifies and reloads its record. A ProgressWorld supplies an engine, a save folder
 * and preferences; the first read of its State creates the GameState, so a log capture or a
 * replaced data folder must come before that read. Writes through the properties save and then
 * raise dataUpdated, while writes to Record bypass both. Guarded reads check the record against
 * its signature first; MusicEnabled and TotalFlyes do not. A restart is a second world over the
 * same folder.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Tarnwick.Security;
using Nestward.Tests.Support;

namespace Nestward.Tests.Progress;

/// <summary>
/// GameState.Instance is static, so tests that create worlds share it; a common collection keeps
/// xUnit from running them side by side.
/// </summary>
[Collection(Serial.Name)]
public class GameStateTests
{
    [Fact]
    public void First_start_creates_GlobalState_and_writes_the_defaults_without_raising_anything()
    {
        using var log = Log.Capture();
        using var world = new ProgressWorld();
        var state = world.State;

        Assert.Same(state, world.Engine.Find(GameState.kObjectName)?.GetComponent<GameState>());
        Assert.Same(world.Engine.Scenes.Kept, state.Object.Scene);
        Assert.True(File.Exists(world.SavePath));
        Assert.True(SavingAndSigningTools.CheckSignature(ref state.Record, world.Location));
        Assert.Equal(GameState.Defaults(LanguageCode.English), state.Record);
        Assert.True(state.MusicEnabled);
        Assert.True(state.SoundsEnabled);
        Assert.Null(state.PendingSaveNotice);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("ru-RU", LanguageCode.Russian)]
    [InlineData("ru", LanguageCode.Russian)]
    [InlineData("en-US", LanguageCode.English)]
    [InlineData("en-GB", LanguageCode.English)]
    [InlineData("de-DE", LanguageCode.German)]
    [InlineData("de-AT", LanguageCode.German)]
    [InlineData("fr-FR", LanguageCode.French)]
    [InlineData("es-MX", LanguageCode.Spanish)]
    [InlineData("pt-BR", LanguageCode.Portuguese)]
    [InlineData("pt-PT", LanguageCode.Portuguese)]
    [InlineData("ja-JP", LanguageCode.English)]
    [InlineData("it-IT", LanguageCode.English)]
    [InlineData("", LanguageCode.English)]
    public void Default_language_is_the_devices_when_supported_and_English_otherwise(string culture, LanguageCode expected)
    {
        // The region is ignored: pt-PT and pt-BR give the same language. A culture whose language
        // is not supported, such as ja-JP, or one with no name falls back to English.
        using var world = new ProgressWorld(culture);
        Assert.Equal(expected, world.State.SelectedLanguage);
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", LanguageCode.German)]
    [InlineData(null, null, "fr_CA.UTF-8", LanguageCode.French)]
    [InlineData(null, null, "es_ES", LanguageCode.Spanish)]
    [InlineData(null, null, "pt_BR.utf8", LanguageCode.Portuguese)]
    [InlineData(null, null, "ru_RU.UTF-8", LanguageCode.Russian)]
    [InlineData(null, null, "en_GB.UTF-8", LanguageCode.English)]
    [InlineData(null, null, "de_DE@euro", LanguageCode.German)]
    [InlineData(null, null, "ja_JP.UTF-8", LanguageCode.English)]
    [InlineData(null, null, "sr_RS@latin", LanguageCode.English)]
    [InlineData(null, null, "C", LanguageCode.English)]
    [InlineData(null, null, "C.UTF-8", LanguageCode.English)]
    [InlineData(null, null, "POSIX", LanguageCode.English)]
    [InlineData(null, null, "no such locale!", LanguageCode.English)]
    // LC_ALL overrides every other variable, LC_MESSAGES overrides LANG, and an empty one counts as unset.
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", LanguageCode.French)]
    [InlineData("", "de_DE.UTF-8", "es_ES.UTF-8", LanguageCode.German)]
    [InlineData(null, "", "es_ES.UTF-8", LanguageCode.Spanish)]
    [InlineData("C", null, "ru_RU.UTF-8", LanguageCode.English)]
    public void The_first_start_takes_the_language_of_the_locale_variables(string? lcAll, string? lcMessages, string? lang, LanguageCode expected)
    {
        // GetValueOrDefault gives null both for a missing name and for a stored null, so null in a
        // row means the variable is unset. Passing a lookup keeps the test off the real
        // environment.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var device = DeviceLanguage.FromEnvironment(name => variables.GetValueOrDefault(name));
        Assert.Equal(expected, GameState.SupportedLanguageFor(device.Number));
    }

    /// <summary>Earlier builds wrote English as 10 and Russian as 30; a later start in another locale keeps them.</summary>
    [Theory]
    [InlineData(10, LanguageCode.English, "de-DE")]
    [InlineData(30, LanguageCode.Russian, "pt-BR")]
    [InlineData(30, LanguageCode.Russian, "ja-JP")]
    public void A_save_of_an_earlier_build_keeps_its_language_whatever_the_locale(int written, LanguageCode reads, string laterLocale)
    {
        using var world = new ProgressWorld();
        // The setter saves at once, so the raw number reaches the file as an earlier build would
        // have left it.
        world.State.SelectedLanguage = (LanguageCode)written;
        world.Engine.Shutdown();
        // Same folder, other locale. Each row's locale has a default that differs from the saved
        // language (30 with ja-JP would otherwise start in English), so losing the save would
        // show.
        using var later = new ProgressWorld(laterLocale, world.Folder);
        Assert.Equal(reads, later.State.SelectedLanguage);
        Assert.Null(later.State.KeptAsideSave);
        Assert.True(SavingAndSigningTools.CheckSignature(ref later.State.Record, later.Location));
    }

    [Fact]
    public void A_second_GameState_in_a_later_scene_destroys_its_own_object()
    {
        using var world = new ProgressWorld();
        // Read before the later scene loads, so this instance is already in place; it lives in
        // Scenes.Kept and outlasts the change of scene.
        var first = world.State;
        SceneObject? second = null;
        world.Engine.Scenes.LoadSceneFrom("later", _ =>
        {
            second = new SceneObject("SceneState");
            second.AddComponent<GameState>();
        });
        world.Engine.RunFrame(0.02f);

        Assert.True(second!.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, GameState.Instance);
        Assert.Same(first, GameState.InstanceIfExists);
    }

    [Fact]
    public void InstanceIfExists_never_creates_one()
    {
        using var world = new ProgressWorld();
        // world.State must not be touched here, as reading it would create the very object that
        // should be absent.
        Assert.Null(GameState.InstanceIfExists);
        Assert.Null(world.Engine.Find(GameState.kObjectName));
    }

    /// <summary>
    /// Passed levels, the level asked about, and whether it is unlocked. Level 0 has nothing before
    /// it and is open from the start. With 0 and 2 passed, level 3 stays shut because 1 is missing,
    /// yet level 1 is open; with 1 to 29 passed, level 29 is shut because of level 0 alone.
    /// </summary>
    public static TheoryData<int[], uint, bool> UnlockCases => new()
    {
        { new int[0], 0, true },
        { new int[0], 1, false },
        { new[] { 0 }, 1, true },
        { new[] { 0 }, 2, false },
        { new[] { 0, 2 }, 3, false },
        { new[] { 0, 2 }, 1, true },
        { new[] { 1, 2, 3 }, 4, false },
        { Enumerable.Range(0, 29).ToArray(), 29, true },
        { Enumerable.Range(1, 29).ToArray(), 29, false },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_level_is_unlocked_exactly_when_every_earlier_level_is_passed(int[] passed, uint level, bool unlocked)
    {
        using var world = new ProgressWorld();
        var state = world.State;
        foreach (int l in passed) state[0, (uint)l].IsPassed = true;
        // Fly bonus and hints do not enter the rule.
        state[0, 0].FlyBonus = 3;
        state[0, 0].HintActivationState = HintActivationState.Activated;
        Assert.Equal(unlocked, state[0, level].ArePreviousLevelsPassed);
    }

    /// <summary>
    /// These decide what the next guarded read returns. Memory leaves the file and its signature
    /// matching, so the saved 4 comes back. The next three spoil the signature, so the file no
    /// longer verifies and the defaults give 0. The last puts a file and the signature made for it
    /// in place together; they match, so its 9 is loaded.
    /// </summary>
    public enum Tamper { Memory, MemoryAndSignature, SignatureNotBase64, SignatureRemoved, FileAndSignatureFromElsewhere }

    [Theory]
    [InlineData(Tamper.Memory, 4u)]
    [InlineData(Tamper.MemoryAndSignature, 0u)]
    [InlineData(Tamper.SignatureNotBase64, 0u)]
    [InlineData(Tamper.SignatureRemoved, 0u)]
    [InlineData(Tamper.FileAndSignatureFromElsewhere, 9u)]
    public void A_change_behind_the_games_back_is_caught_by_the_next_guarded_read(Tamper tamper, uint expectedFlies)
    {
        using var world = new ProgressWorld();
        var state = world.State;
        // Saved and signed here, before the counter is attached, so the file holds 4 and this
        // write is not counted.
        state[0, 5].FlyBonus = 4;
        int updates = 0;
        state.dataUpdated.Add(() => updates++);

        switch (tamper)
        {
            case Tamper.Memory:
                state.Record.levelData[0, 5].flyBonus = 99;
                break;
            case Tamper.MemoryAndSignature:
                state.Record.levelData[0, 5].flyBonus = 99;
                // Decodes as Base64 but does not match, unlike the next case, where decoding
                // itself fails.
                world.Preferences.SetString(SavingAndSigningTools.kSignatureKey, Convert.ToBase64String(new byte[32]));
                break;
            case Tamper.SignatureNotBase64:
                world.Preferences.SetString(SavingAndSigningTools.kSignatureKey, "this is not Base64!");
                break;
            case Tamper.SignatureRemoved:
                world.Preferences.DeleteKey(SavingAndSigningTools.kSignatureKey);
                break;
            case Tamper.FileAndSignatureFromElsewhere:
            {
                using var other = new ProgressWorld(folder: Directory.CreateTempSubdirectory("nestward-other-").FullName);
                var record = GameState.Defaults(LanguageCode.English);
                record.levelData[0, 5].flyBonus = 9;
                // Writes the file and puts its signature in the other world's preferences; both
                // are copied over below.
                SavingAndSigningTools.SaveResults(ref record, other.Location);
                File.Copy(other.SavePath, world.SavePath, overwrite: true);
                world.Preferences.SetString(SavingAndSigningTools.kSignatureKey, other.Preferences.GetString(SavingAndSigningTools.kSignatureKey)!);
                // Another world was built in between, so this world's engine is made current again
                // before the guarded read.
                world.Engine.MakeCurrent();
                Directory.Delete(other.Folder, recursive: true);
                break;
            }
        }

        // This read does the check: it finds the mismatch, replaces the record and raises
        // dataUpdated once.
        Assert.Equal(expectedFlies, state[0, 5].FlyBonus);
        Assert.Equal(1, updates);
        Assert.True(SavingAndSigningTools.CheckSignature(ref state.Record, world.Location));
        // The record matches again: further guarded reads change and raise nothing.
        Assert.True(state[0, 3].ArePreviousLevelsPassed == false && state[0, 5].Time == 0);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Unguarded_reads_do_not_check()
    {
        using var world = new ProgressWorld();
        var state = world.State;
        int updates = 0;
        state.dataUpdated.Add(() => updates++);
        // Set directly on the record, so nothing is saved and the signature no longer fits. The
        // reads below still return these values; a guarded read would have gone back to the file,
        // where music is on and the flies are 0.
        state.Record.musicOn = false;
        state.Record.levelData[0, 7].flyBonus = 5;

        Assert.False(state.MusicEnabled);
        Assert.Equal(5u, state.TotalFlyes);
        Assert.Equal(0, updates);
    }

    /// <summary>
    /// Label, write, read after a restart, expected value. Passing level 4 leaves level 5 locked
    /// because levels 0 to 3 are not passed, so that row expects false.
    /// </summary>
    public static TheoryData<string, Action<GameState>, Func<GameState, object>, object> Writes => new()
    {
        { "music, same value", s => s.MusicEnabled = true, s => s.MusicEnabled, true },
        { "music", s => s.MusicEnabled = false, s => s.MusicEnabled, false },
        { "sounds", s => s.SoundsEnabled = false, s => s.SoundsEnabled, false },
        { "language", s => s.SelectedLanguage = LanguageCode.Russian, s => s.SelectedLanguage, LanguageCode.Russian },
        { "passed", s => s[0, 4].IsPassed = true, s => s[0, 5].ArePreviousLevelsPassed, false },
        { "passed, same value", s => s[0, 4].IsPassed = false, s => s[0, 1].ArePreviousLevelsPassed, false },
        { "flies", s => s[0, 12].FlyBonus = 3, s => s[0, 12].FlyBonus, 3u },
        { "flies, same value", s => s[0, 12].FlyBonus = 0, s => s[0, 12].FlyBonus, 0u },
        { "time", s => s[0, 29].Time = 12.25f, s => s[0, 29].Time, 12.25f },
        { "hint", s => s[0, 0].HintActivationState = HintActivationState.NotActivated, s => s[0, 0].HintActivationState, HintActivationState.NotActivated },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_saves_at_once_and_raises_dataUpdated_even_for_an_equal_value(string what, Action<GameState> write, Func<GameState, object> read, object expected)
    {
        using var world = new ProgressWorld();
        var state = world.State;
        int updates = 0;
        bool savedBeforeRaise = false;
        state.dataUpdated.Add(() => { updates++; savedBeforeRaise = File.Exists(world.SavePath); });
        // Creating the state already wrote the defaults; with that file gone, finding one when the
        // event is raised proves that the write saved first.
        File.Delete(world.SavePath);

        write(state);

        Assert.True(updates == 1, what);
        Assert.True(savedBeforeRaise, what);
        using var next = world.Restart();
        Assert.Equal(expected, read(next.State));
    }

    [Fact]
    public void TotalFlyes_sums_the_fly_bonus_of_all_30_levels_passed_or_not()
    {
        using var world = new ProgressWorld();
        var state = world.State;
        // 1 + 2 + ... + 30 = 30 × 31 / 2 = 465. Only level 29 is passed, so a sum over passed
        // levels would give 30 instead.
        for (uint l = 0; l < GameState.num_levels; l++) state[0, l].FlyBonus = l + 1;
        state[0, 29].IsPassed = true;
        Assert.Equal(465u, state.TotalFlyes);
        Assert.Equal(465u, state[0].TotalFlies);
    }

    [Fact]
    public void Indices_outside_the_room_and_its_levels_are_refused()
    {
        using var world = new ProgressWorld();
        // There is one room, index 0, with levels 0 to 29, so 1 and 30 are the first indices
        // beyond.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.State[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.State[0, 30]);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_record_and_raises_one_notice()
    {
        using var world = new ProgressWorld();
        string blocker = Path.Combine(world.Folder, "blocker");
        // A folder cannot be created beneath a plain file, so saving fails whatever the
        // permissions of the account running the test.
        File.WriteAllText(blocker, "a file where the data folder should be");
        var dataFolder = new PersistentDataFolder(Path.Combine(blocker, "data"));
        // Replaced before State is first read, because creating the GameState already saves.
        world.Engine.Services.Set(dataFolder);
        using var log = Log.Capture();

        var state = world.State; // the defaults cannot be written either
        var notices = new List<StorageNotice>();
        state.saveFailed.Add(notices.Add);
        // The failure came before any handler was attached, so the notice was held for collection;
        // taking it clears it.
        Assert.NotNull(state.TakeSaveNotice());
        Assert.Null(state.TakeSaveNotice());

        int updates = 0;
        state.dataUpdated.Add(() => updates++);
        state[0, 2].FlyBonus = 6;
        state[0, 2].IsPassed = true;

        Assert.Equal(2, updates);
        Assert.Equal(6u, state[0, 2].FlyBonus);          // a guarded read keeps the unsaved record
        Assert.True(state[0, 3].ArePreviousLevelsPassed == false);
        Assert.Equal(2, updates);
        Assert.Empty(notices);                            // the notice was raised once, at the first failure
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SavingAndSigningTools.kSaveFileName));

        // Once the folder can be written, the next write saves the whole record.
        File.Delete(blocker);
        state[0, 2].Time = 8f;
        var saved = default(GameData);
        // Only the data folder was placed under the blocker; the preferences, with the signature,
        // stayed in world.Folder, so the two are joined here to load the save.
        Assert.True(SavingAndSigningTools.TryLoadResults(ref saved, new SaveLocation(dataFolder, PreferencesStore.InFolder(world.Folder))));
        Assert.Equal(state.Record, saved);
        Assert.Equal(6u, saved.levelData[0, 2].flyBonus);
    }
}
