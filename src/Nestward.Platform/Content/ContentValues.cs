using System.Globalization;
using System.Numerics;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>
/// The value rules of every content file: how a single value becomes a bool, a whole number,
/// a number, an enum, a vector, a rectangle or a colour, and what is refused. Booleans and enum
/// names ignore case (enums also underscores, and take <c>A | B</c> for flags); numbers are
/// finite unless the field accepts infinity, written <c>.inf</c> / <c>-.inf</c>; whole numbers
/// and numbers must fit their field and lie in its range (<see cref="ContentRanges"/>). Each
/// refusal is one <see cref="ContentException"/> naming the field.
/// </summary>
public static class ContentValues
{
    /// <summary>Content keys ignore case and underscores: "sorting_order" names SortingOrder.</summary>
    public static string NormalizeKey(string key) => key.Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    internal static bool Bool(YamlNode node, ContentContext ctx, string what)
    {
        var s = YamlFile.Scalar(node, ctx, what);
        return s.Trim().ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw ctx.Error(node, $"{what}: expected true or false, found '{s}'"),
        };
    }

    internal static long Integer(YamlNode node, ContentContext ctx, string what, long min, long max, string? field = null)
    {
        var (low, high) = ContentRanges.Bounds(field, min, max);
        (min, max) = ((long)low, (long)high);
        var s = YamlFile.Scalar(node, ctx, what);
        if (!long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            // Digits that do not fit in 64 bits are a whole number out of range, not a wrong kind of value.
            bool digits = s.Trim().TrimStart('-', '+').Length > 0 && s.Trim().TrimStart('-', '+').All(char.IsAsciiDigit);
            throw ctx.Error(node, digits ? OutOfRange(what, s, min, max) : $"{what}: expected a whole number, found '{s}'");
        }
        if (v < min || v > max) throw ctx.Error(node, OutOfRange(what, s, min, max));
        return v;
    }

    internal static double Number(YamlNode node, ContentContext ctx, string what, double min, double max, bool allowInfinity, string? field = null)
    {
        (min, max) = ContentRanges.Bounds(field, min, max);
        var s = YamlFile.Scalar(node, ctx, what);
        var t = s.Trim();
        double v;
        if (t is ".inf" or "+.inf" or ".Inf" or "+.Inf" or ".INF") v = double.PositiveInfinity;
        else if (t is "-.inf" or "-.Inf" or "-.INF") v = double.NegativeInfinity;
        else if (t is ".nan" or ".NaN" or ".NAN") v = double.NaN;
        else if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v))
            throw ctx.Error(node, $"{what}: expected a number, found '{s}'");
        // "1e40" parses to infinity as a float would overflow to it: out of range, like a written infinity.
        bool written = t.Contains("inf", StringComparison.OrdinalIgnoreCase);
        if (double.IsNaN(v) || (double.IsInfinity(v) && written && !allowInfinity))
            throw ctx.Error(node, $"{what}: expected a finite number, found '{s}'");
        if (double.IsInfinity(v) && written) return v;
        if (double.IsInfinity(v) || v < min || v > max) throw ctx.Error(node, OutOfRange(what, s, min, max));
        return v;
    }

    private static string OutOfRange(string what, string s, double min, double max)
    {
        static string F(double d) => d.ToString(CultureInfo.InvariantCulture);
        string rule = min > 0 && min < 1e-30 ? $"it must be greater than 0 and at most {F(max)}" : $"it must be between {F(min)} and {F(max)}";
        return $"{what}: {s} is out of range ({rule})";
    }

    private static string OutOfRange(string what, string s, long min, long max) => $"{what}: {s} is out of range (it must be between {min} and {max})";

    /// <summary>An enum by name, ignoring case and underscores; <c>A | B</c> combines flags.</summary>
    internal static object Enum(YamlNode node, Type type, ContentContext ctx, string what)
    {
        var s = YamlFile.Scalar(node, ctx, what);
        var parts = s.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw ctx.Error(node, $"{what}: expected a {type.Name} (one of {EnumNames(type)})");
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false))
            throw ctx.Error(node, $"{what}: {type.Name} is not a set of flags; give one of {EnumNames(type)}");
        long value = 0;
        foreach (var part in parts)
        {
            var wanted = NormalizeKey(part);
            string? match = null;
            foreach (var name in System.Enum.GetNames(type))
                if (NormalizeKey(name) == wanted) { match = name; break; }
            if (match == null) throw ctx.Error(node, $"{what}: '{part}' is not a {type.Name} (one of {EnumNames(type)})");
            value |= Convert.ToInt64(System.Enum.Parse(type, match), CultureInfo.InvariantCulture);
        }
        return System.Enum.ToObject(type, value);
    }

    private static string EnumNames(Type type) => string.Join(", ", System.Enum.GetNames(type));

    internal static float[] Floats(YamlNode node, ContentContext ctx, string what, int min, int max, bool allowInfinity = false, string? field = null)
    {
        var seq = node as YamlSequenceNode;
        if (seq == null || seq.Children.Count < min || seq.Children.Count > max)
            throw ctx.Error(node, $"{what}: expected a list of {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers");
        var r = new float[seq.Children.Count];
        for (int i = 0; i < r.Length; i++) r[i] = (float)Number(seq.Children[i], ctx, what, float.MinValue, float.MaxValue, allowInfinity, field);
        return r;
    }

    internal static Vector2 Vector2(YamlNode node, ContentContext ctx, string what, bool allowInfinity = false, string? field = null)
    {
        var v = Floats(node, ctx, what, 2, 2, allowInfinity, field);
        return new Vector2(v[0], v[1]);
    }

    internal static Vector3 Vector3(YamlNode node, ContentContext ctx, string what, bool allowInfinity = false, string? field = null)
    {
        var v = Floats(node, ctx, what, 2, 3, allowInfinity, field);
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
    }

    /// <summary>[x, y, width, height]; a negative width or height means nothing and is refused.</summary>
    internal static Rect Rect(YamlNode node, ContentContext ctx, string what, string? field = null)
    {
        var v = Floats(node, ctx, what, 4, 4, field: field);
        if (v[2] < 0 || v[3] < 0) throw ctx.Error(node, $"{what}: a rectangle's width and height must be 0 or more");
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    internal static Color Colour(YamlNode node, ContentContext ctx, string what)
    {
        if (node is YamlScalarNode s)
        {
            if (Color.TryParseHex((s.Value ?? "").Trim(), out var c)) return c;
            throw ctx.Error(node, $"{what}: expected a colour like \"#rrggbb\" or \"#rrggbbaa\", found '{s.Value}'");
        }
        var v = Floats(node, ctx, what, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }
}
