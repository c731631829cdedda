using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The chamber menu's racing line: the clock marks earned out of the chamber's levels in the
/// child "Count", and, once every level is passed with a time (not only with help), the total of
/// best times in "TotalTime".
/// </summary>
public sealed class ChamberRaceSummary : Behaviour
{
    public const string CountName = "Count";
    public const string TotalTimeName = "TotalTime";
    public const string kTotalKey = "race_chamber_time";
    public uint room_id;


    protected override void Start()
    {
        Show();
        Subscribe(GameState.Instance.dataUpdated, Show);
    }

    public void Show()
    {
        var state = GameState.Instance;
        if (Object.FindChild(CountName)?.GetComponent<Text>() is { } count)
            count.Value = string.Create(CultureInfo.InvariantCulture, $"{ChamberTimes.ClockMarks(state, RacePreferences.Of(Engine), room_id)} / {GameState.num_levels}");
        var total = Object.FindChild(TotalTimeName);
        if (total == null) return;
        bool complete = state[room_id].AreAllLevelsPassed && ChamberTimes.AllTimed(state, room_id);
        total.SetActive(complete);
        if (complete && total.GetComponent<Text>() is { } text)
            text.Value = string.Format(CultureInfo.InvariantCulture, TextTable.Of(Engine).Get(kTotalKey), RaceTime.Format(ChamberTimes.BestTotal(state, room_id)));
    }
}
