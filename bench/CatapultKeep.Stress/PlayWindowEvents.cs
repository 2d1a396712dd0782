using System.Diagnostics.Tracing;

namespace CatapultKeep.Stress;

/// <summary>
/// Marks the start of each ten-second window of a <c>--play</c> run in a trace, so that a trace of
/// every allocation (docs/performance.md, "How the bytes were found") can be cut into the same
/// windows the runner prints: enable the provider "CatapultKeep-Play" with dotnet-trace. Nothing
/// is sent, and nothing allocated, while no trace listens.
/// </summary>
[EventSource(Name = "CatapultKeep-Play")]
internal sealed class PlayWindowEvents : EventSource
{
    public static readonly PlayWindowEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void WindowBegins(int index, int level)
    {
        if (IsEnabled())
        {
            WriteEvent(1, index, level);
        }
    }
}
