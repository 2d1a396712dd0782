using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// The real game (the CatapultKeep program built next to the tests) run as a child process, with
/// its output collected, signals to send it and its data folder to look into afterwards.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private static readonly TimeSpan s_exitTimeout = TimeSpan.FromSeconds(90);
    private static readonly Lock s_windowGate = new();

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    private GameProcess(Process process) => _process = process;

    /// <summary>Standard output so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Standard error so far.</summary>
    public string Error
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the game with <paramref name="arguments"/> in <paramref name="workingDirectory"/>; <paramref name="environment"/> adds or (null) removes variables;
    /// <paramref name="program"/> runs another copy of the game's program than the one built next to the tests;
    /// <paramref name="plainUserHome"/>, when set, runs it as a plain user with that home (see <see cref="PlainUser"/>).
    /// </summary>
    public static GameProcess Start(
        string workingDirectory, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, string? program = null, string? plainUserHome = null)
    {
        var start = DotnetHost.ChildProgram("CatapultKeep", workingDirectory, [.. arguments]);
        if (program is not null)
        {
            start.ArgumentList[0] = program;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return Launch(WithDefaultQuitSignals(plainUserHome is null ? start : PlainUser.Wrap(start, plainUserHome)));
    }

    private const string DefaultSignalsEnv = "/usr/bin/env";

    /// <summary>Whether children start with the quit signals at their default action (GNU env's --default-signal; Linux only).</summary>
    private static bool StartsWithDefaultQuitSignals => OperatingSystem.IsLinux() && File.Exists(DefaultSignalsEnv);

    /// <summary>
    /// Starts <paramref name="start"/> through env with the quit signals at their default action.
    /// A job that a script puts in the background without job control inherits SIGINT (and under
    /// nohup SIGHUP) ignored, and the game rightly keeps an ignored signal ignored; the tests that
    /// send those signals must not depend on how the test run itself was started.
    /// </summary>
    private static ProcessStartInfo WithDefaultQuitSignals(ProcessStartInfo start)
    {
        if (!StartsWithDefaultQuitSignals)
        {
            return start;
        }

        var wrapped = new ProcessStartInfo(DefaultSignalsEnv)
        {
            RedirectStandardInput = start.RedirectStandardInput,
            RedirectStandardOutput = start.RedirectStandardOutput,
            RedirectStandardError = start.RedirectStandardError,
            UseShellExecute = false,
            WorkingDirectory = start.WorkingDirectory,
        };
        foreach (var argument in (string[])["--default-signal=HUP,INT,TERM", start.FileName, .. start.ArgumentList])
        {
            wrapped.ArgumentList.Add(argument);
        }

        wrapped.Environment.Clear();
        foreach (var (key, value) in start.Environment)
        {
            wrapped.Environment[key] = value;
        }

        return wrapped;
    }

    private static GameProcess Launch(ProcessStartInfo start)
    {
        var child = new GameProcess(new Process { StartInfo = start });
        child._process.OutputDataReceived += (_, e) => Append(child._output, e.Data);
        child._process.ErrorDataReceived += (_, e) => Append(child._error, e.Data);
        child._process.Start();
        child._process.StandardInput.Close();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <summary>
    /// Whether a window can be opened: a display is set, or xvfb-run is there to make one (null
    /// when neither, with the reason).
    /// </summary>
    public static string? NoWindowReason =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null ? null : "no DISPLAY and no xvfb-run on PATH";

    private static string? XvfbRun => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs the game in a window to its end and returns its exit code, output and error: on the
    /// display there is, else on a virtual one made by xvfb-run. One at a time: xvfb-run's choice of
    /// a free display number is a race between two that start together.
    /// </summary>
    public static (int ExitCode, string Output, string Error) RunInWindow(string workingDirectory, params string[] arguments)
    {
        lock (s_windowGate)
        {
            for (int attempt = 1; ; attempt++)
            {
                using var game = StartInWindow(workingDirectory, arguments);
                int code = game.WaitForExit();
                // Others on the machine start virtual displays too; a clash on a number is retried.
                if (attempt < 3 && game.Error.Contains("Xvfb failed to start", StringComparison.Ordinal))
                {
                    continue;
                }

                return (code, game.Output, game.Error);
            }
        }
    }

    private static GameProcess StartInWindow(string workingDirectory, IEnumerable<string> arguments)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not { } xvfb)
        {
            return Start(workingDirectory, arguments);
        }

        var inner = DotnetHost.ChildProgram("CatapultKeep", workingDirectory, [.. arguments]);
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // The search for a free display starts at a random number, away from others' searches.
        string first = Random.Shared.Next(200, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Its own authority file in the test's folder: xvfb-run's temporary folder for it is removed
        // at the end, and a failure there (another run tidying /tmp) replaced the game's exit code.
        string authority = Path.Combine(workingDirectory, $"xauthority-{first}");
        foreach (var argument in (string[])["-a", "-n", first, "-f", authority, "-s", "-screen 0 1280x720x24", inner.FileName, .. inner.ArgumentList])
        {
            start.ArgumentList.Add(argument);
        }

        return Launch(start);
    }

    /// <summary>Runs the game to its end and returns its exit code.</summary>
    public static (int ExitCode, string Output, string Error) Run(string workingDirectory, params string[] arguments)
    {
        using var game = Start(workingDirectory, arguments);
        int code = game.WaitForExit();
        return (code, game.Output, game.Error);
    }

    /// <summary>
    /// Whether a child started from here ignores <paramref name="signal"/>: a shell starts background
    /// jobs with SIGINT ignored, a child inherits that, and the game rightly keeps it; never where
    /// children start with the quit signals at their default action.
    /// </summary>
    public static bool IgnoredHere(int signal)
    {
        const string Status = "/proc/self/status";
        if (StartsWithDefaultQuitSignals || !File.Exists(Status))
        {
            return false;
        }

        var line = File.ReadLines(Status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out ulong mask)
            && ((mask >> (signal - 1)) & 1) != 0;
    }

    /// <summary>Sends a Unix signal to the game.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed with errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds; false when the game ended or the time ran out first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited || clock.Elapsed > timeout)
            {
                return condition();
            }

            Thread.Sleep(20);
        }

        return true;
    }

    /// <summary>Waits for the end (killing a game that hangs) and returns the exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(s_exitTimeout))
        {
            _process.Kill();
            _process.WaitForExit();
            Assert.Fail($"The game did not end within {s_exitTimeout.TotalSeconds} s. Output: {Output} Error: {Error}");
        }

        _process.WaitForExit(); // the output handlers have run
        return _process.ExitCode;
    }

    /// <summary>Ends the game at once (SIGKILL on Unix), as a crash or a power cut would.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
