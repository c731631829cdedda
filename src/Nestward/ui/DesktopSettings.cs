using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.Storage;

namespace Nestward.UI;

/// <summary>
/// The desktop's own settings: full screen and pausing when the window loses
/// focus (the key bindings are <see cref="KeyRebinding"/>'s). They live in the preferences store, apart from the progress record, and are written
/// through at once.
/// </summary>
public sealed class DesktopSettings : IWindowPreferences
{
    public const string kFullScreenKey = "fullScreen";
    public const string kPauseOnFocusLossKey = "pauseOnFocusLoss";
    public const string kOnScreenControlsKey = "onScreenControls";

    /// <summary>When the on-screen buttons show: hidden while keys or a pad are in use, always, or never.</summary>
    public enum OnScreenControlsMode { Automatic = 0, Always = 1, Never = 2 }

    private readonly PreferencesStore store;

    public DesktopSettings(PreferencesStore store)
    {
        this.store = store;
    }

    /// <summary>The settings of the engine's host, made on first use over its preferences store.</summary>
    public static DesktopSettings Of(Engine engine)
    {
        var existing = engine.Services.Get<DesktopSettings>();
        if (existing != null) return existing;
        var made = new DesktopSettings(engine.Services.Require<PreferencesStore>());
        engine.Services.Set(made);
        engine.Services.Set<IWindowPreferences>(made);
        return made;
    }

    /// <summary>Raised after any setting here changes.</summary>
    public CallbackList changed { get; } = new();

    public bool FullScreen
    {
        get => store.GetInt(kFullScreenKey, 0) != 0;
        set => Write(kFullScreenKey, value);
    }

    /// <summary>On by default: a game left behind another window waits for the player.</summary>
    public bool PauseOnFocusLoss
    {
        get => store.GetInt(kPauseOnFocusLossKey, 1) != 0;
        set => Write(kPauseOnFocusLossKey, value);
    }

    public OnScreenControlsMode OnScreenControls
    {
        get
        {
            int v = store.GetInt(kOnScreenControlsKey, 0);
            return v is >= 0 and <= 2 ? (OnScreenControlsMode)v : OnScreenControlsMode.Automatic;
        }
        set => Write(kOnScreenControlsKey, (int)value);
    }

    private void Write(string key, bool value) => Write(key, value ? 1 : 0);

    private void Write(string key, int value)
    {
        store.SetInt(key, value);
        store.TryFlush();
        changed.Invoke();
    }
}
