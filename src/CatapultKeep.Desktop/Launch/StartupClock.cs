using System.Diagnostics;
using System.Globalization;
using System.Text;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// Times the start of the window run: from the process's start (as the system recorded it, so the
/// runtime's own start is counted) to the first frame presented, with the stretches in between
/// marked along the way. Told once, in the log and on standard output, e.g.
/// "first frame after 0.93 s (runtime 0.10, launch 0.05, window 0.20, ...)".
/// </summary>
internal static class StartupClock
{
    private const int MaxStretches = 12;

    private static readonly string[] s_names = new string[MaxStretches];
    private static readonly long[] s_ends = new long[MaxStretches];
    private static long s_main;
    private static int s_count;
    private static bool s_told;

    /// <summary>Call first thing in Main: the stretches are timed from here.</summary>
    public static void MainEntered() => s_main = Stopwatch.GetTimestamp();

    /// <summary>Ends the stretch named <paramref name="name"/> (it began where the last one ended).</summary>
    public static void Mark(string name)
    {
        if (s_told || s_count == MaxStretches)
        {
            return;
        }

        s_names[s_count] = name;
        s_ends[s_count] = Stopwatch.GetTimestamp();
        s_count++;
    }

    /// <summary>Call when a frame has been presented; the first call tells the time, the others do nothing.</summary>
    public static void FramePresented()
    {
        if (s_told)
        {
            return;
        }

        Mark("first frame");
        s_told = true;
        string line = Describe(SecondsBeforeMain());
        Log.Info(line);
        Console.WriteLine(line);
    }

    /// <summary>Seconds from the process's start to Main, or null where the system does not say.</summary>
    private static double? SecondsBeforeMain()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            double sinceStart = (DateTime.Now - process.StartTime).TotalSeconds;
            double sinceMain = Stopwatch.GetElapsedTime(s_main).TotalSeconds;
            return Math.Max(0, sinceStart - sinceMain);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static string Describe(double? beforeMain)
    {
        double inMain = Stopwatch.GetElapsedTime(s_main, s_ends[s_count - 1]).TotalSeconds;
        var text = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        if (beforeMain is { } runtime)
        {
            text.Append(culture, $"first frame after {runtime + inMain:0.00} s (runtime {runtime:0.00}");
        }
        else
        {
            text.Append(culture, $"first frame after {inMain:0.00} s from Main (");
        }

        long from = s_main;
        for (int i = 0; i < s_count; i++)
        {
            string separator = i == 0 && beforeMain is null ? "" : ", ";
            text.Append(culture, $"{separator}{s_names[i]} {Stopwatch.GetElapsedTime(from, s_ends[i]).TotalSeconds:0.00}");
            from = s_ends[i];
        }

        return text.Append(')').ToString();
    }
}
