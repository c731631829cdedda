namespace Nestward.Input;

/// <summary>
/// The family of a pad from the name the system reports for it. Names differ by system and
/// driver ("Xbox Wireless Controller", "Microsoft X-Box 360 pad", "Sony Interactive
/// Entertainment Wireless Controller", "PS4 Controller", "Nintendo Switch Pro Controller",
/// "Joy-Con (R)"), so they are matched by the words that give the maker away, ignoring case.
/// A name that gives nothing away is <see cref="PadFamily.Neutral"/>: naming a button by its
/// place is never wrong, naming it by another maker's label would be.
/// </summary>
public static class PadFamilies
{
    // Letter pads are looked for first: their names also say "Wireless Controller".
    private static readonly string[] XboxWords = { "xbox", "x-box", "xinput", "microsoft", "steam deck", "steam controller", "logitech gamepad f" };
    private static readonly string[] PlayStationWords = { "playstation", "dualshock", "dualsense", "sony", "ps3", "ps4", "ps5" };
    private static readonly string[] NintendoWords = { "nintendo", "switch", "joy-con", "joycon", "pro controller", "wii u" };
    /// <summary>The name a cross-and-circle pad gives on Linux over Bluetooth, with no maker in it.</summary>
    private const string BareShapePadName = "wireless controller";

    public static PadFamily FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return PadFamily.Neutral;
        var n = name.Trim();
        if (ContainsAny(n, XboxWords)) return PadFamily.Xbox;
        if (ContainsAny(n, PlayStationWords) || n.Equals(BareShapePadName, StringComparison.OrdinalIgnoreCase)) return PadFamily.PlayStation;
        if (ContainsAny(n, NintendoWords)) return PadFamily.Nintendo;
        return PadFamily.Neutral;
    }

    private static bool ContainsAny(string name, string[] words)
    {
        foreach (var w in words)
            if (name.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
