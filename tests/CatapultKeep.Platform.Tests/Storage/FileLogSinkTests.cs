/*
 * Checks the log sink both through real files in a temporary folder and through writers passed
 * straight to its constructor. The file tests read the log back while the sink is still open, or
 * after a second run has replaced the first. The constructor tests give the sink a small size
 * limit or a stream that fails, which would be hard to arrange on a real disk.
 */
using System.Text.RegularExpressions;

namespace CatapultKeep.Platform.Tests.Storage;

public sealed partial class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_new_run_keeps_the_previous_log_and_stamps_each_line()
    {
        using (var first = FileLogSink.Open(_folder.Root))
        {
            first.Write(LogLevel.Info, "first run");
        }

        // Opening again in the same folder moves the first run's text to the previous log. The
        // fixed clock makes the whole stamped line known in advance, so it can be compared
        // exactly.
        using (var second = FileLogSink.Open(_folder.Root, new FixedClock()))
        {
            second.Write(LogLevel.Warning, "second run");
        }

        Assert.Contains("first run", File.ReadAllText(_folder.File(FileLogSink.PreviousLogFileName)), StringComparison.Ordinal);
        Assert.Equal(["2026-12-23 12:03:01.000 [Warning] second run"], File.ReadAllLines(_folder.File(FileLogSink.LogFileName)));
    }

    [Fact]
    public void Every_line_is_on_disk_at_once_so_a_hung_or_killed_run_leaves_its_log()
    {
        using var sink = FileLogSink.Open(_folder.Root);

        sink.Write(LogLevel.Info, "Progress file opened with 31 keys.");

        // The sink still has the file open for writing, so this reader must share write access to
        // be let in beside it.
        using var reader = new FileStream(_folder.File(FileLogSink.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.EndsWith("[Info] Progress file opened with 31 keys.", new StreamReader(reader).ReadToEnd().TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_at_the_size_and_says_so()
    {
        var text = new StringWriter();
        // Each line takes at least 38 characters (23 of stamp, 9 for the level and its spaces, 6
        // of text), so 1000 lines would need over 38,000 and must run into the limit of 10,000.
        using var sink = new FileLogSink(text, TimeProvider.System, maxBytes: 10_000);

        for (int i = 0; i < 1000; i++)
        {
            sink.Write(LogLevel.Error, $"line {i}");
        }

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.True(text.ToString().Length <= 10_000, $"{text.ToString().Length} characters");
        Assert.EndsWith("[Error] line 0", lines[0], StringComparison.Ordinal);
        Assert.Contains("[Warning] The log reached its size", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Warnings_and_errors_are_on_disk_at_once()
    {
        using var sink = FileLogSink.Open(_folder.Root);
        var path = _folder.File(FileLogSink.LogFileName);

        sink.Write(LogLevel.Debug, "buffered");
        sink.Write(LogLevel.Error, "store refused a save");

        var lines = File.ReadAllLines(path);
        // The error brings the earlier debug line to disk with it, in the order written.
        Assert.Equal(2, lines.Length);
        Assert.Matches(LinePattern(), lines[1]);
        Assert.EndsWith("[Error] store refused a save", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_cannot_be_written_goes_quiet_instead_of_throwing()
    {
        // The writer buffers, so the stream's exception appears only on a flush. The test passes
        // only if the two writes and the closing dispose all keep it inside.
        using var sink = new FileLogSink(new StreamWriter(new RefusingStream()), TimeProvider.System);

        sink.Write(LogLevel.Error, "disk is full");
        sink.Write(LogLevel.Error, "still full");
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[Error\] ")]
    private static partial Regex LinePattern();

    /// <summary>A stream on a disk with no room left.</summary>
    private sealed class RefusingStream : MemoryStream
    {
        /// <summary>
        /// Both overloads must throw, or bytes sent through the other one would land in memory and
        /// no failure would occur.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
