using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CatapultKeep.Platform;

/// <summary>
/// Writes a crash report (crash-YYYYMMDD-HHMMSS.txt: the exception with its stack, the .NET and OS
/// versions) into the data folder when an exception escapes the game, and logs where it went.
/// </summary>
public static class CrashReporter
{
    private static readonly List<Func<string?>> s_details = [];

    /// <summary>
    /// Adds a line to every crash report from here on: <paramref name="detail"/> runs as the report
    /// is written (it may save what it names) and gives the line, or null for none. Dispose the
    /// result to take it away.
    /// </summary>
    public static IDisposable AddDetail(Func<string?> detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        lock (s_details)
        {
            s_details.Add(detail);
        }

        return new Detail(detail);
    }

    /// <summary>Hooks unhandled exceptions for the rest of the run; dispose the result to unhook.</summary>
    public static IDisposable Install(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        return new Hook(dataDir);
    }

    /// <summary>Writes a report for <paramref name="exception"/> and returns its path. Throws <see cref="IOException"/> when the folder refuses it.</summary>
    public static string WriteReport(string dataDir, Exception exception) => WriteReport(dataDir, exception, TimeProvider.System);

    internal static string WriteReport(string dataDir, Exception exception, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = clock.GetLocalNow();
        var stem = Path.Combine(dataDir, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = UniquePath.Next(stem, ".txt", File.Exists);

        var text = new StringBuilder()
            .AppendLine("Catapult Keep crash report")
            .AppendLine(CultureInfo.InvariantCulture, $"Time: {now:yyyy-MM-dd HH:mm:ss zzz}")
            .AppendLine(CultureInfo.InvariantCulture, $".NET: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})")
            .AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})")
            .AppendLine(CultureInfo.InvariantCulture, $"Command line: {string.Join(' ', Environment.GetCommandLineArgs())}")
            .AppendDetails()
            .AppendLine()
            .AppendLine(exception.ToString())
            .ToString();

        // CreateNew: a report written by another process in the same second is never overwritten.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        using var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        writer.Write(text);
        return path;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types",
        Justification = "A detail that fails must not stop the report of the crash.")]
    private static StringBuilder AppendDetails(this StringBuilder text)
    {
        Func<string?>[] details;
        lock (s_details)
        {
            details = [.. s_details];
        }

        foreach (var detail in details)
        {
            try
            {
                if (detail() is { Length: > 0 } line)
                {
                    text.AppendLine(line);
                }
            }
            catch (Exception ex)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"(a detail of the report failed: {ex.Message})");
            }
        }

        return text;
    }

    private sealed class Detail(Func<string?> detail) : IDisposable
    {
        public void Dispose()
        {
            lock (s_details)
            {
                s_details.Remove(detail);
            }
        }
    }

    private sealed class Hook : IDisposable
    {
        private readonly string _dataDir;

        public Hook(string dataDir)
        {
            _dataDir = dataDir;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }

        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types",
            Justification = "The process is ending; a failing report must not hide the crash that caused it.")]
        private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
        {
            var exception = e.ExceptionObject as Exception
                ?? new InvalidOperationException($"A non-exception object was thrown: {e.ExceptionObject}");
            try
            {
                var path = WriteReport(_dataDir, exception);
                Log.Error($"The game crashed ({exception.GetType().Name}: {exception.Message}). A crash report was written to {path}.");
            }
            catch (Exception reportFailure)
            {
                Log.Error($"The game crashed ({exception}) and the crash report could not be written: {reportFailure.Message}");
            }
        }
    }
}
