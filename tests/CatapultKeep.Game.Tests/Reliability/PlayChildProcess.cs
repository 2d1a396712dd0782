using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// One run of tests/CatapultKeep.PlayChild (the game played by the bot, every store write journalled)
/// and the means to kill it: at once, or from the thread that reads its output the moment a chosen
/// line appears, so a kill can land inside the save that line announces.
/// </summary>
internal sealed class PlayChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Thread _reader;
    private readonly BlockingCollection<string> _lines = [];
    private readonly List<string> _all = [];
    private readonly ConcurrentQueue<string> _errors = new();
    private Func<string, bool>? _killWhen;
    private long _killDelayTicks;
    private bool _killed;

    private PlayChildProcess(Process process)
    {
        _process = process;
        _reader = new Thread(ReadOutput) { IsBackground = true, Name = "play child output" };
    }

    /// <summary>Starts the game in <paramref name="dataDirectory"/>; it plays until killed.</summary>
    public static PlayChildProcess Start(string dataDirectory, int seed, int framesBetweenActions)
    {
        var start = DotnetHost.ChildProgram("CatapultKeep.PlayChild", dataDirectory, "play", dataDirectory, Text(seed), Text(framesBetweenActions));

        var child = new PlayChildProcess(new Process { StartInfo = start });
        child._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                child._errors.Enqueue(line);
            }
        };
        child._process.Start();
        child._process.BeginErrorReadLine();
        child._reader.Start();
        return child;
    }

    /// <summary>Every line of standard output, once the child has ended.</summary>
    public IReadOnlyList<string> Output => _all;

    /// <summary>After the child ended: true when no kill of ours ended it (it quit or crashed by itself).</summary>
    public bool EndedByItself => !Volatile.Read(ref _killed);

    /// <summary>What the child wrote to standard error (exceptions the game reported).</summary>
    public IReadOnlyCollection<string> Errors => _errors;

    /// <summary>The next line of output, or null when none came within the timeout or the child ended.</summary>
    public string? NextLine(TimeSpan timeout) => _lines.TryTake(out var line, timeout) ? line : null;

    /// <summary>Waits for a line starting with <paramref name="prefix"/>; false when none came in time.</summary>
    public bool WaitFor(string prefix, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (NextLine(timeout - clock.Elapsed) is { } line && line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Arms a kill: the output reader kills the child <paramref name="delay"/> after the first line
    /// that <paramref name="when"/> accepts (lines already read do not count).
    /// </summary>
    public void KillOnLine(Func<string, bool> when, TimeSpan delay)
    {
        Volatile.Write(ref _killDelayTicks, delay.Ticks);
        Volatile.Write(ref _killWhen, when);
    }

    /// <summary>Kills the child at once (SIGKILL on Unix) and waits until its output is read to the end.</summary>
    public void Kill()
    {
        KillQuietly();
        WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Waits for the child to end (killed by an armed line, or by itself); false when it did not.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        _process.WaitForExit(); // also waits for the standard error handler
        _reader.Join();
        return true;
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }

        _process.WaitForExit();
        _reader.Join();
        _process.Dispose();
        _lines.Dispose();
    }

    private void ReadOutput()
    {
        var output = _process.StandardOutput;
        while (output.ReadLine() is { } line)
        {
            _all.Add(line);
            if (Volatile.Read(ref _killWhen) is { } when && when(line))
            {
                _killWhen = null;
                SpinFor(new TimeSpan(Volatile.Read(ref _killDelayTicks)));
                KillQuietly();
            }

            _lines.Add(line);
        }

        _lines.CompleteAdding();
    }

    private void KillQuietly()
    {
        if (_process.HasExited)
        {
            return;
        }

        try
        {
            Volatile.Write(ref _killed, true);
            // The game starts no processes of its own; the whole tree would cost a walk of /proc first.
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }
    }

    /// <summary>A wait finer than the scheduler's: a save commits in well under a millisecond here.</summary>
    private static void SpinFor(TimeSpan delay)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay)
        {
            Thread.SpinWait(20);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

}
