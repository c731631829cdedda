namespace Nestward.Platform.Content;

/// <summary>
/// The range of every number content writes, in one table. A number any float or int would hold
/// can still break the game: a gravity scale of 1e30 or a speed of 1e38 sends bodies where the
/// physics turns to NaN, a pixel density of 1e-30 asks for a texture the size of a planet. So a
/// field named here takes only its range, and every other number only
/// ±<see cref="MaxMagnitude"/>; a reader that gives a range of its own (the sound recipes) keeps
/// it, narrowed by the table when the table names the field. Fields are named as content writes
/// them, ignoring case and underscores, whichever file or component they are in, so the ranges
/// are generous enough for every use of a name. The content's own values are far inside them.
/// </summary>
public static class ContentRanges
{
    /// <summary>Positions, pixel sizes and frequencies are all well inside; nothing authored needs more.</summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>A bound at or past this is no bound: a reader asking for a type's whole range leaves the choice here.</summary>
    private const double Unbounded = int.MaxValue;

    private static readonly Dictionary<string, (double Min, double Max)> ByField = Table(new()
    {
        // Physics, in metres, kilograms, seconds and degrees. The world is some 150 m across;
        // past these values a body leaves it within a step or the solver diverges.
        ["gravity_scale"] = (-100, 100),
        ["gravity"] = (-1000, 1000),
        ["mass"] = (0, 1e5), // above 0 is the body's own rule
        ["velocity"] = (-1000, 1000),
        ["vel"] = (-1000, 1000),
        ["angular_velocity"] = (-36000, 36000),
        ["linear_drag"] = (0, 1000),
        ["angular_drag"] = (0, 1000),
        ["drag"] = (0, 1000),
        ["friction"] = (0, 100),
        ["min_friction"] = (0, 100),
        ["max_friction"] = (0, 100),
        ["wall_friction"] = (0, 100),
        ["bounciness"] = (0, 1),
        ["force"] = (-1e5, 1e5),
        ["max_force"] = (-1e5, 1e5),
        ["impulse"] = (-1e5, 1e5),
        ["fixed_step"] = (1e-4, 1),
        // Sizes and places in world units. Where a size must be above 0 its field says so
        // ([Positive]), and that rule names the mistake.
        ["position"] = (-1e5, 1e5),
        ["size"] = (-1e4, 1e4),
        ["radius"] = (-1e4, 1e4),
        ["inner_radius"] = (-1e4, 1e4),
        ["outer_radius"] = (-1e4, 1e4),
        ["orthographic_size"] = (-1e4, 1e4),
        ["scale"] = (-1000, 1000),
        ["pivot"] = (-100, 100),
        // Pixel densities and screen sizes.
        ["pixels_per_unit"] = (0.01, 1e5),
        ["reference_resolution"] = (1, 16384),
        ["font_size"] = (1, 1000),
        ["drag_threshold"] = (0, 10000),
        ["volume"] = (0, 10),
        // Whole numbers that are not magnitudes: bit masks take every bit, seeds every value.
        ["mask"] = (int.MinValue, int.MaxValue),
        ["seed"] = (0, uint.MaxValue),
    });

    private static Dictionary<string, (double, double)> Table(Dictionary<string, (double, double)> written)
    {
        var table = new Dictionary<string, (double, double)>(StringComparer.Ordinal);
        foreach (var (name, range) in written) table.Add(ContentValues.NormalizeKey(name), range);
        return table;
    }

    /// <summary>The range a field's table entry gives, if it has one.</summary>
    public static (double Min, double Max)? For(string field) =>
        ByField.TryGetValue(ContentValues.NormalizeKey(field), out var r) ? r : null;

    /// <summary>
    /// The range a number read between <paramref name="min"/> and <paramref name="max"/> for
    /// <paramref name="field"/> (null: a value with no name, such as a curve key) must lie in.
    /// </summary>
    internal static (double Min, double Max) Bounds(string? field, double min, double max)
    {
        if (field != null && For(field) is { } named) return (Math.Max(min, named.Min), Math.Min(max, named.Max));
        return (min <= -Unbounded ? -MaxMagnitude : min, max >= Unbounded ? MaxMagnitude : max);
    }
}
