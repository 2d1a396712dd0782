/*
 * Registers an in-memory sink on construction and removes it on disposal; the warning search is
 * case-sensitive and also matches levels above Warning.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.TestSupport;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public bool HasWarningWith(string fragment) =>
        Sink.Lines.Any(l => l.Level >= LogLevel.Warning && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(Sink);
}
