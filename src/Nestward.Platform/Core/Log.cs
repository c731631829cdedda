namespace Nestward.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the platform log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The platform log. Diagnostic lines, warnings and errors go to every attached sink: standard
/// error and the player's log file in the game, a capture buffer in tests. Static because the
/// log outlives engines and scenes, and because components log from anywhere; sinks are the
/// only state and tests attach and detach them explicitly.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(new LogLine(level, text));
        }
    }

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Collects every line written until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}

public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>A sink that keeps lines in memory; tests assert on them.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> lines = new();
    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public void Write(LogLine line) { lock (lines) lines.Add(line); }
    public bool Contains(string text) => Texts.Contains(text);
    public int Count(string text) => Texts.Count(t => t == text);
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}
