using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>Where a value is being read: the file shown in errors and the database for lookups.</summary>
public sealed class ContentContext
{
    private readonly ContentDatabase? database;

    /// <param name="database">Where names of templates, components and assets resolve; files that name none (solutions, sprite lists) have none.</param>
    public ContentContext(ContentDatabase? database, string file)
    {
        this.database = database;
        File = file;
    }

    public ContentDatabase Database => database ?? throw new InvalidOperationException($"{File}: this kind of file cannot name content assets");
    /// <summary>The file as error messages name it.</summary>
    public string File { get; }

    /// <summary>An error at the node's line.</summary>
    public ContentException Error(YamlNode node, string problem) => new(File, LineOf(node), problem);

    public ContentException Error(ContentNode node, string problem) => node.Error(problem);

    public static int LineOf(YamlNode node) => (int)node.Start.Line;
}
