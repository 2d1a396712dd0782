/*
 * Checks the level reports twice over: as entry lists built straight from the static Saves, and as
 * events that a played level sends to the services. The entry tests create a GameFixture first,
 * then set the saves and call LevelReports directly. The service tests start a game and read the
 * journal, where the order of the calls matters as much as their content. The last two cover the
 * social SDK, whose visibility callback drives the engine's time scale and whose failed start must
 * stay harmless to the game's own start.
 */
using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.LevelFlow;

public sealed class LevelReportTests
{
    [Fact]
    public void The_start_report_carries_the_level_description_in_order()
    {
        using var game = new GameFixture();
        // Location and Level differ on purpose: number and name follow Location 12, while count
        // and difficulty follow Level 25, so a mix-up of the two would show.
        Saves.Location = 12;
        Saves.Level = 25;
        Saves.Loop = 1;

        Assert.Equal(
            [("level_number", "12"), ("level_name", "_12_12"), ("level_count", "25"), ("level_diff", "boss"), ("level_loop", "1"), ("level_random", "0")],
            LevelReports.StartEntries().Select(p => (p.Key, (string)p.Value)));
    }

    /// <summary>
    /// 0 and 55 are multiples of five and still normal, so a bare divisibility test would not
    /// satisfy these cases.
    /// </summary>
    [Theory]
    [InlineData(26, "normal")]
    [InlineData(0, "normal")]
    [InlineData(50, "boss")]
    [InlineData(55, "normal")]
    public void Difficulty_is_boss_on_the_override_levels(int level, string expected)
    {
        using var game = new GameFixture();
        Saves.Level = level;
        Assert.Equal(expected, LevelReports.StartEntries()["level_diff"]);
    }

    /// <summary>
    /// Progress is kills / total * 100 and keeps its fraction: 3 of 8 gives 37.5, and 1 of 3 gives
    /// 33.33334. Time drops its fraction, so 99.99 reads 99.
    /// </summary>
    [Theory]
    [InlineData("lose", 47.9f, 2, 8, "47", "25")]
    [InlineData("lose", 10f, 3, 8, "10", "37.5")]
    [InlineData("win", 99.99f, 8, 8, "99", "100")]
    [InlineData("lose", 5f, 1, 3, "5", "33.33334")]
    public void The_finish_report_adds_result_whole_seconds_and_progress(string result, float time, int kills, int total, string seconds, string progress)
    {
        using var game = new GameFixture();
        // The expected texts use a decimal point, which a machine with a comma culture could print
        // otherwise. The old culture is put back in the finally block so that it does not leak
        // into later tests on this thread.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var entries = LevelReports.FinishEntries(result, time, kills, total);

            // Compares sequences, so the order is fixed too: the six start entries first, then the
            // three of the finish.
            Assert.Equal(["level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "result", "time", "progress"], entries.Keys);
            Assert.Equal(result, entries["result"]);
            Assert.Equal(seconds, entries["time"]);
            Assert.Equal(progress, entries["progress"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Each_event_goes_to_analytics_then_attribution_then_the_social_sdk_once_per_start_and_end()
    {
        using var levels = new TestLevels().Write(0, (1, 0f, 0f, ["A"]));
        using var game = new GameFixture(levelsDirectory: levels.Directory);
        TestLevels.RegisterDummy(game.Engine);
        game.StartGame();
        game.Host.StepFrame();
        game.Tap();
        Actions.RaiseEnemyDie();
        // One enemy is the whole level, so its death starts the two-second wait for the win; 2.5 s
        // passes it and lets the finish be sent.
        game.Host.StepSeconds(2.5);

        // A flush is journalled as a service of its own with no event name, hence
        // "analytics.flush:" in the expected list. It must come right after each analytics event,
        // before the other services.
        var sends = game.Services.Journal.Where(e => e.Service is "analytics" or "attribution" or "social" or "analytics.flush").Select(e => $"{e.Service}:{e.Name}").ToArray();
        Assert.Equal(
            ["analytics:level_start", "analytics.flush:", "attribution:level_start", "social:level_start",
             "analytics:level_finish", "analytics.flush:", "attribution:level_finish", "social:level_finish"],
            sends);
    }

    [Fact]
    public void The_social_sdk_is_started_at_creation_and_its_visibility_sets_the_time_scale()
    {
        using var game = new GameFixture();
        game.StartGame();

        Assert.Contains(game.Services.Journal, e => e.Service == "social.init");
        Assert.Contains(game.Services.Journal, e => e.Service == "social.activate");
        game.Services.VisibilityCallback!(false);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Services.VisibilityCallback(true);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_failed_social_sdk_start_leaves_one_log_line_and_no_activation()
    {
        using var game = new GameFixture();
        // Has to be set before StartGame, since the SDK is started during that call.
        game.Services.InitializationSucceeds = false;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            game.StartGame();
        }
        finally
        {
            // The log is shared by the whole process, so a sink left behind would go on collecting
            // lines from other tests.
            Log.RemoveSink(log);
        }

        Assert.DoesNotContain(game.Services.Journal, e => e.Service == "social.activate");
        // Counts only the lines that mention the social SDK; other log lines may come and go.
        Assert.Single(log.Lines, l => l.Message.Contains("social SDK", StringComparison.Ordinal));
    }
}
