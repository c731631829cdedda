using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>Where a value is being read: the file shown in errors and the database for lookups.</summary>
public sealed class ContentContext
{
    public ContentContext(ContentDatabase database, string file)
    {
        Database = database;
        File = file;
    }

    public ContentDatabase Database { get; }
    /// <summary>The file as error messages name it.</summary>
    public string File { get; }

    /// <summary>An error at the node's line.</summary>
    public ContentException Error(YamlNode node, string problem) => new(File, LineOf(node), problem);

    public static int LineOf(YamlNode node) => (int)node.Start.Line;
}
