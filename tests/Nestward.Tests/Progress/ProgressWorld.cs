using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.Storage;
using Nestward.Progress;

namespace Nestward.Tests.Progress;

/// <summary>
/// An engine whose storage lives in a temporary folder, with a chosen device language. A
/// restart opens a new engine over the same folder, as a new run of the game would.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    private readonly bool ownsFolder;

    public ProgressWorld(string deviceLanguage = "en-US", string? folder = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("nestward-progress-").FullName;
        DeviceLanguageName = deviceLanguage;
        Engine = new Engine();
        StorageServices.Install(Engine, Folder);
        Engine.Services.Set(DeviceLanguage.FromName(deviceLanguage));
    }

    public string Folder { get; }
    public string DeviceLanguageName { get; }
    public Engine Engine { get; }
    /// <summary>The run's state; the world's engine is made the running one first, as a test that awaits may ask from another thread.</summary>
    public GameState State
    {
        get
        {
            Engine.MakeCurrent();
            return GameState.Instance;
        }
    }
    public SaveLocation Location => SaveLocation.FromServices(Engine.Services);
    public PreferencesStore Preferences => Engine.Services.Require<PreferencesStore>();
    public string SavePath => Location.FilePath;

    /// <summary>Ends this run and starts a new one over the same folder.</summary>
    public ProgressWorld Restart()
    {
        Engine.Shutdown();
        return new ProgressWorld(DeviceLanguageName, Folder);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (ownsFolder) Directory.Delete(Folder, recursive: true);
    }
}
