using Nestward.Platform.Storage;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>Reads one YAML document, turning syntax errors into content errors with file and line.</summary>
public static class YamlFile
{
    /// <summary>
    /// No content file may be larger: the largest the game has is about 23 KB, and a file of
    /// this size already stands for hundreds of thousands of nodes. It is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static YamlNode Parse(string text, string displayName)
    {
        if (text.Length > MaxFileBytes) throw new ContentException(displayName, 0, TooLarge);
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ContentException(displayName, (int)e.Start.Line, "bad YAML: " + FirstLine(e.InnerException?.Message ?? e.Message), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The scanner and the node loader stop this way on some broken text (found by
            // fuzzing) instead of with a syntax error of their own; it is still the text that is wrong.
            throw new ContentException(displayName, 1, "bad YAML: the text cannot be read as YAML", e);
        }
        if (stream.Documents.Count == 0 || YamlFile.IsNull(stream.Documents[0].RootNode))
            throw new ContentException(displayName, 1, "the file is empty");
        if (stream.Documents.Count > 1) throw new ContentException(displayName, (int)stream.Documents[1].RootNode.Start.Line, "one YAML document per file");
        var root = stream.Documents[0].RootNode;
        RefuseAliasesAndTags(root, displayName);
        return root;
    }

    private const string TooLarge = "the file is larger than 1 MB (1048576 bytes), the most a content file may hold";

    /// <summary>
    /// An alias (<c>*name</c>) makes one node appear in several places; a few nested ones make a
    /// file of a hundred bytes stand for billions of nodes. Content never needs them, so a node
    /// reached twice is refused, found in one pass over the nodes as written. A tag
    /// (<c>!System.Diagnostics.Process</c>, <c>!!str</c>) asks for a type the readers never
    /// give; it is refused rather than quietly read as the text it tags.
    /// </summary>
    private static void RefuseAliasesAndTags(YamlNode root, string displayName)
    {
        var seen = new HashSet<YamlNode>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<YamlNode>();
        todo.Push(root);
        while (todo.Count > 0)
        {
            var n = todo.Pop();
            if (!seen.Add(n)) throw new ContentException(displayName, (int)n.Start.Line, "YAML aliases (*name) are not allowed in content; write the value out");
            if (!n.Tag.IsEmpty) throw new ContentException(displayName, (int)n.Start.Line, $"YAML tags ({n.Tag.Value}) are not allowed in content; write the value alone");
            switch (n)
            {
                case YamlSequenceNode seq:
                    foreach (var c in seq.Children) todo.Push(c);
                    break;
                case YamlMappingNode map:
                    foreach (var (k, v) in map.Children) { todo.Push(k); todo.Push(v); }
                    break;
            }
        }
    }

    /// <summary>A content file as the readers see it; errors name <c>ctx.File</c>.</summary>
    public static ContentNode Read(string fullPath, ContentContext ctx) => new(Load(fullPath, ctx.File), ctx);

    /// <summary>Content given as text (tests, inline fixtures); errors name <c>ctx.File</c>.</summary>
    public static ContentNode ReadText(string text, ContentContext ctx) => new(Parse(text, ctx.File), ctx);

    public static YamlNode Load(string fullPath, string displayName) => Parse(ReadFileText(fullPath, displayName), displayName);

    /// <summary>
    /// The text of a content file, read only if it is a regular file of at most
    /// <paramref name="maxBytes"/> (a FIFO or a device in content/ is refused at once, never
    /// waited on or read without end); every refusal is a content error naming the file.
    /// </summary>
    public static string ReadFileText(string fullPath, string displayName, long maxBytes = MaxFileBytes)
    {
        try { return RegularFile.ReadAllText(fullPath, maxBytes); }
        catch (InvalidDataException e) when (RegularFile.RefusalOf(e) is { } refused)
        {
            throw new ContentException(displayName, 0, refused.TooLarge && maxBytes == MaxFileBytes ? TooLarge : "the file " + refused.Reason, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, "cannot read file: " + e.Message, e);
        }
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
