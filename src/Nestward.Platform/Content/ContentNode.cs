using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>
/// One node of a content file as every reader sees it: a single value, a list or a mapping,
/// with its file and line for errors. The value rules (<see cref="ContentValues"/>) and the
/// field tracker (<see cref="ContentFields"/>) read through it, so every file kind takes the
/// same spellings and refuses the same mistakes.
/// </summary>
public sealed class ContentNode
{
    private IReadOnlyList<ContentNode>? items;
    private IReadOnlyList<(ContentNode Key, ContentNode Value)>? entries;

    internal ContentNode(YamlNode yaml, ContentContext context)
    {
        Yaml = yaml;
        Context = context;
    }

    internal YamlNode Yaml { get; }
    public ContentContext Context { get; }
    public int Line => ContentContext.LineOf(Yaml);

    public bool IsScalar => Yaml is YamlScalarNode;
    public bool IsList => Yaml is YamlSequenceNode;
    public bool IsMapping => Yaml is YamlMappingNode;
    /// <summary>Nothing written: empty, <c>~</c> or <c>null</c>, unquoted.</summary>
    public bool IsNull => YamlFile.IsNull(Yaml);
    public bool IsQuoted => Yaml is YamlScalarNode { Style: ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted };
    /// <summary>The text of a single value; null for a list or a mapping.</summary>
    public string? Value => (Yaml as YamlScalarNode)?.Value;

    /// <summary>A list's items; a single value or mapping has none.</summary>
    public IReadOnlyList<ContentNode> Items => items ??= Yaml is YamlSequenceNode s
        ? s.Children.Select(c => new ContentNode(c, Context)).ToArray()
        : Array.Empty<ContentNode>();

    /// <summary>A mapping's entries in file order; a key that is not a single value is an error.</summary>
    public IReadOnlyList<(ContentNode Key, ContentNode Value)> Entries => entries ??= Yaml is YamlMappingNode m
        ? m.Children.Select(kv =>
        {
            if (kv.Key is not YamlScalarNode) throw Context.Error(kv.Key, "a key must be a single value, not a list or mapping");
            return (new ContentNode(kv.Key, Context), new ContentNode(kv.Value, Context));
        }).ToArray()
        : Array.Empty<(ContentNode, ContentNode)>();

    public ContentException Error(string problem) => Context.Error(Yaml, problem);

    /// <summary>The node as the messages quote it.</summary>
    public string Describe() => Yaml switch
    {
        YamlScalarNode s => s.Value ?? "",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => Yaml.ToString(),
    };

    // The value rules, spelled as calls on the node.
    public string Text(string what) => YamlFile.Scalar(Yaml, Context, what);
    public ContentNode Mapping(string what) => IsMapping ? this : throw Error($"{what}: expected a mapping");
    public IReadOnlyList<ContentNode> List(string what) => IsList ? Items : throw Error($"{what}: expected a list");
    /// <summary>A list, or one item standing for a list of one; nothing for an empty value.</summary>
    public IReadOnlyList<ContentNode> ListOrOne() => IsList ? Items : IsNull ? Array.Empty<ContentNode>() : new[] { this };
    public ContentFields Fields(string owner) => new(this, owner);
    public bool Bool(string what) => ContentValues.Bool(Yaml, Context, what);
    // A number read here lies in its range: the one given, narrowed by the field's in
    // ContentRanges when the field is named, or within the table's default magnitude.
    public int Int(string what, int min = int.MinValue, int max = int.MaxValue, string? field = null) => (int)ContentValues.Integer(Yaml, Context, what, min, max, field);
    public long Long(string what, long min = long.MinValue, long max = long.MaxValue, string? field = null) => ContentValues.Integer(Yaml, Context, what, min, max, field);
    public float Float(string what, float min = float.MinValue, float max = float.MaxValue, string? field = null) => (float)ContentValues.Number(Yaml, Context, what, min, max, allowInfinity: false, field);
    /// <summary>A number that may also be <c>.inf</c> or <c>-.inf</c>.</summary>
    public float FloatOrInfinity(string what, string? field = null) => (float)ContentValues.Number(Yaml, Context, what, float.MinValue, float.MaxValue, allowInfinity: true, field);
    public double Double(string what, double min = double.MinValue, double max = double.MaxValue, string? field = null) => ContentValues.Number(Yaml, Context, what, min, max, allowInfinity: false, field);
    public T Enum<T>(string what) where T : struct, System.Enum => (T)ContentValues.Enum(Yaml, typeof(T), Context, what);
    public object Enum(Type type, string what) => ContentValues.Enum(Yaml, type, Context, what);
    public Core.Color Colour(string what) => ContentValues.Colour(Yaml, Context, what);
    public System.Numerics.Vector2 Vector2(string what, string? field = null) => ContentValues.Vector2(Yaml, Context, what, field: field);
}
