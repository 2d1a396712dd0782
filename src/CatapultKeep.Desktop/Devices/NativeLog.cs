using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// The native libraries' own messages go to the game's log with their level, not to the console:
/// raylib's (and GLFW's through it) by raylib's trace callback, and on Linux ALSA's, which it
/// otherwise prints straight to standard error (dozens of lines on a machine without a sound card).
/// </summary>
internal static unsafe class NativeLog
{
    private static bool s_routed;

    /// <summary>Call once, before the window or the audio device is opened.</summary>
    public static void Route()
    {
        if (s_routed)
        {
            return;
        }

        s_routed = true;
        // Everything from Info up: the log is where a player's report about a driver will look.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        if (OperatingSystem.IsLinux())
        {
            RouteAlsa();
        }
    }

    /// <summary>Raylib's level as the game log's.</summary>
    internal static LogLevel LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Log.Write(LevelOf(level), "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An exception must not cross into native code; the line is lost, the game goes on.
        }
    }

    private static void RouteAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return; // No ALSA here: nothing prints.
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // ALSA's handler takes printf-style arguments after fmt; the fixed ones are read and the
    // format is logged as it stands.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = $"{Marshal.PtrToStringUTF8((IntPtr)file)}:{line} ({Marshal.PtrToStringUTF8((IntPtr)function)})";
            Log.Write(LogLevel.Warning, $"ALSA: {where} {Marshal.PtrToStringUTF8((IntPtr)format)}" + (error != 0 ? $" (error {error})" : ""));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // As above: never into native code.
        }
    }
}
