using System.Globalization;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Animation;

/// <summary>Small readers of YAML nodes that report problems as content errors at the node's line.</summary>
internal static class AnimationYaml
{
    public static YamlMappingNode Mapping(ContentContext ctx, YamlNode node, string what) =>
        node as YamlMappingNode ?? throw ctx.Error(node, $"{what} must be a mapping of fields");

    public static YamlSequenceNode Sequence(ContentContext ctx, YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw ctx.Error(node, $"{what} must be a list");

    /// <summary>A list, or a single item standing for a list of one.</summary>
    public static IReadOnlyList<YamlNode> Items(YamlNode node) =>
        node is YamlSequenceNode s ? s.Children.ToArray() : IsNull(node) ? Array.Empty<YamlNode>() : new[] { node };

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain } s && (s.Value is null or "" or "~" or "null");

    public static string Text(ContentContext ctx, YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value != null && !IsNull(node)) return s.Value;
        throw ctx.Error(node, $"{what} must be a text value");
    }

    public static bool IsQuoted(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted };

    public static float Float(ContentContext ctx, YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value != null)
        {
            var v = s.Value.Trim();
            if (v is "inf" or ".inf" or "+.inf" or "infinity") return float.PositiveInfinity;
            if (v is "-inf" or "-.inf" or "-infinity") return float.NegativeInfinity;
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsNaN(f)) return f;
        }
        throw ctx.Error(node, $"{what} must be a number, not '{Describe(node)}'");
    }

    public static float FiniteFloat(ContentContext ctx, YamlNode node, string what)
    {
        float f = Float(ctx, node, what);
        if (float.IsInfinity(f)) throw ctx.Error(node, $"{what} must be a finite number");
        return f;
    }

    public static int Int(ContentContext ctx, YamlNode node, string what)
    {
        if (node is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        throw ctx.Error(node, $"{what} must be a whole number, not '{Describe(node)}'");
    }

    public static bool Bool(ContentContext ctx, YamlNode node, string what)
    {
        if (node is YamlScalarNode s)
        {
            switch (s.Value?.Trim().ToLowerInvariant())
            {
                case "true": case "yes": case "on": return true;
                case "false": case "no": case "off": return false;
            }
        }
        throw ctx.Error(node, $"{what} must be true or false, not '{Describe(node)}'");
    }

    public static Color Colour(ContentContext ctx, YamlNode node, string what)
    {
        if (node is YamlScalarNode s && s.Value != null && Color.TryParseHex(s.Value.Trim(), out var c)) return c;
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            float a = seq.Children.Count == 4 ? FiniteFloat(ctx, seq.Children[3], what) : 1f;
            return new Color(FiniteFloat(ctx, seq.Children[0], what), FiniteFloat(ctx, seq.Children[1], what), FiniteFloat(ctx, seq.Children[2], what), a);
        }
        throw ctx.Error(node, $"{what} must be a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], not '{Describe(node)}'");
    }

    /// <summary>An enum value by name, ignoring case and underscores.</summary>
    public static T Enum<T>(ContentContext ctx, YamlNode node, string what) where T : struct, System.Enum =>
        (T)EnumOf(typeof(T), ctx, node, what);

    public static object EnumOf(Type type, ContentContext ctx, YamlNode node, string what)
    {
        var text = Text(ctx, node, what);
        var wanted = MemberAccess.Normalize(text);
        foreach (var name in System.Enum.GetNames(type))
            if (MemberAccess.Normalize(name) == wanted) return System.Enum.Parse(type, name);
        var names = string.Join(", ", System.Enum.GetNames(type).Select(n => n.ToLowerInvariant()));
        throw ctx.Error(node, $"{what} must be one of {names}, not '{text}'");
    }

    /// <summary>The fields of a mapping with keys normalised (case and underscores ignored); unknown keys are errors.</summary>
    public static Dictionary<string, (YamlNode Key, YamlNode Value)> Fields(ContentContext ctx, YamlMappingNode map, string owner, params string[] allowed)
    {
        var result = new Dictionary<string, (YamlNode, YamlNode)>();
        foreach (var (key, value) in map.Children)
        {
            var name = Text(ctx, key, "a field name");
            var norm = MemberAccess.Normalize(name);
            if (Array.IndexOf(allowed, norm) < 0) throw ctx.Error(key, $"{owner} has no field '{name}'");
            if (!result.TryAdd(norm, (key, value))) throw ctx.Error(key, $"{owner} sets '{name}' twice");
        }
        return result;
    }

    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => s.Value ?? "",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => node.ToString(),
    };
}
