using System.Diagnostics;
using System.Reflection;
using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// --replay FILE: re-runs a recorded level from its saved start. Headless it runs as fast as it
/// can and says whether the end state is the same (exit 0), names the first checkpoint that is
/// not (exit 1), or why the file cannot be played (exit 2). In the window it can be watched.
/// The player's progress is never opened: the replay carries the progress it began with.
/// </summary>
internal static class ReplayCommand
{
    public const int Same = 0;
    public const int Different = 1;
    public const int Unplayable = 2;

    /// <summary>
    /// Opens <paramref name="replayPath"/> in a window of its own: a second copy of the game, on a
    /// data folder of its own (the player's stays with the game that recorded it).
    /// </summary>
    public static void OpenWindow(string replayPath)
    {
        try
        {
            string host = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(host) { UseShellExecute = false };
            if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase)
                && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            {
                start.ArgumentList.Add(entry);
            }

            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(replayPath);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Directory.CreateTempSubdirectory("ck-watch-").FullName);
            using var viewer = Process.Start(start);
            Log.Info($"Watching the replay {replayPath}.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay {replayPath} could not be opened: {ex.Message}");
        }
    }

    public static int Run(LaunchOptions options, SettingsFile settings)
    {
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(options.ReplayPath!);
            replay.CheckPlayable(GameBuild.ContentHash(GameBuild.DefaultContentDirectory));
        }
        catch (ReplayFileException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return Unplayable;
        }

        Console.WriteLine($"Replaying {replay.Header.Describe()}.");
        if (!string.Equals(replay.Header.Build, GameBuild.Build, StringComparison.Ordinal))
        {
            Console.WriteLine("Note: it was recorded by another build of this version; a difference may come from the build.");
        }

        if (options.Headless)
        {
            var verdict = ReplayRun.Verify(replay);
            Console.WriteLine(verdict.Message);
            return verdict.Same ? Same : Different;
        }

        var watch = new ReplayWatch(replay);
        var prime = replay.Prime;
        var windowed = prime.ScreenWidth > 0 && prime.ScreenHeight > 0 ? options with { Width = prime.ScreenWidth, Height = prime.ScreenHeight, SizeGiven = true } : options;
        return WindowHost.Run(windowed, settings, watch.Start, watch);
    }
}
