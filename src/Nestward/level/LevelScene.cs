using System.Globalization;

namespace Nestward.Level;

/// <summary>
/// A level's scene name, "chamber_{chamber}_level_{level}" with numbers from 1, as a value with
/// indices from 0: every caller that makes such a name or reads one back goes through here.
/// </summary>
public readonly record struct LevelScene(int Chamber, int Level)
{
    public const string Pattern = "chamber_{0}_level_{1}";
    private const string ChamberPrefix = "chamber_";
    private const string LevelInfix = "_level_";

    /// <summary>The scene's name.</summary>
    public string Name => string.Format(CultureInfo.InvariantCulture, Pattern, Chamber + 1, Level + 1);

    public override string ToString() => Name;

    /// <summary>Reads a level's scene name; anything else (a menu, a fixture, a number of 0) is not one.</summary>
    public static bool TryParse(string? name, out LevelScene scene)
    {
        scene = default;
        if (name == null || !name.StartsWith(ChamberPrefix, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(ChamberPrefix.Length);
        int infix = rest.IndexOf(LevelInfix, StringComparison.Ordinal);
        if (infix <= 0) return false;
        if (!int.TryParse(rest[..infix], NumberStyles.None, CultureInfo.InvariantCulture, out int chamber)
            || !int.TryParse(rest[(infix + LevelInfix.Length)..], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || chamber < 1 || level < 1)
            return false;
        scene = new LevelScene(chamber - 1, level - 1);
        return true;
    }

    /// <summary>Whether the name is a level's scene name.</summary>
    public static bool IsLevel(string? name) => TryParse(name, out _);
}
