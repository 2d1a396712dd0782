using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Holds the frame rate: after a frame is presented it waits until the next frame is due, polling
/// the window's events every couple of milliseconds meanwhile, so a tap shorter than a frame is
/// seen at one of those polls (raylib, which would otherwise wait and then poll once, merges a
/// press and release that fall between two polls into nothing).
/// </summary>
internal sealed class FramePacer
{
    private const double PollSeconds = 0.002;

    private double _due = double.NegativeInfinity;

    /// <summary>Whether the last frame had time to spare: the wait after it lasted a millisecond or more.</summary>
    public bool Waited { get; private set; }

    /// <summary>Waits for the next frame at <paramref name="framesPerSecond"/> (0: no wait), noting the input seen at each poll.</summary>
    public void WaitForNextFrame(int framesPerSecond, RaylibInputSource input)
    {
        // What the poll at the end of the frame saw, before the next poll starts afresh.
        input.NotePresses();
        double now = Raylib.GetTime();
        double start = now;
        Waited = false;
        if (framesPerSecond <= 0)
        {
            _due = now;
            return;
        }

        double period = 1.0 / framesPerSecond;
        // A frame that ran late starts the count again instead of rushing the next ones.
        _due = Math.Max(_due + period, now);
        while (_due - now > PollSeconds * 0.25)
        {
            Raylib.WaitTime(Math.Min(PollSeconds, _due - now));
            Raylib.PollInputEvents();
            input.NotePresses();
            now = Raylib.GetTime();
        }

        Waited = now - start >= 0.001;
    }
}
