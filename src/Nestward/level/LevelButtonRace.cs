using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>
/// A chamber menu level button's racing marks, under its <see cref="MenuButtonScript"/> (which
/// must come first on the object, as it reads the level's number): the best time of a passed
/// level in its child "BestTime", and its child "ClockMark" when that best has every fly within
/// the level's par.
/// </summary>
[Needs(typeof(MenuButtonScript))]
public sealed class LevelButtonRace : Behaviour
{
    public const string BestTimeName = "BestTime";
    public const string ClockMarkName = "ClockMark";

    protected override void Start()
    {
        var button = GetComponent<MenuButtonScript>()!;
        var bestTime = Object.FindChild(BestTimeName);
        var clock = Object.FindChild(ClockMarkName);
        uint level = button.Level - 1;
        var state = GameState.Instance;
        bool passed = button.IsPassed;
        // A level passed only with help has no time of its own to show.
        float time = passed ? state[0, level].Time : 0;
        bestTime?.SetActive(time > 0);
        if (time > 0 && bestTime?.GetComponent<Text>() is { } text) text.Value = RaceTime.Format(time);
        clock?.SetActive(passed && ChamberTimes.HasClockMark(state, RacePreferences.Of(Engine), 0, level));
    }
}
