using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The run timer, small in a corner of the level: hidden until the first steering input, then
/// the level's time as the result will count it (since the level loaded), frozen when the run
/// ends; with "level and chamber" a second line adds up the chamber's best times. The time is
/// two texts, "m:ss" and ".cc", whose strings are made before the run, so a frame writes no new
/// string. Its children: "Minutes", "Hundredths", "Chamber"; the player's timer setting shows it.
/// </summary>
public sealed class RunTimer : Behaviour
{
    public const string MinutesName = "Minutes";
    public const string HundredthsName = "Hundredths";
    public const string ChamberName = "Chamber";
    public const string kChamberKey = "race_timer_chamber";
    /// <summary>Seconds whose "m:ss" is made before the run; longer runs make theirs as they come.</summary>
    private const int PreparedSeconds = 600;

    private LevelManager? level;
    private RacePreferences? preferences;
    private Text? minutes, hundredths, chamber;
    private readonly string?[] secondTexts = new string?[PreparedSeconds];
    private readonly string[] hundredthTexts = new string[100];
    private bool started, ended;
    private float endTime;

    /// <summary>The time shown, in seconds (0 until the first steering input).</summary>
    public float Shown { get; private set; }

    protected override void Start()
    {
        level = LevelManager.Find(Engine);
        minutes = Object.FindChild(MinutesName)?.GetComponent<Text>();
        hundredths = Object.FindChild(HundredthsName)?.GetComponent<Text>();
        chamber = Object.FindChild(ChamberName)?.GetComponent<Text>();
        if (minutes == null || hundredths == null)
            throw new InvalidOperationException($"{Object.Path}: RunTimer needs children '{MinutesName}' and '{HundredthsName}' with a Text");
        for (int i = 0; i < hundredthTexts.Length; i++) hundredthTexts[i] = string.Create(CultureInfo.InvariantCulture, $".{i:00}");
        for (int s = 0; s < PreparedSeconds; s++) secondTexts[s] = SecondsText(s);
        preferences = RacePreferences.Of(Engine);
        Subscribe(preferences.changed, Show);
        Subscribe(GameState.Instance.dataUpdated, WriteChamber);
        if (level != null)
        {
            Subscribe(level.movementButtonPressed, OnSteered);
            Subscribe(level.LevelEndAnimationStarted, OnEnded);
        }
        WriteChamber();
        Show();
    }

    private void OnSteered()
    {
        if (started) return;
        started = true;
        Show();
    }

    private void OnEnded()
    {
        ended = true;
        endTime = level != null && level.data.isPassed ? level.data.time : Time.TimeSinceLevelLoad;
    }

    protected override void FrameUpdate()
    {
        if (!started || minutes == null || hundredths == null) return;
        Shown = ended ? endTime : Time.TimeSinceLevelLoad;
        long h = RaceTime.Hundredths(Shown);
        long whole = h / 100;
        var secondsText = whole < PreparedSeconds ? secondTexts[whole]! : SecondsText(whole);
        if (!ReferenceEquals(minutes.Value, secondsText)) minutes.Value = secondsText;
        hundredths.Value = hundredthTexts[h % 100];
    }

    private void Show()
    {
        var mode = preferences?.Timer ?? RacePreferences.TimerMode.Off;
        bool visible = started && mode != RacePreferences.TimerMode.Off;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            child.SetActive(visible && (child.Name != ChamberName || mode == RacePreferences.TimerMode.LevelAndChamber));
        }
    }

    private void WriteChamber()
    {
        if (chamber == null || level == null) return;
        var table = TextTable.Of(Engine);
        chamber.Value = string.Format(CultureInfo.InvariantCulture, table.Get(kChamberKey), RaceTime.Format(ChamberTimes.BestTotal(GameState.Instance, level.room_id)));
    }

    private static string SecondsText(long seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
}
