using System.Globalization;
using System.Text;

namespace CatapultKeep.Platform;

/// <summary>
/// Writes log lines to game.log in the data folder ("2026-12-23 12:03:01.123 [Warning] ..."),
/// after moving the previous run's log to game.prev.log. Every line is handed to the system at
/// once, so a run that hangs, is killed or crashes leaves every line it wrote. A log that can no
/// longer be written (full disk) goes quiet instead of throwing into the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "game.log";
    /// <summary>The name the previous run's log is kept under.</summary>
    public const string PreviousLogFileName = "game.prev.log";

    /// <summary>The most one run writes: a run that logs more is stuck in a loop, and its first lines tell why.</summary>
    public const long DefaultMaxBytes = 16 * 1024 * 1024;

    private const string TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly Lock _lock = new();
    private readonly TextWriter _writer;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private long _written;
    private bool _broken;
    private bool _full;
    private bool _disposed;

    internal FileLogSink(TextWriter writer, TimeProvider clock, string? path = null, long maxBytes = DefaultMaxBytes)
    {
        _writer = writer;
        _clock = clock;
        _maxBytes = maxBytes;
        Path = path;
    }

    /// <summary>The log file's path (null for a sink on some other writer).</summary>
    public string? Path { get; }

    /// <summary>Keeps the previous log, starts a new one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot take it.</summary>
    public static FileLogSink Open(string dataDir) => Open(dataDir, TimeProvider.System);

    /// <summary>As <see cref="Open(string)"/>, but returns null (and says why on standard error) when the log cannot be opened.</summary>
    public static FileLogSink? TryOpen(string dataDir)
    {
        try
        {
            return Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] The log file could not be opened in {dataDir}: {e.Message}");
            return null;
        }
    }

    internal static FileLogSink Open(string dataDir, TimeProvider clock)
    {
        var path = System.IO.Path.Combine(dataDir, LogFileName);
        if (File.Exists(path))
        {
            File.Move(path, System.IO.Path.Combine(dataDir, PreviousLogFileName), overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)), clock, path);
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_broken || _disposed || _full)
            {
                return;
            }

            try
            {
                // A line costs its text in UTF-8 (at most three bytes a char) and the stamp.
                _written += TimestampFormat.Length + 12 + (message.Length * 3L);
                if (_written > _maxBytes)
                {
                    _full = true;
                    level = LogLevel.Warning;
                    message = $"The log reached its size of {_maxBytes / 1024} KiB; later lines of this run are left out.";
                }

                Span<char> stamp = stackalloc char[TimestampFormat.Length];
                _clock.GetLocalNow().TryFormat(stamp, out var length, TimestampFormat, CultureInfo.InvariantCulture);
                _writer.Write(stamp[..length]);
                _writer.Write(LevelTag(level));
                _writer.WriteLine(message);

                // The game logs a few lines a level, never a line a frame: writing each out costs
                // nothing worth keeping it in a buffer that a kill would lose.
                _writer.Flush();
            }
            catch (IOException e)
            {
                // Throwing here would turn a full disk into a crash of whatever was logging.
                StopTakingLines(e);
            }
        }
    }

    /// <summary>Writes out the lines still buffered (the process is about to end).</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_broken || _disposed)
            {
                return;
            }

            try
            {
                _writer.Flush();
            }
            catch (IOException e)
            {
                StopTakingLines(e);
            }
        }
    }

    /// <summary>Flushes and closes the log file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The last buffered lines could not be written; the game is closing anyway.
            }
        }
    }

    private void StopTakingLines(IOException e)
    {
        _broken = true;
        Console.Error.WriteLine($"[Warning] The log file stopped taking lines: {e.Message}");
    }

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => " [Debug] ",
        LogLevel.Info => " [Info] ",
        LogLevel.Warning => " [Warning] ",
        _ => " [Error] ",
    };
}
