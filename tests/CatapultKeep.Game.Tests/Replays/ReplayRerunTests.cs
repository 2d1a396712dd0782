/*
 * Lets a bot play levels in a headless engine with recording on, reads the replay files back and
 * hands them to ReplayRun.Verify, which compares a re-run with the stored checkpoints.
 * ReplayInChild has a separate program do the same, and its exit code and output are held against
 * the results here. Two tests disturb the conditions first: one edits a recorded frame, the other
 * replaces the static GameServices.Settings between recording and re-run.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Replays;

/// <summary>
/// A recorded level re-runs to the same end state in a fresh engine, the run's first level as well
/// as those that began after others in the same engine, here and in another process; an input
/// changed on the way makes the re-run differ, and the verdict names the first checkpoint that does.
/// </summary>
public sealed class ReplayRerunTests
{
    [Fact]
    public void Every_level_of_a_bot_session_replays_to_the_same_end_state_in_a_fresh_engine()
    {
        using var folder = new ReplayFolder();
        var session = BalanceRunner.PlaySession(3, 11, replays: folder.Archive);

        // Files come sorted by name, so pairing files[i] with session[i] relies on names that sort
        // in the order of play.
        var files = folder.Files();
        Assert.Equal(3, files.Length);
        for (int i = 0; i < files.Length; i++)
        {
            var replay = ReplayFile.Read(files[i]);
            Assert.Equal(session[i].Result.Level, replay.Header.Level);
            Assert.True(replay.Checkpoints.Count > 2, "A level of half a minute has checkpoints on the way.");
            Assert.True(new FileInfo(files[i]).Length < 16 * 1024, $"{files[i]} is {new FileInfo(files[i]).Length} bytes.");

            var verdict = ReplayRun.Verify(replay);

            Assert.True(verdict.Same, verdict.Message);
            Assert.Equal(session[i].Result.Killed, replay.End.Kills);
            Assert.Equal(session[i].Coins, replay.End.Coins);
        }
    }

    [Fact]
    public void A_level_recorded_here_replays_the_same_in_another_process()
    {
        using var folder = new ReplayFolder();
        BalanceRunner.PlaySession(2, 5, replays: folder.Archive);
        // The second level is taken because it began in an engine that had already played one,
        // while the child starts afresh.
        string second = folder.Files()[1];

        var (exit, output) = ReplayInChild(second);

        Assert.True(exit == 0, output);
        Assert.StartsWith("same end state", output, StringComparison.Ordinal);
        // The pose value is looked for as sixteen lower-case hex digits with leading zeros; 255
        // would read 00000000000000ff.
        Assert.Contains(ReplayFile.Read(second).End.Poses.ToString("x16", System.Globalization.CultureInfo.InvariantCulture), output, StringComparison.Ordinal);
    }

    [Fact]
    public void One_frame_of_input_changed_replays_differently_naming_the_first_checkpoint_after_it()
    {
        using var folder = new ReplayFolder();
        BalanceRunner.PlayLevel(1, 3, replays: folder.Archive);
        var replay = ReplayFile.Read(folder.Files().Single());
        var frames = replay.Frames.ToArray();
        int changed = frames.Length / 3;
        frames[changed].Input.GamepadStick = new System.Numerics.Vector2(1f, 1f);
        string edited = Path.Combine(folder.Path, "edited" + ReplayFile.Extension);
        // Packing again gives the edited frames a valid file, so it is not refused as damaged. The
        // checkpoints are still those of the unedited run, which is what the re-run must now
        // disagree with.
        File.WriteAllBytes(edited, ReplayFile.Pack(replay.Header, replay.Prime, frames, replay.Checkpoints));

        var verdict = ReplayRun.Verify(ReplayFile.Read(edited));

        Assert.False(verdict.Same);
        // Indexes in Frames start at 0 but checkpoints count frames from 1: with 300 frames, index
        // 100 is changed and the first checkpoint able to show it has Frame 101 or more. The
        // difference may surface later, hence >=.
        int first = replay.Checkpoints.Select((c, i) => (c, i)).First(x => x.c.Frame >= changed + 1).i;
        Assert.True(verdict.FirstDifference >= first, verdict.Message);
        // FirstDifference is a zero-based index, while the message counts from one: index 2 reads
        // as checkpoint 3.
        Assert.Contains($"checkpoint {verdict.FirstDifference + 1} of {replay.Checkpoints.Count}", verdict.Message, StringComparison.Ordinal);
        var (exit, output) = ReplayInChild(edited);
        Assert.True(exit == 1, output);
        Assert.Equal(verdict.Message, output);
    }

    [Fact]
    public void ALevelPlayedWithReboundKeys_ReplaysWithThem_WhateverTheViewersSettings()
    {
        using var folder = new ReplayFolder();
        using (var host = new HeadlessHost(6))
        {
            // The bot holds Space to fire; with fire on M its shots never leave.
            GameServices.StartFresh(new InMemoryKeyValueStore());
            var rebound = new UserSettings();
            rebound.Bindings.Keys[BindingSettings.FileName(GameAction.Fire)] = [nameof(Key.M)];
            GameServices.Settings = SettingsFile.InMemory(rebound);
            GameBootstrap.RegisterContent(host.Engine);
            var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
            player.AddComponent<AutoPlayer>().BuyUpgrades = false;
            host.Engine.Scene.Add(player);
            // Recording is set up before the main scene is built, so the recorder is in place when
            // the first level begins.
            LevelReplays.Record(host.Engine, folder.Archive);
            MainScene.Build(host.Engine);
            host.StepSeconds(16);
        }

        var replay = ReplayFile.Read(folder.Files().Single());
        // Back to default bindings, where Space fires. Were the re-run to use these, the bot's
        // held Space would shoot and the end state would differ.
        GameServices.Settings = SettingsFile.InMemory();

        var verdict = ReplayRun.Verify(replay);

        Assert.True(verdict.Same, verdict.Message);
    }

    private static (int Exit, string Output) ReplayInChild(string file)
    {
        // Exit code 0 means the same end state and 1 a difference. Errors are appended to the
        // output so a failed assertion shows them, and trimming drops the final line break that
        // would spoil the exact comparison with a verdict.
        var start = DotnetHost.ChildProgram("CatapultKeep.SessionChild", AppContext.BaseDirectory, "replay", file);
        var (exit, output, errors) = DotnetHost.RunToEnd(start, TimeSpan.FromMinutes(3), "The replaying child");
        return (exit, (output + errors).Trim());
    }
}
