namespace CatapultKeep.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers.</summary>
    Debug,
    /// <summary>A normal event worth noting.</summary>
    Info,
    /// <summary>Something went wrong and was handled.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>Where log lines go. The desktop writes them to a file; tests keep them in memory.</summary>
public interface ILogSink
{
    /// <summary>Writes one line; called from any thread.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide debug log. Lines go to every sink added; with none, warnings and errors go to
/// standard error so nothing is lost silently.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static ILogSink[] s_sinks = [];

    /// <summary>Adds a place log lines go to.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    /// <summary>Removes a place log lines go to.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = [.. s_sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }

    /// <summary>Writes a debug line.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at <paramref name="level"/> to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        var sinks = s_sinks;
        if (sinks.Length == 0)
        {
            if (level >= LogLevel.Warning)
            {
                Console.Error.WriteLine($"[{level}] {message}");
            }

            return;
        }

        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }
}

/// <summary>Keeps log lines in memory (tests read them back).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    /// <summary>The lines written so far, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _lines.Add((level, message));
        }
    }

    /// <summary>Whether some line contains <paramref name="fragment"/> (ordinal comparison).</summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}
