using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>The animator reader's short names for the content value rules, at the node's line.</summary>
internal static class AnimationYaml
{
    public static ContentNode Mapping(ContentContext ctx, ContentNode node, string what) => node.Mapping(what);

    public static ContentNode Sequence(ContentContext ctx, ContentNode node, string what) => node.IsList ? node : throw node.Error($"{what}: expected a list");

    /// <summary>A list, or a single item standing for a list of one.</summary>
    public static IReadOnlyList<ContentNode> Items(ContentNode node) => node.ListOrOne();

    public static bool IsNull(ContentNode node) => node.IsNull;

    public static string Text(ContentContext ctx, ContentNode node, string what) =>
        node.IsScalar && !node.IsNull ? node.Value! : throw node.Error($"{what}: expected a single value, found {node.Describe()}");

    public static bool IsQuoted(ContentNode node) => node.IsQuoted;

    /// <summary>A number that may be infinite (<c>.inf</c>), as a tangent that makes a step.</summary>
    public static float Float(ContentContext ctx, ContentNode node, string what) => node.FloatOrInfinity(what);

    public static float FiniteFloat(ContentContext ctx, ContentNode node, string what) => node.Float(what);

    public static int Int(ContentContext ctx, ContentNode node, string what) => node.Int(what);

    public static bool Bool(ContentContext ctx, ContentNode node, string what) => node.Bool(what);

    public static Color Colour(ContentContext ctx, ContentNode node, string what) => node.Colour(what);

    public static T Enum<T>(ContentContext ctx, ContentNode node, string what) where T : struct, System.Enum => node.Enum<T>(what);

    public static object EnumOf(Type type, ContentContext ctx, ContentNode node, string what) => node.Enum(type, what);

    /// <summary>The fields of a mapping with keys normalised (case and underscores ignored); unknown keys are errors.</summary>
    public static Dictionary<string, (ContentNode Key, ContentNode Value)> Fields(ContentContext ctx, ContentNode map, string owner, params string[] allowed)
    {
        var fields = map.Fields(owner);
        fields.Only(allowed);
        var result = new Dictionary<string, (ContentNode, ContentNode)>();
        foreach (var name in allowed)
            if (fields.Get(name) is { } value) result[name] = (fields.KeyOf(name)!, value);
        return result;
    }
}
