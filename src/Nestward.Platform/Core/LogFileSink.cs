namespace Nestward.Platform.Core;

/// <summary>
/// Writes the log to standard error and to a file a player can send with a report. Keeps the
/// last few runs by rotating nestward.log to nestward.1.log … nestward.(keep-1).log at start.
/// The log never stops the game: a write the file refuses (a full disk, a removed folder, an I/O
/// error) drops the line, says once on stderr that the file stopped and why, and the file is
/// tried again a few seconds later; when it takes lines again it first says how many were lost.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const int RunsKept = 5;
    /// <summary>After a refused write the file is opened again no sooner than this.</summary>
    public const long RetryAfterMilliseconds = 5000;

    private readonly string? directory;
    private readonly LogLevel? terminalLevel;
    private readonly Func<string, FileMode, Stream> open;
    private readonly Func<long> milliseconds;
    private StreamWriter? file;
    private long retryAt;
    private int dropped;
    private bool noted;
    private bool disposed;

    public string? FilePath { get; }

    /// <summary>The lowest level the file keeps: info by default, debug too with --verbose.</summary>
    public LogLevel FileLevel { get; init; } = LogLevel.Info;

    /// <summary>
    /// The file keeps every line; the terminal (stderr) shows lines from <paramref name="terminalLevel"/>
    /// up, or none when it is null. Warnings and errors by default: what the player or level
    /// author must act on, not the game's running commentary.
    /// </summary>
    public LogFileSink(string? directory, LogLevel? terminalLevel = LogLevel.Warning)
        : this(directory, terminalLevel, OpenFile, () => Environment.TickCount64) { }

    /// <summary>With the file opened through <paramref name="open"/> and time read from <paramref name="milliseconds"/> (tests).</summary>
    internal LogFileSink(string? directory, LogLevel? terminalLevel, Func<string, FileMode, Stream> open, Func<long> milliseconds)
    {
        this.directory = directory;
        this.terminalLevel = terminalLevel;
        this.open = open;
        this.milliseconds = milliseconds;
        if (directory == null) return;
        FilePath = Path.Combine(directory, "nestward.log");
        var mode = FileMode.Create;
        try
        {
            Directory.CreateDirectory(directory);
            Rotate(directory);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // The last run's log is not rotated away: this run's lines go after it.
            mode = FileMode.Append;
        }
        TryOpen(mode);
    }

    private static Stream OpenFile(string path, FileMode mode) =>
        // Unbuffered: a line the disk refuses fails in its own write, not in a later one.
        new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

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
        if (terminalLevel is { } min && line.Level >= min)
            ToTerminal(line.Level switch
            {
                LogLevel.Warning => "warning: " + line.Text,
                LogLevel.Error => "error: " + line.Text,
                _ => line.Text,
            });
        if (FilePath == null || disposed || line.Level < FileLevel) return;
        var text = FileLine(line, DateTime.UtcNow);
        if (file == null && (milliseconds() < retryAt || !TryOpen(FileMode.Append)))
        {
            dropped++;
            return;
        }
        // The refused write may have left part of its line: the notice starts on a line of its own.
        if (dropped > 0 && !TryWrite(Environment.NewLine + FileLine(new LogLine(LogLevel.Warning, $"{dropped} log lines were lost while this file could not be written") { Source = "log" }, DateTime.UtcNow))) return;
        dropped = 0;
        TryWrite(text);
    }

    /// <summary>
    /// A line of the file: when (UTC, to the millisecond), how much it matters and which part of
    /// the game wrote it, so a report can be read without the code at hand:
    /// "2027-01-03T08:53:01.123Z warning ArtCache: …".
    /// </summary>
    public static string FileLine(LogLine line, DateTime utc)
    {
        var level = line.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        var when = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        return line.Source.Length > 0 ? $"{when} {level} {line.Source}: {line.Text}" : $"{when} {level} {line.Text}";
    }

    private bool TryWrite(string text)
    {
        try
        {
            file!.WriteLine(text);
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
            dropped++;
            return false;
        }
    }

    private bool TryOpen(FileMode mode)
    {
        try
        {
            if (mode == FileMode.Append) Directory.CreateDirectory(directory!);
            file = new StreamWriter(open(FilePath!, mode)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Stop(e);
            return false;
        }
    }

    private void Stop(Exception why)
    {
        Close();
        retryAt = milliseconds() + RetryAfterMilliseconds;
        if (noted) return;
        noted = true;
        ToTerminal($"log file {FilePath} stopped: {why.Message}; its lines are dropped until it can be written again");
    }

    private void Close()
    {
        var f = file;
        file = null;
        // Closing flushes what the failed write left behind, which fails the same way.
        try { f?.Dispose(); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }

    private static void ToTerminal(string text)
    {
        // A closed terminal is no reason to stop a level either.
        try { Console.Error.WriteLine(text); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }

    public void Dispose()
    {
        // A line that comes after (from a thread still running) must not open the file again.
        disposed = true;
        Close();
    }
}
