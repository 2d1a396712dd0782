/*
 * Gives each test a temporary folder for its replay archive and judges by the files found there.
 * One test writes entries straight into the archive and prunes them; the others let a bot play in
 * a headless host while recording, then write a crash report, dispose of the host or let a level
 * end with the archive path blocked. Where a bot's replay is kept, it is read back and re-run, so
 * a file with the right name is not enough.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Replays;

/// <summary>
/// Where replays go: the newest twenty of the won and unfinished levels, every lost one and every
/// crash; a crash report names the replay of the level in play, saved as the report is written;
/// a folder that refuses the file costs the replay, never the game.
/// </summary>
public sealed class ReplayKeepingTests
{
    [Fact]
    public void The_newest_twenty_are_kept_and_every_lost_level_and_crash()
    {
        using var folder = new ReplayFolder();
        var archive = folder.Archive;
        var written = new List<string>();
        for (int i = 0; i < 26; i++)
        {
            // Entries 4, 13 and 22 are lost and 7 is a crash, which makes the four kept for good.
            // That leaves 22 others, two more than the twenty kept, so 0 and 1 must go.
            string how = i % 9 == 4 ? "lost" : i == 7 ? "crash" : "won";
            written.Add(archive.Write(i, how, [1, 2, 3]));
            // Minute steps make write times follow the order of writing, even where the loop runs
            // faster than the file system's clock.
            File.SetLastWriteTimeUtc(written[^1], new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }

        archive.Prune();

        var kept = folder.Files().ToHashSet();
        var keptForGood = written.Where(ReplayArchive.IsKeptForGood).ToList();
        Assert.Equal(4, keptForGood.Count);
        Assert.All(keptForGood, p => Assert.Contains(p, kept));
        var others = written.Where(p => !ReplayArchive.IsKeptForGood(p)).ToList();
        Assert.Equal(others.TakeLast(ReplayArchive.KeptOthers).ToHashSet(), kept.Except(keptForGood).ToHashSet());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_crash_report_names_the_replay_of_the_level_in_play_which_replays_the_same()
    {
        using var folder = new ReplayFolder();
        using var host = new HeadlessHost(4);
        BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: false, folder.Archive);
        host.StepSeconds(12);

        // The call receives neither host nor archive, so the reporter has to know the level in
        // play from the recording started above.
        string report = File.ReadAllText(CrashReporter.WriteReport(folder.Path, new InvalidOperationException("boom")));

        string crash = Assert.Single(folder.Files(), f => f.Contains("-crash", StringComparison.Ordinal));
        Assert.Contains($"Replay of the level in play: {crash}", report, StringComparison.Ordinal);
        Assert.True(ReplayArchive.IsKeptForGood(crash));
        var verdict = ReplayRun.Verify(ReplayFile.Read(crash));
        Assert.True(verdict.Same, verdict.Message);
        // Shutting down must not save the same level a second time as unfinished.
        host.Engine.Shutdown();
        Assert.DoesNotContain(folder.Files(), f => f.Contains("-unfinished", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_during_a_level_keeps_its_replay_as_unfinished()
    {
        using var folder = new ReplayFolder();
        // Leaving this block disposes of the host, which is the quitting under test, so the folder
        // is examined only afterwards.
        using (var host = new HeadlessHost(4))
        {
            BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: false, folder.Archive);
            host.StepSeconds(8);
        }

        string file = Assert.Single(folder.Files());
        Assert.Contains("-level0000-unfinished", file, StringComparison.Ordinal);
        var replay = ReplayFile.Read(file);
        Assert.Equal(LevelOutcome.Playing, replay.End.Outcome);
        Assert.True(ReplayRun.Verify(replay).Same);
    }

    [Fact]
    public void A_folder_that_refuses_the_replay_costs_only_the_replay()
    {
        using var folder = new ReplayFolder();
        // A plain file at the archive's path makes writing below it fail without any change of
        // permissions.
        string blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var host = new HeadlessHost(4);
        var bot = BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: false, new ReplayArchive(blocked));

        Assert.True(host.RunUntil(() => bot.Results.Count > 0, 300));
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Null(host.Engine.FindSystem<LevelReplays>()!.LastWritten);
    }
}
