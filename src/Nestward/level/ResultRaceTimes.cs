using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The times on the result panel after a pass: this run's, the best (this run's when it beat
/// the stored one), the level's par, "New best!" when the run beat the stored best (more flies,
/// or as many and faster; an equal result is not a new best), and the clock mark when the run
/// passed with every fly within par. After a run played with an assist on it says "Assisted"
/// instead and shows no new best or clock mark: the best is the stored one, if it has a time.
/// After a failed run it shows nothing. Set each time the panel is shown, and again when the
/// language changes.
/// </summary>
public sealed class ResultRaceTimes : Behaviour
{
    public const string RunTimeName = "RunTime";
    public const string BestTimeName = "BestTime";
    public const string ParTimeName = "ParTime";
    public const string NewBestName = "NewBest";
    public const string ClockMarkName = "ClockMark";
    public const string AssistedName = "Assisted";
    public const string kRunTimeKey = "race_run_time";
    public const string kBestTimeKey = "race_best_time";
    public const string kParTimeKey = "race_par_time";

    private bool subscribed;

    protected override void OnEnabled()
    {
        Show();
        if (subscribed) return;
        Subscribe(GameState.Instance.dataUpdated, Show);
        subscribed = true;
    }

    public void Show()
    {
        var level = LevelManager.Find(Engine);
        bool passed = level != null && level.data.isPassed;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetActive(passed);
        if (!passed) return;
        var run = level!.data;
        var before = level.previousBest;
        float best = level.newBest ? run.time : before.time;
        float? par = Engine.FindComponent<LevelPar>()?.par_time;
        var table = TextTable.Of(Engine);
        Write(RunTimeName, table.Get(kRunTimeKey), run.time);
        // A stored pass without a time (kept from a run with help) has no best to show.
        if (best > 0) Write(BestTimeName, table.Get(kBestTimeKey), best);
        else Object.FindChild(BestTimeName)?.SetActive(false);
        if (par is { } p) Write(ParTimeName, table.Get(kParTimeKey), p);
        else Object.FindChild(ParTimeName)?.SetActive(false);
        Object.FindChild(NewBestName)?.SetActive(level.newBest);
        Object.FindChild(AssistedName)?.SetActive(level.assisted);
        Object.FindChild(ClockMarkName)?.SetActive(!level.assisted && BestResult.EarnsClockMark(true, run.flyBonus, run.time, par));
    }

    private void Write(string child, string format, float seconds)
    {
        var text = Object.FindChild(child)?.GetComponent<Text>();
        if (text != null) text.Value = string.Format(CultureInfo.InvariantCulture, format, RaceTime.Format(seconds));
    }
}
