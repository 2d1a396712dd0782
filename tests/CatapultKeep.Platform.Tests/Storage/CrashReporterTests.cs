/*
 * Checks crash reports both by calling CrashReporter directly and by letting a real process die.
 * The direct test uses a fixed clock to make file names predictable and to force a name clash. The
 * other starts a child process that crashes in the test's temporary folder, then reads the report
 * and the log it left there.
 */
namespace CatapultKeep.Platform.Tests.Storage;

public sealed class CrashReporterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_report_holds_the_exception_and_the_versions_and_never_overwrites_another()
    {
        var clock = new FixedClock();
        // An exception that was never thrown has no stack trace, so it goes through Thrown first.
        var exception = Thrown(new InvalidOperationException("the castle fell over"));

        var first = CrashReporter.WriteReport(_folder.Root, exception, clock);
        // The fixed clock gives both reports the same time stamp, so the second has to take the -2
        // suffix instead of replacing the first.
        var second = CrashReporter.WriteReport(_folder.Root, exception, clock);

        Assert.Equal(_folder.File("crash-20261223-120301.txt"), first);
        Assert.Equal(_folder.File("crash-20261223-120301-2.txt"), second);
        var text = File.ReadAllText(first);
        Assert.Contains("System.InvalidOperationException: the castle fell over", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal); // the stack
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription, text, StringComparison.Ordinal);
        Assert.Contains("OS: ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unhandled_exception_writes_a_report_and_the_log_says_where()
    {
        // An unhandled exception ends its process, so the crash happens in a child and not in the
        // test run; its files are read once it has exited.
        using (var child = StoreChild.Start(_folder.Root, "crash", _folder.Root))
        {
            child.WaitForExit();
            Assert.NotEqual(0, child.ExitCode);
        }

        var report = Assert.Single(Directory.GetFiles(_folder.Root, "crash-*.txt"));
        Assert.Contains("Deliberate crash to test the crash report.", File.ReadAllText(report), StringComparison.Ordinal);
        var log = File.ReadAllText(_folder.File(FileLogSink.LogFileName));
        Assert.Contains($"[Error] The game crashed (InvalidOperationException: Deliberate crash to test the crash report.). A crash report was written to {report}.", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws and catches the exception so that its stack trace holds a frame for this method,
    /// whose name the report test looks for.
    /// </summary>
    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
