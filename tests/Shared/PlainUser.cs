using System.Diagnostics;

namespace CatapultKeep.TestSupport;

/// <summary>
/// Runs a child program as a plain user, for tests of file modes: root ignores them, so a test run
/// as root (as the CI does) starts its child as "nobody" through setpriv; any other user already is one.
/// </summary>
internal static class PlainUser
{
    private const string Nobody = "65534";

    private static readonly Lazy<string?> s_unavailableReason = new(Probe);

    /// <summary>Null when a child can run as a plain user here, else why not.</summary>
    public static string? UnavailableReason => s_unavailableReason.Value;

    private static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>The same start, as a plain user: wrapped in setpriv when the tests run as root.</summary>
    public static ProcessStartInfo Wrap(ProcessStartInfo start, string home)
    {
        // The child's runtime looks for a home of its own; the test's temporary folder serves.
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        if (!IsRoot)
        {
            return start;
        }

        var wrapped = new ProcessStartInfo("setpriv")
        {
            RedirectStandardInput = start.RedirectStandardInput,
            RedirectStandardOutput = start.RedirectStandardOutput,
            RedirectStandardError = start.RedirectStandardError,
            UseShellExecute = false,
            WorkingDirectory = start.WorkingDirectory,
        };
        foreach (var argument in (string[])[$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", start.FileName])
        {
            wrapped.ArgumentList.Add(argument);
        }

        foreach (var argument in start.ArgumentList)
        {
            wrapped.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in start.Environment)
        {
            wrapped.Environment[key] = value;
        }

        return wrapped;
    }

    /// <summary>Lets a plain user into a folder the test made (temporary folders are made for their owner only).</summary>
    public static void OpenUp(string folder, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, mode);
        }
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return "file modes are a Unix matter";
        }

        if (!IsRoot)
        {
            return null;
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("setpriv", ["--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "true"]) { UseShellExecute = false });
            probe!.WaitForExit();
            return probe.ExitCode == 0 ? null : $"setpriv could not switch to the user nobody (exit {probe.ExitCode})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"the tests run as root and setpriv is not available to run a plain user ({e.Message})";
        }
    }
}

/// <summary>A test that needs a child program run as a plain user; skipped, saying why, where that cannot be.</summary>
internal sealed class PlainUserFactAttribute : FactAttribute
{
    public PlainUserFactAttribute()
    {
        if (PlainUser.UnavailableReason is { } reason)
        {
            Skip = $"no plain user to run as: {reason}";
        }
    }
}
