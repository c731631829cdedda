using System.Globalization;
using Nestward.Platform.Storage;
using Tarnwick.Security;

namespace Nestward.Progress;

/// <summary>
/// <c>--inspect-save</c>: prints the saved record and whether the save file matches its signature,
/// for players and support. It only looks: no folder is made, no file is written, moved or
/// finished. Exit code 0 when file and signature match, 1 when they do not (with the exact
/// reason), 2 when there is no save.
/// </summary>
public static class SaveInspector
{
    public const string Option = "--inspect-save";
    public const int Match = 0, Mismatch = 1, NoSave = 2;

    public static int Run(TextWriter output) => Run(output, null);

    public static int Run(TextWriter output, string? dataDirOverride)
    {
        var location = new SaveLocation(
            new PersistentDataFolder(StoragePaths.DataFolder(dataDirOverride)),
            PreferencesStore.InFolder(StoragePaths.ConfigFolder(dataDirOverride), readOnly: true));
        output.WriteLine($"save file: {location.FilePath}");
        output.WriteLine($"preferences: {location.Preferences.FilePath}");
        var check = SavingAndSigningTools.Inspect(location, out var record, out var reason);
        switch (check)
        {
            case SavingAndSigningTools.SaveCheck.NoSave:
                output.WriteLine($"file and signature: no save ({reason})");
                PrintGhosts(output, location.Folder);
                return NoSave;
            case SavingAndSigningTools.SaveCheck.Match:
                output.WriteLine("file and signature: " + reason);
                Print(output, record);
                PrintGhosts(output, location.Folder);
                return Match;
            default:
                output.WriteLine($"file and signature: do not match: {reason}");
                // The record as the file holds it, if it can be read at all, so support can see what is at stake.
                if (SavingAndSigningTools.TryReadUnsigned(location.FilePath, out var unsigned, out var problem))
                {
                    output.WriteLine("the file holds (not signed, so the game would not use it):");
                    Print(output, unsigned);
                }
                else output.WriteLine($"the file itself: {problem}");
                PrintGhosts(output, location.Folder);
                return Mismatch;
        }
    }

    private static void Print(TextWriter output, in GameData data)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"music: {OnOff(data.musicOn)}, sounds: {OnOff(data.soundsOn)}, language: {data.systemLanguage} ({(int)data.systemLanguage})"));
        int passed = 0;
        uint flies = 0;
        for (uint r = 0; r < GameState.num_rooms; r++)
        {
            for (uint l = 0; l < GameState.num_levels; l++)
            {
                var level = data.levelData[r, l];
                if (level.isPassed) passed++;
                flies += level.flyBonus;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"room {r + 1} level {l + 1,2}: {(level.isPassed ? "passed" : "not passed"),-10} flies {level.flyBonus,3}  time {level.time,8:F2} s  hint {level.hintActivationState}"));
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels passed: {passed} of {GameState.num_rooms * GameState.num_levels}, flies: {flies}"));
    }

    /// <summary>
    /// The ghosts in the data folder, one line each: level, the run's time and flies, the file's
    /// size, and whether the game can show it (or why not). Ghosts are not progress, so they never
    /// change the exit code.
    /// </summary>
    private static void PrintGhosts(TextWriter output, PersistentDataFolder folder)
    {
        var entries = folder.List(GhostStore.Folder);
        output.WriteLine($"ghosts: {entries.Count} in {folder.PathOf(GhostStore.Folder)}");
        var store = new GhostStore(folder);
        foreach (var entry in entries)
        {
            if (!entry.Name.EndsWith(GhostStore.Extension, StringComparison.Ordinal))
            {
                output.WriteLine($"  {entry.Name}: not a ghost file (left alone)");
                continue;
            }
            var level = entry.Name[..^GhostStore.Extension.Length];
            GhostTrace? ghost = null;
            var problem = entry.IsFolder ? "a folder, not a file" : store.Read(level, out ghost);
            if (problem == null && ghost != null)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {level}: time {RaceTime.Format(ghost.Time)} ({ghost.Time:F3} s), flies {ghost.Flies}, {ghost.Count} steps, {entry.Size} bytes, readable"));
            else
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {level}: {entry.Size} bytes, not readable: {problem ?? "gone while listed"}"));
        }
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
