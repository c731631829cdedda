using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>Reads one YAML document, turning syntax errors into content errors with file and line.</summary>
public static class YamlFile
{
    public static YamlNode Parse(string text, string displayName)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ContentException(displayName, (int)e.Start.Line, "bad YAML: " + FirstLine(e.InnerException?.Message ?? e.Message), e);
        }
        if (stream.Documents.Count == 0) return new YamlMappingNode();
        if (stream.Documents.Count > 1) throw new ContentException(displayName, (int)stream.Documents[1].RootNode.Start.Line, "one YAML document per file");
        return stream.Documents[0].RootNode;
    }

    public static YamlNode Load(string fullPath, string displayName)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, "cannot read file: " + e.Message, e);
        }
        return Parse(text, displayName);
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>The mapping's entries, each key as text; a non-mapping is an error.</summary>
    public static YamlMappingNode Mapping(YamlNode node, ContentContext ctx, string what) =>
        node as YamlMappingNode ?? throw ctx.Error(node, $"{what}: expected a mapping");

    public static YamlSequenceNode Sequence(YamlNode node, ContentContext ctx, string what) =>
        node as YamlSequenceNode ?? throw ctx.Error(node, $"{what}: expected a list");

    public static string Scalar(YamlNode node, ContentContext ctx, string what) =>
        (node as YamlScalarNode)?.Value ?? throw ctx.Error(node, $"{what}: expected a single value");

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "~" or "null" or "");
}
