using System.Runtime.InteropServices;

namespace CatapultKeep.Stress;

/// <summary>
/// The calling thread's own processor time (Linux: CLOCK_THREAD_CPUTIME_ID), in nanoseconds. On a
/// machine shared with other work, wall time counts the stretches the thread waited for a core;
/// processor time counts only what the frame itself cost, so two builds compare fairly under load.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    /// <summary>False where the clock cannot be read (then <see cref="Nanoseconds"/> returns 0).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    public static long Nanoseconds() => Available && TryRead(out long ns) ? ns : 0;

    private static bool TryRead(out long nanoseconds)
    {
        try
        {
            if (clock_gettime(ThreadCpuTimeId, out var time) == 0)
            {
                nanoseconds = (time.Seconds * 1_000_000_000L) + time.Nanoseconds;
                return true;
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }

        nanoseconds = 0;
        return false;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
