using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Tarnwick.Security;

namespace Nestward.Progress;

/// <summary>
/// <c>--inspect-save</c>: prints the saved record and whether the save file matches its signature,
/// for players and support. Starts the progress store as the game does, so with no usable save
/// the defaults are written.
/// </summary>
public static class SaveInspector
{
    public const string Option = "--inspect-save";

    public static int Run(TextWriter output) => Run(output, null);

    public static int Run(TextWriter output, string? dataDirOverride)
    {
        var engine = new Engine();
        try
        {
            StorageServices.Install(engine, dataDirOverride);
            var location = SaveLocation.FromServices(engine.Services);
            output.WriteLine($"save file: {location.FilePath}");
            output.WriteLine($"preferences: {location.Preferences.FilePath}");
            output.WriteLine("file and signature: " + Verdict(location));

            var state = GameState.Instance;
            ref var data = ref state.Record;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"music: {OnOff(data.musicOn)}, sounds: {OnOff(data.soundsOn)}, language: {data.systemLanguage} ({(int)data.systemLanguage})"));
            int passed = 0;
            for (uint r = 0; r < GameState.num_rooms; r++)
            {
                for (uint l = 0; l < GameState.num_levels; l++)
                {
                    var level = data.levelData[r, l];
                    if (level.isPassed) passed++;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"room {r + 1} level {l + 1,2}: {(level.isPassed ? "passed" : "not passed"),-10} flies {level.flyBonus,3}  time {level.time,8:F2} s  hint {level.hintActivationState}"));
                }
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels passed: {passed} of {GameState.num_rooms * GameState.num_levels}, flies: {state.TotalFlyes}"));
            if (state.TakeSaveNotice() is { } notice)
            {
                output.WriteLine(notice);
                return 1;
            }
            return 0;
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static string Verdict(SaveLocation location)
    {
        if (!File.Exists(location.FilePath) && !File.Exists(location.PendingPath)) return "no save yet (the defaults are written now)";
        var probe = default(GameData);
        return SavingAndSigningTools.TryLoadResults(ref probe, location)
            ? "match"
            : "do not match or the file is unreadable (the defaults are written now; see the log)";
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
