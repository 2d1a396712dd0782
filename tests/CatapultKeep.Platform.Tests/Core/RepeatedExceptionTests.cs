namespace CatapultKeep.Platform.Tests.Core;

/// <summary>A callback that throws every frame is reported once in full and then counted, so the log stays readable and small.</summary>
public sealed class RepeatedExceptionTests
{
    [Fact]
    public void A_callback_failing_every_frame_is_logged_in_full_once_then_counted()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.Engine.Scene.CreateObject("repeating-first").AddComponent<Thrower>();
        host.Engine.Scene.CreateObject("repeating-second").AddComponent<Thrower>();
        int reported = 0;
        host.Engine.ExceptionReported += (_, _, _) => reported++;

        host.StepFrames(300);

        // Every failure still counts and is still told to listeners (the tests' zero-exception checks rely on it).
        Assert.Equal(600, host.Engine.ExceptionCount);
        Assert.Equal(600, reported);

        // Other tests log at the same time: only this test's objects count.
        var errors = log.Sink.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains("'repeating-", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        foreach (var name in (string[])["repeating-first", "repeating-second"])
        {
            var full = Assert.Single(errors, e => e.Contains($"'{name}'", StringComparison.Ordinal) && e.Contains("   at ", StringComparison.Ordinal));
            Assert.Contains("boom", full, StringComparison.Ordinal);
            Assert.Contains(errors, e => e.Contains($"'{name}'", StringComparison.Ordinal) && e.Contains("failed 100 times", StringComparison.Ordinal));
        }

        Assert.True(errors.Count <= 8, $"{errors.Count} error lines for two repeating failures:\n{string.Join('\n', errors)}");
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
