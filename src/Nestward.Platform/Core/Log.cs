using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Nestward.Platform.Core;

/// <summary>
/// How much a line matters. Debug lines are the running commentary level authors and bug hunts
/// want (a jump, a button's enter, a collision's loudness); the log file keeps them only when
/// asked for with --verbose.
/// </summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

/// <summary>One line written to the platform log, with the source file of the code that wrote it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    /// <summary>The name of the source file (without extension) of the writing code, or empty.</summary>
    public string Source { get; init; } = "";
}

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

    /// <summary>Source file paths seen so far, by the short name lines carry.</summary>
    private static readonly ConcurrentDictionary<string, string> SourceNames = new();

    public static void Debug(string text, [CallerFilePath] string source = "") => Write(LogLevel.Debug, text, source);
    public static void Info(string text, [CallerFilePath] string source = "") => Write(LogLevel.Info, text, source);
    public static void Warning(string text, [CallerFilePath] string source = "") => Write(LogLevel.Warning, text, source);
    public static void Error(string text, [CallerFilePath] string source = "") => Write(LogLevel.Error, text, source);

    public static void Write(LogLevel level, string text, [CallerFilePath] string source = "")
    {
        var line = new LogLine(level, text) { Source = ShortSource(source) };
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(line);
        }
    }

    /// <summary>"…/bug/BugScript.cs" as "BugScript", worked out once per file (paths of either system).</summary>
    private static string ShortSource(string path)
    {
        if (path.Length == 0) return "";
        return SourceNames.GetOrAdd(path, static p =>
        {
            int slash = Math.Max(p.LastIndexOf('/'), p.LastIndexOf('\\'));
            var name = p[(slash + 1)..];
            int dot = name.LastIndexOf('.');
            return dot > 0 ? name[..dot] : name;
        });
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
