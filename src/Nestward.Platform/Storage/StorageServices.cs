using Nestward.Platform.Core;
using Nestward.Platform.Services;

namespace Nestward.Platform.Storage;

/// <summary>
/// Registers the storage services a host provides: the persistent data folder, the preferences
/// store and the device language. Both hosts call it; tests pass a temporary folder.
/// </summary>
public static class StorageServices
{
    /// <summary>
    /// Registers the services with the engine. <paramref name="dataDirOverride"/> puts the data
    /// folder and the preferences store in one folder (as <c>NESTWARD_DATA_DIR</c> does); null
    /// uses the environment and the XDG folders.
    /// </summary>
    public static void Install(Engine engine, string? dataDirOverride = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var folder = new PersistentDataFolder(StoragePaths.DataFolder(dataDirOverride));
        folder.TryCreate();
        engine.Services.Set(folder);
        engine.Services.Set(PreferencesStore.InFolder(StoragePaths.ConfigFolder(dataDirOverride)));
        engine.Services.Set(DeviceLanguage.FromEnvironment());
    }
}
