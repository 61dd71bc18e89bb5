namespace Kelvaro.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One log line as the sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Tag, string Message);

/// <summary>Where log lines go. The desktop host writes them to stderr and a file; tests record them.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's logging: tagged lines to every attached sink. Thread-safe, because the save worker and the audio
/// thread log too. With no sink attached, lines are dropped.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Whether a line of this level would reach a sink: callers check it before building a message.</summary>
    public static bool Writes(LogLevel level) => level >= MinimumLevel && Volatile.Read(ref _sinks).Length > 0;

    public static void Write(LogLevel level, string tag, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        var entry = new LogEntry(level, tag, message);
        foreach (ILogSink sink in sinks)
        {
            sink.Write(entry);
        }
    }

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);

    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);

    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);

    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);
}

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public int Count(Func<LogEntry, bool> match)
    {
        lock (_entries)
        {
            return _entries.Count(match);
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}

/// <summary>Writes lines to a text writer (the desktop host passes stderr or a log file).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        lock (writer)
        {
            writer.WriteLine($"{LevelName(entry.Level)} [{entry.Tag}] {entry.Message}");
            writer.Flush();
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "ERROR",
    };
}
