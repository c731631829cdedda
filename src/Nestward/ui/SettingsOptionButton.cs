using System.Globalization;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// One row of the settings panel's assist and accessibility pages. A switch (a ToggleButton on
/// the object) shows and sets an on/off option; a stepping button (a Button) steps to the next of
/// the values offered, after the last back to the first, and writes the current one into its
/// child "Value": a percent, a count, or "unlimited" for the air jumps. The row follows the stored
/// value whoever changes it, and the language.
/// </summary>
public sealed class SettingsOptionButton : Behaviour
{
    public enum Option { GameSpeed, ExtraAirJumps, NoDeaths, TextSize, ReduceMotion, HighContrast, ButtonOpacity }

    public const string ValueChildName = "Value";
    public const string kPercentKey = "settings_percent";
    public const string kUnlimitedKey = "assist_air_jumps_unlimited";

    public Option option;

    private AssistSettings? assists;
    private AccessibilitySettings? access;
    private ToggleButton? toggle;
    private Text? value;

    protected override void Start()
    {
        assists = AssistSettings.Of(Engine);
        access = AccessibilitySettings.Of(Engine);
        toggle = GetComponent<ToggleButton>();
        value = Object.FindChild(ValueChildName)?.GetComponent<Text>();
        if (IsSwitch && toggle == null)
            throw new InvalidOperationException($"{Object.Path}: the {option} row is a switch and needs a ToggleButton");
        if (toggle != null) toggle.onToggled.Add(OnToggled);
        else GetComponent<Button>()?.OnClick.Add(Step);
        Subscribe(assists.changed, Show);
        Subscribe(access.changed, Show);
        Subscribe(GameState.Instance.dataUpdated, Show);
        Show();
    }

    private bool IsSwitch => option is Option.NoDeaths or Option.ReduceMotion or Option.HighContrast;

    /// <summary>The values a stepping row goes through, in order.</summary>
    public static int[] Values(Option option) => option switch
    {
        Option.GameSpeed => AssistSettings.GameSpeeds,
        Option.ExtraAirJumps => AirJumpSteps,
        Option.TextSize => AccessibilitySettings.TextSizes,
        Option.ButtonOpacity => AccessibilitySettings.ButtonOpacities,
        _ => Array.Empty<int>(),
    };

    private static readonly int[] AirJumpSteps = MakeAirJumpSteps();

    private static int[] MakeAirJumpSteps()
    {
        var steps = new int[AssistSettings.MaxCountedExtraAirJumps + 2];
        for (int i = 0; i <= AssistSettings.MaxCountedExtraAirJumps; i++) steps[i] = i;
        steps[^1] = AssistSettings.UnlimitedAirJumps;
        return steps;
    }

    /// <summary>The stored value of a stepping row, or of a switch as 0 / 1.</summary>
    public int Current => option switch
    {
        Option.GameSpeed => assists!.GameSpeedPercent,
        Option.ExtraAirJumps => assists!.ExtraAirJumps,
        Option.NoDeaths => assists!.NoDeaths ? 1 : 0,
        Option.TextSize => access!.TextSizePercent,
        Option.ReduceMotion => access!.ReduceMotion ? 1 : 0,
        Option.HighContrast => access!.HighContrast ? 1 : 0,
        _ => access!.ButtonOpacityPercent,
    };

    /// <summary>A stepping row's press: the next value offered, after the last the first.</summary>
    public void Step()
    {
        if (assists == null || access == null || IsSwitch) return;
        var values = Values(option);
        int next = values[(Array.IndexOf(values, Current) + 1) % values.Length];
        switch (option)
        {
            case Option.GameSpeed: assists.GameSpeedPercent = next; break;
            case Option.ExtraAirJumps: assists.ExtraAirJumps = next; break;
            case Option.TextSize: access.TextSizePercent = next; break;
            default: access.ButtonOpacityPercent = next; break;
        }
    }

    private void OnToggled(bool on)
    {
        if (assists == null || access == null) return;
        switch (option)
        {
            case Option.NoDeaths: assists.NoDeaths = on; break;
            case Option.ReduceMotion: access.ReduceMotion = on; break;
            case Option.HighContrast: access.HighContrast = on; break;
        }
    }

    private void Show()
    {
        if (assists == null || access == null || IsDestroyed) return;
        int current = Current;
        if (IsSwitch)
        {
            toggle?.Set(current != 0, false, true);
            return;
        }
        if (value == null) return;
        var table = TextTable.Of(Engine);
        value.Value = option == Option.ExtraAirJumps
            ? current == AssistSettings.UnlimitedAirJumps ? table.Get(kUnlimitedKey) : current.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, table.Get(kPercentKey), current);
    }
}
