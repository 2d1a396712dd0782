using System.ComponentModel;
using System.Diagnostics;

namespace CatapultKeep.TestSupport;

/// <summary>
/// Mounting a small tmpfs: a real full disk and a real read-only folder, which chmod cannot give a
/// root user. Needs root on Linux; the tests that use it are skipped elsewhere. Shared by the
/// storage tests and the game's fault tests.
/// </summary>
internal static class Tmpfs
{
    private static readonly Lazy<string?> s_unavailableReason = new(Probe);

    /// <summary>Null when mounting works here, else why not.</summary>
    public static string? UnavailableReason => s_unavailableReason.Value;

    public static void Mount(string root, int sizeKb) => Run("mount", "-t", "tmpfs", "-o", $"size={sizeKb}k", "tmpfs", root);

    public static void RemountReadOnly(string root) => Run("mount", "-o", "remount,ro", root);

    public static void Unmount(string root) => Run("umount", "-l", root);

    /// <summary>Appends to <paramref name="filler"/> until the disk refuses more; delete it to make room again.</summary>
    public static void Fill(string filler)
    {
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
            // The disk is full now.
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "needs root on Linux to mount a tmpfs";
        }

        var root = Directory.CreateTempSubdirectory("ck-tmpfs-probe-").FullName;
        try
        {
            Mount(root, 16);
            Unmount(root);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            return e.Message;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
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
        if (Tmpfs.UnavailableReason is { } reason)
        {
            Skip = $"tmpfs unavailable: {reason}";
        }
    }
}
