using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// A settings panel switch for racing one's best: "Ghost" steps on ↔ off, "Timer" steps off →
/// level → level and chamber. Its children named after the values ("On", "Off"; "Off", "Level",
/// "LevelAndChamber") are the labels, the current one shown.
/// </summary>
public sealed class RaceSettingButton : Behaviour
{
    public enum Setting { Ghost, Timer }

    public Setting setting;

    private RacePreferences? preferences;

    protected override void Start()
    {
        preferences = RacePreferences.Of(Engine);
        GetComponent<Button>()?.OnClick.Add(Step);
        Subscribe(preferences.changed, Show);
        Show();
    }

    public void Step()
    {
        if (preferences == null) return;
        if (setting == Setting.Ghost) preferences.GhostShown = !preferences.GhostShown;
        else preferences.Timer = (RacePreferences.TimerMode)(((int)preferences.Timer + 1) % 3);
    }

    /// <summary>The name of the label child for the current value.</summary>
    public string Current => preferences == null ? ""
        : setting == Setting.Ghost ? (preferences.GhostShown ? "On" : "Off")
        : preferences.Timer.ToString();

    private void Show()
    {
        var current = Current;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            child.SetActive(child.Name == current);
        }
    }
}
