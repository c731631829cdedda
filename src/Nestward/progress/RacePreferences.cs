using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Progress;

/// <summary>
/// The racing settings (ghost shown, run timer) and each level's par as last read from its
/// scene, in the preferences store beside the desktop settings. They are not progress: losing
/// them loses no pass, only brings back the defaults. The par is kept here so the chamber menu
/// can judge clock marks without building thirty level scenes.
/// </summary>
public sealed class RacePreferences
{
    public const string kGhostShownKey = "ghostShown";
    public const string kRunTimerKey = "runTimer";
    public const string kParKeyPrefix = "par.";

    /// <summary>Where the run timer shows: not at all, the level's time, or that and the chamber's total of best times.</summary>
    public enum TimerMode { Off = 0, Level = 1, LevelAndChamber = 2 }

    private readonly PreferencesStore store;

    public RacePreferences(PreferencesStore store) => this.store = store;

    /// <summary>The settings of the engine's host, made on first use over its preferences store.</summary>
    public static RacePreferences Of(Engine engine) =>
        engine.Services.GetOrAdd(static s => new RacePreferences(s.Require<PreferencesStore>()));

    /// <summary>Raised after a setting here changes.</summary>
    public CallbackList changed { get; } = new();

    /// <summary>On unless the player turned it off: a ghost shows as soon as one exists.</summary>
    public bool GhostShown
    {
        get => store.GetInt(kGhostShownKey, 1) != 0;
        set => Write(kGhostShownKey, value ? 1 : 0);
    }

    public TimerMode Timer
    {
        get
        {
            int v = store.GetInt(kRunTimerKey, 0);
            return v is >= 0 and <= 2 ? (TimerMode)v : TimerMode.Off;
        }
        set => Write(kRunTimerKey, (int)value);
    }

    /// <summary>The par of a level in seconds, as its scene gave it when it was last played; null if never seen.</summary>
    public float? ParOf(uint room, uint level)
    {
        var key = ParKey(room, level);
        if (!store.HasKey(key)) return null;
        float par = store.GetFloat(key, -1);
        return float.IsFinite(par) && par > 0 ? par : null;
    }

    /// <summary>Remembers a level's par; written only when it differs, so a replay writes nothing.</summary>
    public void SetPar(uint room, uint level, float seconds)
    {
        if (ParOf(room, level) == seconds) return;
        store.SetFloat(ParKey(room, level), seconds);
        store.TryFlush();
    }

    private static string ParKey(uint room, uint level) =>
        string.Create(CultureInfo.InvariantCulture, $"{kParKeyPrefix}{room + 1}.{level + 1}");

    private void Write(string key, int value)
    {
        store.SetInt(key, value);
        store.TryFlush();
        changed.Invoke();
    }
}
