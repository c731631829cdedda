using Nestward.Platform.Input;

namespace Nestward.Input;

/// <summary>
/// What a pad shows on each button, by family. Labels printed on the pad are the same in every
/// language and live here; buttons named in words (a place on an unknown pad, the d-pad, the
/// menu buttons of the letter pads) are texts, looked up under <see cref="TextKey"/>.
/// </summary>
public static class PadGlyphs
{
    public const string TextPrefix = "pad_";

    private static readonly string?[] XboxLabels = Labels("A", "B", "X", "Y", "LB", "RB", null, null);
    private static readonly string?[] PlayStationLabels = Labels("✕", "○", "□", "△", "L1", "R1", "Options", "Share");
    private static readonly string?[] NintendoLabels = Labels("B", "A", "Y", "X", "L", "R", "+", "−");
    private static readonly string?[] NeutralLabels = Labels(null, null, null, null, null, null, null, null);

    private static string?[] Labels(string? south, string? east, string? west, string? north,
        string? leftShoulder, string? rightShoulder, string? start, string? select)
    {
        var l = new string?[(int)GamepadButton.Count];
        l[(int)GamepadButton.South] = south;
        l[(int)GamepadButton.East] = east;
        l[(int)GamepadButton.West] = west;
        l[(int)GamepadButton.North] = north;
        l[(int)GamepadButton.LeftShoulder] = leftShoulder;
        l[(int)GamepadButton.RightShoulder] = rightShoulder;
        l[(int)GamepadButton.Start] = start;
        l[(int)GamepadButton.Select] = select;
        return l;
    }

    public static bool IsFace(GamepadButton b) => b is GamepadButton.South or GamepadButton.East or GamepadButton.West or GamepadButton.North;
    public static bool IsDpad(GamepadButton b) => b is GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight;

    /// <summary>The label printed on the button, or null when the button is named in words.</summary>
    public static string? Printed(PadFamily family, GamepadButton button)
    {
        if (button is < 0 or >= GamepadButton.Count) return null;
        var labels = family switch
        {
            PadFamily.Xbox => XboxLabels,
            PadFamily.PlayStation => PlayStationLabels,
            PadFamily.Nintendo => NintendoLabels,
            _ => NeutralLabels,
        };
        return labels[(int)button];
    }

    /// <summary>The text naming a button this family does not label: "pad_xbox_Start" when the family has its own word, else "pad_Start".</summary>
    public static string TextKey(PadFamily family, GamepadButton button, bool ofFamily) =>
        ofFamily ? TextPrefix + family.ToString().ToLowerInvariant() + "_" + button : TextPrefix + button;
}
