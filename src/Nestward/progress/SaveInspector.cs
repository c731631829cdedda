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
                return NoSave;
            case SavingAndSigningTools.SaveCheck.Match:
                output.WriteLine("file and signature: " + reason);
                Print(output, record);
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

    private static string OnOff(bool on) => on ? "on" : "off";
}
