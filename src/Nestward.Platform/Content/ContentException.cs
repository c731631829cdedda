namespace Nestward.Platform.Content;

/// <summary>
/// A content file is wrong. The message always names the file, and the line and the field
/// where there are some: "content/scenes/chamber_1_level_7.yaml:42: LampScript has no field 'halo_color'".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
