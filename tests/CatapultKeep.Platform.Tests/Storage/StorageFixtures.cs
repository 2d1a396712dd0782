using System.Diagnostics;

namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed with everything in it at the end.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "ck-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public TempFolder(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public string File(string name) => Path.Combine(Root, name);

    /// <summary>File names in the folder, sorted.</summary>
    public string[] Names() => [.. Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}

/// <summary>A clock stuck at one moment, in UTC, so timestamped names are known in advance.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Moment = new(2026, 12, 23, 12, 3, 1, TimeSpan.Zero);

    public FixedClock()
        : this(Moment)
    {
    }

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>A small tmpfs mounted on a fresh temp folder (see <see cref="Tmpfs"/>).</summary>
internal sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(TempFolder folder) => Folder = folder;

    public TempFolder Folder { get; }

    public string Root => Folder.Root;

    public static TmpfsMount Create(int sizeKb)
    {
        var folder = new TempFolder();
        try
        {
            Tmpfs.Mount(folder.Root, sizeKb);
        }
        catch
        {
            folder.Dispose();
            throw;
        }

        return new TmpfsMount(folder);
    }

    public void RemountReadOnly() => Tmpfs.RemountReadOnly(Root);

    public void Dispose()
    {
        Tmpfs.Unmount(Root);
        Folder.Dispose();
    }
}

/// <summary>The child process of the storage tests (tests/CatapultKeep.StoreChild), started with dotnet.</summary>
internal sealed class StoreChild : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = [];

    private StoreChild(Process process) => _process = process;

    /// <summary>Starts the child in <paramref name="workingDirectory"/>, so whatever it leaves (a core dump) stays in the test's folder.</summary>
    public static StoreChild Start(string workingDirectory, params string[] arguments)
    {
        var start = DotnetHost.ChildProgram("CatapultKeep.StoreChild", workingDirectory, arguments);
        var process = new Process { StartInfo = start };
        var child = new StoreChild(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                child._lines.Add(line);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                child.Errors.Enqueue(line);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>What the child wrote to standard error, for failure messages.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Errors { get; } = new();

    public int ExitCode => _process.ExitCode;

    /// <summary>The next line of output, or null when none came within the timeout.</summary>
    public string? NextLine(TimeSpan timeout) => _lines.TryTake(out var line, timeout) ? line : null;

    /// <summary>Kills the child at once (SIGKILL on Unix) and waits until its output is drained.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        WaitForExit();
    }

    public void WaitForExit()
    {
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(30)), "The child process did not end.");
        _process.WaitForExit(); // the parameterless wait also waits for the output handlers
        _lines.CompleteAdding();
    }

    /// <summary>All lines not taken yet (after the child ended).</summary>
    public List<string> RemainingLines() => [.. _lines.GetConsumingEnumerable()];

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _lines.Dispose();
    }
}
