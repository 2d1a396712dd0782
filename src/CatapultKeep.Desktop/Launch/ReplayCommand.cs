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
