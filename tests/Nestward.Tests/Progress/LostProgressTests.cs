/*
 * Starts the game over missing, damaged or hostile files and checks that it goes on without losing
 * the player's progress. Most cases begin with PlayOnce, which leaves a signed save and
 * preferences in a temporary folder; the test then spoils one of them and opens a new
 * ProgressWorld on the same folder. Reading State is what loads the save, and an unusable one is
 * moved aside where UnreadableCopies finds it. The recovery and inspection tools are run on the
 * same folder and judged by exit code and text. The last tests cover a folder that refuses writes
 * and the lock that keeps a second game out.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Nestward.Tests.Storage;
using Tarnwick.Security;
using Nestward.Tests.Support;

namespace Nestward.Tests.Progress;

/// <summary>
/// Whatever is wrong with the player's files at start, the game starts from the defaults without
/// losing them: the old save is kept aside and can be taken back, and tools that only look change nothing.
/// </summary>
[Collection(Serial.Name)]
public sealed class LostProgressTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-lost-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SavePath => Path.Combine(folder, SavingAndSigningTools.kSaveFileName);
    private string PrefsPath => Path.Combine(folder, PreferencesStore.FileName);

    /// <summary>A first run that passed level 1 with two flies.</summary>
    private void PlayOnce()
    {
        // The folder is passed in, so disposing the world ends the engine but leaves the files for
        // the next start.
        using var world = new ProgressWorld(folder: folder);
        world.State[0, 0].FlyBonus = 2;
        world.State[0, 0].IsPassed = true;
    }

    public static TheoryData<string> BrokenStarts() => new() { "prefs broken", "prefs deleted", "prefs extra entry", "save zero", "save fifo", "prefs zero", "prefs fifo" };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public async Task A_start_over_broken_files_loads_the_defaults_keeps_the_save_and_says_so_once(string how)
    {
        PlayOnce();
        // Read before anything is broken, to compare with the copy kept aside later.
        byte[] save = File.ReadAllBytes(SavePath);
        switch (how)
        {
            case "prefs broken": File.WriteAllText(PrefsPath, "{ \"text\": { \"signature\": "); break;
            case "prefs deleted": File.Delete(PrefsPath); break;
            case "prefs extra entry":
                // Cuts the closing brace off the text and appends two entries and a new brace.
                // TrimEnd('}') takes all adjacent braces at the end, so this relies on white space
                // between the last two.
                File.WriteAllText(PrefsPath, File.ReadAllText(PrefsPath).TrimEnd().TrimEnd('}') + ", \"extra\": {}, \"int2\": {\"fullscreen\": \"yes\"} }");
                break;
            case "save zero": File.Delete(SavePath); Hostile.Make(SavePath, "zero"); break;
            case "save fifo": File.Delete(SavePath); Hostile.Make(SavePath, "fifo"); break;
            case "prefs zero": File.Delete(PrefsPath); Hostile.Make(PrefsPath, "zero"); break;
            case "prefs fifo": File.Delete(PrefsPath); Hostile.Make(PrefsPath, "fifo"); break;
        }
        using var log = Log.Capture();

        // Opening a fifo without a writer can block and /dev/zero has no end, so the load runs on
        // another thread and the time limit turns a hang into a failed test. State is read inside
        // the task because that is what triggers the load.
        using var world = await Task.Run(() => { var w = new ProgressWorld(folder: folder); _ = w.State; return w; }).WaitAsync(TimeSpan.FromSeconds(20));
        var state = world.State;

        if (how == "prefs extra entry")
        {
            // One bad entry costs only itself: the signature and the save stay.
            Assert.True(state.Record.levelData[0, 0].isPassed);
            Assert.Empty(UnreadableCopies.Of(SavePath));
            Assert.Null(state.TakeSaveNotice());
            return;
        }
        // With the preferences broken the save itself is intact, but its signature is out of
        // reach, so it counts as unreadable too.
        Assert.Equal(GameState.Defaults(LanguageCode.English), state.Record);
        if (how.StartsWith("save"))
        {
            var kept = Assert.Single(UnreadableCopies.Of(SavePath));
            // Only "save zero" leaves a link to compare. A fifo has no link target, so the
            // fallback value lets that case through.
            Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget ?? "/dev/zero");
            Assert.Contains(log.Lines, l => l.Text.Contains("is not a save") && l.Text.Contains("not a regular file"));
        }
        else
        {
            var kept = Assert.Single(UnreadableCopies.Of(SavePath));
            // Here the save was sound, so the copy must hold the very bytes the first run wrote.
            Assert.Equal(save, File.ReadAllBytes(kept));
        }
        var notice = state.TakeSaveNotice();
        Assert.Equal(GameState.kSaveUnreadableKey, notice?.TextKey);
        Assert.Contains(SavingAndSigningTools.kSaveFileName + UnreadableCopies.Marker, notice!.Value.Argument);
        // Taking the notice clears it, so the player is told once.
        Assert.Null(state.TakeSaveNotice());

        // The next start finds a good save of the defaults and says nothing.
        using var again = world.Restart();
        Assert.Null(again.State.TakeSaveNotice());
    }

    [Fact]
    public void A_copy_kept_aside_is_taken_back_signed_again_and_anything_else_is_refused()
    {
        PlayOnce();
        File.Delete(PrefsPath); // the signature is gone: the save is kept aside at the next start
        // The assertion does the work as well: reading State loads the save, finds no signature
        // and moves the file aside, which makes the copy used below.
        using (var world = new ProgressWorld(folder: folder)) Assert.False(world.State.Record.levelData[0, 0].isPassed);
        var copy = Assert.Single(UnreadableCopies.Of(SavePath));

        var refused = new StringWriter();
        var junk = Path.Combine(folder, "junk.dat");
        File.WriteAllText(junk, "not a save at all, only text");
        Assert.Equal(1, SaveRecovery.Run(refused, junk, folder));
        Assert.Contains("refused", refused.ToString());
        Assert.Contains("cannot be decrypted", refused.ToString());
        Assert.Equal(1, SaveRecovery.Run(refused, "/dev/zero", folder));
        Assert.Contains("not a regular file", refused.ToString());

        // A separate writer, so the refusals collected above cannot satisfy the check for
        // "restored".
        var output = new StringWriter();
        Assert.Equal(0, SaveRecovery.Run(output, copy, folder));
        Assert.Contains("restored", output.ToString());

        using var restored = new ProgressWorld(folder: folder);
        Assert.True(restored.State.Record.levelData[0, 0].isPassed);
        Assert.Equal(2u, restored.State[0, 0].FlyBonus);
        Assert.Null(restored.State.TakeSaveNotice());
        // The defaults it replaced were kept aside in their turn.
        Assert.Equal(2, UnreadableCopies.Of(SavePath).Length);
    }

    [Fact]
    public void Only_the_newest_three_copies_are_kept()
    {
        File.WriteAllText(SavePath, "0");
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 5; i++)
        {
            // MoveAside takes the file away, so each round writes a new one. The stamps lie a
            // minute apart, which gives the five copies a clear order.
            File.WriteAllText(SavePath, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.NotNull(UnreadableCopies.MoveAside(SavePath, start.AddMinutes(i)));
        }
        var copies = UnreadableCopies.Of(SavePath);
        // Of lists the oldest first; "0" and "1" have been dropped to keep three.
        Assert.Equal(new[] { "2", "3", "4" }, copies.Select(File.ReadAllText));
    }

    /// <summary>
    /// Each row gives the state of the folder, the expected exit code and a piece of the text that
    /// must be printed.
    /// </summary>
    public static TheoryData<string, int, string> Inspections() => new()
    {
        { "none", SaveInspector.NoSave, "no save" },
        { "good", SaveInspector.Match, "file and signature: match" },
        { "damaged", SaveInspector.Mismatch, "cannot be decrypted" },
        { "unsigned", SaveInspector.Mismatch, "'signature' is missing" },
        { "zero", SaveInspector.Mismatch, "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Inspections))]
    public void Inspecting_changes_nothing_and_gives_the_exact_reason_and_exit_code(string how, int code, string reason)
    {
        if (how != "none") PlayOnce();
        switch (how)
        {
            // One extra byte leaves a length that is no multiple of the 16-byte AES block, so
            // decryption fails before any signature can be compared.
            case "damaged": File.AppendAllText(SavePath, "x"); break;
            case "unsigned": File.Delete(PrefsPath); break;
            case "zero": File.Delete(SavePath); Hostile.Make(SavePath, "zero"); break;
        }
        var before = Snapshot();
        var output = new StringWriter();

        Assert.Equal(code, SaveInspector.Run(output, folder));

        Assert.Contains(reason, output.ToString());
        Assert.Equal(before, Snapshot());
        // Rooms and levels are printed from 1, so this line is levelData[0, 0] with the two flies
        // from PlayOnce.
        if (how == "good") Assert.Contains("room 1 level  1: passed     flies   2", output.ToString());
        if (how == "unsigned") Assert.Contains("the file holds", output.ToString()); // the record is still shown
    }

    /// <summary>
    /// One line per entry, with its name and either its link target or the SHA-256 of its content.
    /// The link is asked for first, because reading /dev/zero would never end. Sorting by ordinal
    /// keeps two snapshots comparable whatever order the system lists entries in.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal)
        .Select(f => Path.GetFileName(f) + ":" + (new FileInfo(f).LinkTarget ?? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))));

    [Fact]
    public void With_a_folder_that_cannot_be_written_settings_keys_and_progress_go_on_in_memory_with_one_notice()
    {
        // Must come before the directories below, since this run still has to write its files.
        PlayOnce();
        // Root ignores permission bits, so the writes are made to fail where their temporary files go.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(PrefsPath));
        // A directory standing where the temporary file should go makes the write fail for any
        // user, while the existing files can still be read.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(SavePath));
        using var world = new ProgressWorld(folder: folder);
        var state = world.State;
        Assert.Null(state.TakeSaveNotice());
        var notices = new List<StorageNotice>();
        state.saveFailed.Add(notices.Add);
        // Capture starts after the load, so the errors checked below come from the changes that
        // follow.
        using var log = Log.Capture();

        var settings = Nestward.UI.DesktopSettings.Of(world.Engine);
        settings.FullScreen = true;
        // Null means that the key was accepted; the binding read back below confirms it.
        Assert.Null(Nestward.UI.KeyRebinding.Rebind(world.Preferences, "jump", 0, Platform.Input.Key.J));
        state[0, 1].FlyBonus = 3;
        state[0, 1].IsPassed = true;

        Assert.True(settings.FullScreen);
        Assert.Equal(Platform.Input.Key.J, Nestward.UI.KeyRebinding.Of(Nestward.Input.ControlBindings.Load(world.Preferences), "jump").Keys[0]);
        Assert.Equal(3u, state[0, 1].FlyBonus);
        // Two progress values were set while saving was impossible, yet the listener hears of it
        // once.
        var notice = Assert.Single(notices);
        Assert.Equal(GameState.kSaveFailedKey, notice.TextKey);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("preferences could not be saved"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("progress could not be saved"));
    }

    [Fact]
    public void A_second_game_over_the_same_folder_is_refused_until_the_first_ends()
    {
        using (var first = InstanceLock.TryAcquire(folder, out _))
        {
            Assert.NotNull(first);
            Assert.True(first!.IsHeld);
            // The first lock is still held in this block, so the attempt gives null and fills
            // holder with a text that names the folder.
            Assert.Null(InstanceLock.TryAcquire(folder, out var holder));
            Assert.Contains(folder, holder);
            // Another folder is another game.
            using var other = InstanceLock.TryAcquire(Path.Combine(folder, "other"), out _);
            Assert.NotNull(other);
        }
        // The first lock was released by its Dispose at the end of the block, within the same
        // process.
        using var after = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(after);
    }
}
