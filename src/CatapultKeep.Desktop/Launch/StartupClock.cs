using System.Diagnostics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// Times the start of the window run: from the process's start (as the system recorded it, so the
/// runtime's own start is counted) to the first frame presented, with the stretches in between
/// marked along the way. Told once, in the log and on standard output (see <see cref="StartupTimeline"/>).
/// </summary>
internal static class StartupClock
{
    private static StartupTimeline? s_timeline;
    private static bool s_told;

    /// <summary>Call first thing in Main: the stretches are timed from here.</summary>
    public static void MainEntered() => s_timeline = new StartupTimeline(Stopwatch.GetTimestamp());

    /// <summary>Ends the stretch named <paramref name="name"/> (it began where the last one ended).</summary>
    public static void Mark(string name)
    {
        if (!s_told)
        {
            s_timeline?.Mark(name, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>Notes <paramref name="name"/>, which took <paramref name="elapsed"/> on another thread beside the stretches.</summary>
    public static void Beside(string name, TimeSpan elapsed)
    {
        if (!s_told)
        {
            s_timeline?.Beside(name, elapsed.TotalSeconds);
        }
    }

    /// <summary>Call when a frame has been presented; the first call tells the time, the others do nothing.</summary>
    public static void FramePresented()
    {
        if (s_told || s_timeline is not { } timeline)
        {
            return;
        }

        timeline.Mark("first frame", Stopwatch.GetTimestamp());
        s_told = true;
        string line = timeline.Describe(SecondsBeforeMain(timeline));
        Log.Info(line);
        Console.WriteLine(line);
    }

    /// <summary>Seconds from the process's start to Main, or null where the system does not say.</summary>
    private static double? SecondsBeforeMain(StartupTimeline timeline)
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            double sinceStart = (DateTime.Now - process.StartTime).TotalSeconds;
            return Math.Max(0, sinceStart - timeline.Seconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
