using Nestward.Platform.Storage;
using Tarnwick.Security;

namespace Nestward.Progress;

/// <summary>
/// <c>--recover-save FILE</c>: takes back a save kept aside (or any copy of one) when it decrypts
/// with the game's key and reads as the game's own record, and signs it again as the current
/// save. A current save is itself kept aside first, so recovering never loses one. Anything else
/// is refused with the reason. Exit code 0 when restored, 1 when refused.
/// </summary>
public static class SaveRecovery
{
    public const string Option = "--recover-save";

    public static int Run(TextWriter output, string file, string? dataDirOverride = null)
    {
        if (!SavingAndSigningTools.TryReadUnsigned(file, out var record, out var problem))
        {
            output.WriteLine($"refused: {file} {problem}");
            return 1;
        }
        var folder = new PersistentDataFolder(StoragePaths.DataFolder(dataDirOverride));
        var preferences = PreferencesStore.InFolder(StoragePaths.ConfigFolder(dataDirOverride));
        var location = new SaveLocation(folder, preferences);
        using var instance = InstanceLock.TryAcquire(new[] { folder.Path, StoragePaths.ConfigFolder(dataDirOverride) }, out var refusal);
        if (instance == null)
        {
            output.WriteLine($"refused: {refusal}");
            return 1;
        }
        if (File.Exists(location.FilePath) && Path.GetFullPath(file) != location.FilePath)
        {
            var aside = UnreadableCopies.MoveAside(location.FilePath);
            if (aside == null)
            {
                output.WriteLine($"refused: the current save {location.FilePath} cannot be kept aside (see the log)");
                return 1;
            }
            output.WriteLine($"the current save was kept as {aside}");
        }
        try
        {
            SavingAndSigningTools.SaveResults(ref record, location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"refused: the save cannot be written: {e.Message}");
            return 1;
        }
        int passed = 0;
        foreach (var level in record.levelData) if (level.isPassed) passed++;
        output.WriteLine($"restored {file} as {location.FilePath} ({passed} levels passed), signed again");
        return 0;
    }
}
