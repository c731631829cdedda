using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Progress;

/// <summary>
/// The assist options: off by default, there so everyone can finish. A run with any of them on
/// still passes its level and keeps its flies, but sets no best time, par mark or ghost. They live
/// in the preferences store beside the desktop settings; an unreadable value reads as off.
/// </summary>
public sealed class AssistSettings
{
    public const string kGameSpeedKey = "assist.gameSpeed";
    public const string kExtraAirJumpsKey = "assist.extraAirJumps";
    public const string kNoDeathsKey = "assist.noDeaths";

    /// <summary>The game speeds offered, in percent of real time, fastest first.</summary>
    public static readonly int[] GameSpeeds = { 100, 90, 80, 70, 60 };

    /// <summary>The most extra air jumps the setting steps to; past it comes "unlimited".</summary>
    public const int MaxCountedExtraAirJumps = 5;

    /// <summary>The stored value meaning as many air jumps as the player likes.</summary>
    public const int UnlimitedAirJumps = -1;

    private readonly PreferencesStore store;

    public AssistSettings(PreferencesStore store) => this.store = store;

    /// <summary>The settings of the engine's host, made on first use over its preferences store.</summary>
    public static AssistSettings Of(Engine engine) =>
        engine.Services.GetOrAdd(static s => new AssistSettings(s.Require<PreferencesStore>()));

    /// <summary>Raised after a setting here changes.</summary>
    public CallbackList changed { get; } = new();

    /// <summary>Percent of real time the game runs at: one of <see cref="GameSpeeds"/>, else 100.</summary>
    public int GameSpeedPercent
    {
        get
        {
            int v = store.GetInt(kGameSpeedKey, 100);
            return Array.IndexOf(GameSpeeds, v) >= 0 ? v : 100;
        }
        set => Write(kGameSpeedKey, Array.IndexOf(GameSpeeds, value) >= 0 ? value : 100);
    }

    /// <summary>Air jumps added to the bug's own: 0 to <see cref="MaxCountedExtraAirJumps"/>, or <see cref="UnlimitedAirJumps"/>.</summary>
    public int ExtraAirJumps
    {
        get
        {
            int v = store.GetInt(kExtraAirJumpsKey, 0);
            return v == UnlimitedAirJumps || v is >= 0 and <= MaxCountedExtraAirJumps ? v : 0;
        }
        set => Write(kExtraAirJumpsKey, value == UnlimitedAirJumps || value is >= 0 and <= MaxCountedExtraAirJumps ? value : 0);
    }

    public bool UnlimitedAirJumpsOn => ExtraAirJumps == UnlimitedAirJumps;

    /// <summary>Hazards and the ceiling hole throw the bug back to the last safe ground instead of killing it.</summary>
    public bool NoDeaths
    {
        get => store.GetInt(kNoDeathsKey, 0) != 0;
        set => Write(kNoDeathsKey, value ? 1 : 0);
    }

    /// <summary>True when any assist is on: such a run is marked and sets no record.</summary>
    public bool AnyOn => GameSpeedPercent != 100 || ExtraAirJumps != 0 || NoDeaths;

    private void Write(string key, int value)
    {
        store.SetInt(key, value);
        store.TryFlush();
        changed.Invoke();
    }
}
