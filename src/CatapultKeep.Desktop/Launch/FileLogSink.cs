/*
 * Writes log lines to a file that is started afresh by each constructed sink, and crash reports to
 * files of their own. The constructor sets the old log aside before opening the new one; if any of
 * that fails, the sink still works but only its console half is left. Crash reports are static and
 * need no sink.
 */
using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// The log file in the data folder, the previous run's log kept beside it. Warnings and errors
/// also go to standard error.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    /// <summary>
    /// Null when the constructor could not open the file; Write and Dispose then skip it.
    /// </summary>
    private readonly StreamWriter? _writer;

    public FileLogSink(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, "catapultkeep.log");
            if (File.Exists(path))
            {
                // Must come before the writer is opened, which would empty the old log. Only one
                // earlier log is kept.
                File.Move(path, Path.Combine(dataDirectory, "catapultkeep.previous.log"), overwrite: true);
            }

            // Flushing after each write keeps the last lines even if the process ends without
            // Dispose.
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"The log file cannot be written ({ex.Message}); logging to the console only.");
        }
        catch (UnauthorizedAccessException ex)
        {
            Console.Error.WriteLine($"The log file cannot be written ({ex.Message}); logging to the console only.");
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}");
        // StreamWriter is not thread-safe, so the lock keeps lines from different threads whole.
        lock (_lock)
        {
            _writer?.WriteLine(line);
        }

        if (level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>Writes a crash report for an exception that ended the program; returns its path or null.</summary>
    public static string? WriteCrashReport(string dataDirectory, object exception)
    {
        // A failed write gives null instead of a second exception while the first is being
        // reported.
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.txt"));
            File.WriteAllText(path, $"Catapult Keep stopped on an unhandled exception.{Environment.NewLine}{exception}{Environment.NewLine}");
            return path;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _writer?.Dispose();
}
