using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Tarnwick.Security;

namespace Nestward.Progress;

/// <summary>Where the save file and its signature live: a data folder and a preferences store.</summary>
public sealed record SaveLocation(PersistentDataFolder Folder, PreferencesStore Preferences)
{
    /// <summary>The save file, in the data folder.</summary>
    public string FilePath => Folder.PathOf(SavingAndSigningTools.kSaveFileName);

    /// <summary>The next save's ciphertext, complete once flushed and waiting to be renamed over the save file.</summary>
    public string PendingPath => AtomicFile.TemporaryPathFor(FilePath);

    /// <summary>The services the host registered (see <see cref="StorageServices.Install"/>).</summary>
    public static SaveLocation FromServices(ServiceRegistry services) =>
        new(services.Require<PersistentDataFolder>(), services.Require<PreferencesStore>());

    public static SaveLocation Current => FromServices(Engine.Current.Services);

    /// <summary>A data folder that also holds the preferences store (tests, tools).</summary>
    public static SaveLocation InFolder(string folder) =>
        new(new PersistentDataFolder(folder), PreferencesStore.InFolder(folder));
}
