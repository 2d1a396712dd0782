using System.ComponentModel;
using System.Diagnostics;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A small tmpfs mounted on a fresh temp folder: a real full disk and a real read-only folder for
/// the game's data, which chmod cannot give a root user. Needs root on Linux; tests that use it
/// are skipped elsewhere. (The storage tests have the same fixture for the store alone.)
/// </summary>
internal sealed class TmpfsFolder : IDisposable
{
    private static readonly Lazy<string?> s_unavailableReason = new(Probe);

    private TmpfsFolder(string root) => Root = root;

    public string Root { get; }

    /// <summary>Null when mounting works here, else why not.</summary>
    public static string? UnavailableReason => s_unavailableReason.Value;

    public static TmpfsFolder Mount(int sizeKb)
    {
        var root = Directory.CreateTempSubdirectory("ck-tmpfs-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={sizeKb}k", "tmpfs", root);
        }
        catch
        {
            Directory.Delete(root);
            throw;
        }

        return new TmpfsFolder(root);
    }

    public void RemountReadOnly() => Run("mount", "-o", "remount,ro", Root);

    /// <summary>Writes a file until the disk refuses more; delete it to make room again.</summary>
    public string Fill()
    {
        var filler = Path.Combine(Root, "filler");
        var block = new byte[4096];
        // Unbuffered, so nothing is left to flush (and fail) when the stream closes.
        using var file = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        Directory.Delete(Root, recursive: true);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "needs root on Linux to mount a tmpfs";
        }

        try
        {
            Mount(16).Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            return e.Message;
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error.Trim()}");
        }
    }
}

/// <summary>A test that needs a tmpfs mount; skipped where mounting is not possible.</summary>
internal sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (TmpfsFolder.UnavailableReason is { } reason)
        {
            Skip = $"tmpfs unavailable: {reason}";
        }
    }
}
