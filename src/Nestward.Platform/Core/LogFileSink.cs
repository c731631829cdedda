namespace Nestward.Platform.Core;

/// <summary>
/// Writes the log to standard error and to a file a player can send with a report. Keeps the
/// last few runs by rotating nestward.log to nestward.1.log … nestward.(keep-1).log at start.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const int RunsKept = 5;
    private readonly StreamWriter? file;
    private readonly LogLevel? terminalLevel;

    public string? FilePath { get; }

    /// <summary>
    /// The file keeps every line; the terminal (stderr) shows lines from <paramref name="terminalLevel"/>
    /// up, or none when it is null. Warnings and errors by default: what the player or level
    /// author must act on, not the game's running commentary.
    /// </summary>
    public LogFileSink(string? directory, LogLevel? terminalLevel = LogLevel.Warning)
    {
        this.terminalLevel = terminalLevel;
        if (directory == null) return;
        try
        {
            Directory.CreateDirectory(directory);
            FilePath = Path.Combine(directory, "nestward.log");
            Rotate(directory);
            file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game; say so once on stderr.
            Console.Error.WriteLine($"log file not written ({directory}): {e.Message}");
            file = null;
        }
    }

    private static void Rotate(string directory)
    {
        string Name(int i) => Path.Combine(directory, i == 0 ? "nestward.log" : $"nestward.{i}.log");
        var oldest = Name(RunsKept - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = RunsKept - 2; i >= 0; i--)
        {
            if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1));
        }
    }

    /// <summary>$XDG_STATE_HOME/nestward, defaulting to ~/.local/state/nestward.</summary>
    public static string DefaultDirectory() => Storage.StoragePaths.LogFolder();

    public void Write(LogLine line)
    {
        var text = line.Level switch
        {
            LogLevel.Warning => "warning: " + line.Text,
            LogLevel.Error => "error: " + line.Text,
            _ => line.Text,
        };
        if (terminalLevel is { } min && line.Level >= min) Console.Error.WriteLine(text);
        file?.WriteLine(text);
    }

    public void Dispose() => file?.Dispose();
}
