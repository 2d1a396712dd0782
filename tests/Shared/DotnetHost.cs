using System.Diagnostics;

namespace CatapultKeep.TestSupport;

/// <summary>The dotnet host that child programs of the tests are started with.</summary>
internal static class DotnetHost
{
    public static string Path()
    {
        // The SDK tells child processes which host it runs on; a test run started otherwise uses the one on PATH.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>
    /// How to start the child program <paramref name="program"/> (built next to the tests, for
    /// example "CatapultKeep.StoreChild") with <paramref name="arguments"/>, its input and output
    /// connected to the test, in <paramref name="workingDirectory"/> (whatever the child leaves
    /// behind, a core dump, stays there).
    /// </summary>
    public static ProcessStartInfo ChildProgram(string program, string workingDirectory, params string[] arguments)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, program + ".dll");
        Assert.True(File.Exists(dll), $"The child program was not built next to the tests: {dll}");
        var start = new ProcessStartInfo(Path())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>
    /// Runs <paramref name="start"/> (its output redirected, as <see cref="ChildProgram"/> makes it)
    /// with its input closed, reading both outputs while it runs; fails the test, and ends the child,
    /// when it has not ended within <paramref name="patience"/>.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunToEnd(ProcessStartInfo start, TimeSpan patience, string what)
    {
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (start.RedirectStandardInput)
        {
            child.StandardInput.Close();
        }

        if (!child.WaitForExit(patience))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"{what} did not end within {patience}.");
        }

        child.WaitForExit(); // the output readers have finished
        return (child.ExitCode, output.Result, errors.Result);
    }
}
