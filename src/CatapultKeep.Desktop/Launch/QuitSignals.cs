using System.Runtime.InteropServices;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// Turns a request from outside to end (SIGTERM at a logout or shutdown, SIGINT from Ctrl+C,
/// SIGHUP from a closed terminal; on Windows Ctrl+C, Ctrl+Break and the console's close, logoff
/// and shutdown) into the quit a player gets by closing the window: the frame loops see
/// <see cref="Requested"/>, end, and the engine's shutdown saves. A second signal while that quit
/// runs ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    // Windows ends the process as soon as the handler of a close, logoff or shutdown returns, and
    // gives it about five seconds: the handler waits (a little less) for the quit to be done.
    private static readonly TimeSpan s_windowsCloseGrace = TimeSpan.FromSeconds(4.5);

    private static volatile bool s_requested;
    private static int s_signals;

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _quitDone = new(false);
    private readonly Action _flushLogs;

    private QuitSignals(Action flushLogs) => _flushLogs = flushLogs;

    /// <summary>A signal has asked the game to quit; the frame loops end at the next frame.</summary>
    public static bool Requested => s_requested;

    /// <summary>
    /// Handles the signals for the rest of the run; <paramref name="flushLogs"/> writes out the log
    /// before a second signal ends the process. Dispose it (after the quit is done) to hand them back.
    /// </summary>
    public static QuitSignals Install(Action flushLogs)
    {
        var installed = new QuitSignals(flushLogs);
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT])
        {
            if (signal == PosixSignal.SIGQUIT && !OperatingSystem.IsWindows())
            {
                // On Unix SIGQUIT asks for a core dump, which is not a quit.
                continue;
            }

            try
            {
                installed._registrations.Add(PosixSignalRegistration.Create(signal, installed.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system does not deliver that signal; the others still quit cleanly.
            }
        }

        return installed;
    }

    /// <summary>Tells a waiting handler (Windows' console close) that the quit has saved and flushed; the process may end.</summary>
    public void QuitDone() => _quitDone.Set();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _quitDone.Set();
    }

    private void OnSignal(PosixSignalContext context)
    {
        string name = context.Signal.ToString();
        if (Interlocked.Increment(ref s_signals) > 1)
        {
            Log.Warning($"{name} during the quit: ending at once.");
            _flushLogs();
            Environment.Exit(128 + SignalNumber(context.Signal));
            return;
        }

        context.Cancel = true;
        Log.Info($"{name} received: quitting as if the window were closed.");
        s_requested = true;
        if (OperatingSystem.IsWindows() && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM)
        {
            _quitDone.Wait(s_windowsCloseGrace);
        }
    }

    /// <summary>The number a shell reports (exit code 128 + it) for a process ended by the signal.</summary>
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };
}
