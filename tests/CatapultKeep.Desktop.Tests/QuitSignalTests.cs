using System.Text.Json;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// A signal (a logout, a shutdown, Ctrl+C, a closed terminal) ends the real game as closing its
/// window does: the quit save runs, the log is written out, and the exit code is 0. A second
/// signal during that quit ends it at once.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    private static readonly TimeSpan s_playTimeout = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("ck-signal-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void SIGTERM_during_autoplay_stores_the_level_reached_and_flushes_the_log()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // No kill(2) to send a signal with.
        }

        using var game = GameProcess.Start(_data.FullName, ["--headless", "--autoplay", "--autoplay-linger", "0.1", "--data-dir", _data.FullName]);
        // Two levels won: progress that only the quit save can keep (the bot never pauses).
        Assert.True(game.WaitUntil(() => LastLevelStarted() >= 2, s_playTimeout), $"The bot did not reach the third level. {game.Error}");
        game.Signal(GameProcess.SIGTERM);

        Assert.Equal(0, game.WaitForExit());
        int reached = LastLevelStarted();
        Assert.True(reached >= 2);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(_data.FullName, "progress.db")))
        {
            Assert.Equal(reached, store.GetInt("Level", -1));
            Assert.Equal(reached, store.GetInt("Location", -1));
        }

        string log = File.ReadAllText(Path.Combine(_data.FullName, "game.log"));
        Assert.Contains("[Info] Started a new progress file", log, StringComparison.Ordinal);
        Assert.Contains("SIGTERM received", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(GameProcess.SIGTERM)]
    [InlineData(GameProcess.SIGINT)]
    [InlineData(GameProcess.SIGHUP)]
    public void Each_quit_signal_saves_and_exits_with_0(int signal)
    {
        if (OperatingSystem.IsWindows() || GameProcess.IgnoredHere(signal))
        {
            return; // No kill(2); or the test runs as a background job, whose children ignore it.
        }

        using var game = GameProcess.Start(_data.FullName, ["--headless", "--data-dir", _data.FullName]);
        Assert.True(game.WaitUntil(() => LastLevelStarted() >= 0, s_playTimeout), $"The game did not start its first level. {game.Error}");
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        using var store = SqliteKeyValueStore.Open(Path.Combine(_data.FullName, "progress.db"));
        // Only a save moment writes the coins: the quit's.
        Assert.Equal(100, store.GetInt("Coins", -1));
    }

    [Fact]
    public void A_second_signal_during_the_quit_ends_at_once()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var game = GameProcess.Start(_data.FullName, ["--headless", "--autoplay", "--data-dir", _data.FullName]);
        Assert.True(game.WaitUntil(() => LastLevelStarted() >= 0, s_playTimeout), $"The game did not start its first level. {game.Error}");
        // Two different signals, so the system cannot merge them into one (SIGHUP where a background
        // job's SIGINT is ignored).
        int second = GameProcess.IgnoredHere(GameProcess.SIGINT) ? GameProcess.SIGHUP : GameProcess.SIGINT;
        game.Signal(GameProcess.SIGTERM);
        game.Signal(second);

        int code = game.WaitForExit();
        Assert.True(code == 128 + second || code == 128 + GameProcess.SIGTERM, $"exit code {code}");
        Assert.Contains("ending at once", File.ReadAllText(Path.Combine(_data.FullName, "game.log")), StringComparison.Ordinal);
    }

    /// <summary>The saved level number of the last level the game started (from its analytics file), or -1.</summary>
    private int LastLevelStarted()
    {
        var path = Path.Combine(_data.FullName, "analytics.jsonl");
        if (!File.Exists(path))
        {
            return -1;
        }

        int last = -1;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        while (reader.ReadLine() is { } line)
        {
            if (!line.EndsWith('}'))
            {
                break; // a line still being written
            }

            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.GetProperty("event").GetString() == "level_start")
            {
                last = int.Parse(root.GetProperty("parameters").GetProperty("level_count").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return last;
    }
}
