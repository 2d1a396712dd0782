using CatapultKeep.Platform;
using CatapultKeep.PlayChild;
using Microsoft.Data.Sqlite;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A full disk and a read-only data folder, met by the whole game on its real store: the bot
/// plays on, the previous save stays on disk as it was, and the notice bar tells the player.
/// </summary>
public sealed class SaveFaultTests
{
    [TmpfsFact]
    public void A_save_on_a_full_disk_keeps_the_save_before_and_the_player_is_told()
    {
        using var disk = TmpfsFolder.Mount(2048);
        using var game = RealGame.Start(disk.Root);
        game.Play(seconds: 20);
        game.Engine.ReportFocus(false);
        var saved = game.StoredRows();
        Assert.False(Saves.LastSaveFailed);
        Assert.Equal(SaveJournal.Int(Saves.Coins), saved["Coins"]);

        var filler = disk.Fill();
        Saves.Coins += 25;
        Saves.Level++;
        game.Engine.ReportFocus(false);

        Assert.True(Saves.LastSaveFailed);
        Assert.Equal("Progress could not be saved: the disk is full.", NoticeBar.Instance!.Current);
        Assert.Equal(saved, game.StoredRows());

        // Play goes on; once there is room again the next save moment writes the progress.
        game.Play(seconds: 10);
        File.Delete(filler);
        game.Engine.ReportFocus(false);
        Assert.False(Saves.LastSaveFailed);
        Assert.Equal((SaveJournal.Int(Saves.Coins), SaveJournal.Int(Saves.Level)), (game.StoredRows()["Coins"], game.StoredRows()["Level"]));
        Assert.Equal(0, game.Engine.ExceptionCount);
    }

    [TmpfsFact]
    public void A_read_only_data_folder_lets_the_game_run_on_its_saved_progress_and_says_it_cannot_save()
    {
        using var disk = TmpfsFolder.Mount(2048);
        using (RealGame.Start(disk.Root))
        {
            (Saves.Level, Saves.Location, Saves.Coins) = (2, 2, 345);
        }

        var file = DataFolder.StorePath(disk.Root);
        var before = File.ReadAllBytes(file);
        disk.RemountReadOnly();

        using var game = RealGame.Start(disk.Root);
        Assert.StartsWith("Progress cannot be saved: ", NoticeBar.Instance!.Current, StringComparison.Ordinal);
        Assert.Equal((2, 345), (Saves.Level, Saves.Coins));

        game.Play(seconds: 60);
        game.Engine.ReportFocus(false);

        Assert.True(game.Bot.Shots > 0 || game.Bot.Results.Count > 0, "the bot did not get to play");
        Assert.Equal(0, game.Engine.ExceptionCount);
        Assert.True(Saves.LastSaveFailed);
        Assert.StartsWith("Progress could not be saved: ", NoticeBar.Instance!.Current, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>The game as the desktop starts it in a data folder, with the bot at the controls; disposing it quits.</summary>
    private sealed class RealGame : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly GameSession _session;

        private RealGame(HeadlessHost host, GameSession session, AutoPlayer bot)
        {
            _host = host;
            _session = session;
            Bot = bot;
        }

        public Engine Engine => _host.Engine;

        public AutoPlayer Bot { get; }

        public static RealGame Start(string dataDir)
        {
            var host = new HeadlessHost(seed: 5);
            host.Engine.GetSystem<Screen>().SetSize(1280, 720);
            var session = GameSession.Open(dataDir);
            GameFixture.ResetStatics(GameServices.Store);
            var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
            var bot = player.AddComponent<AutoPlayer>();
            bot.WindowReadingSeconds = 0.2f;
            host.Engine.Scene.Add(player);
            session.Start(host.Engine);
            return new RealGame(host, session, bot);
        }

        public void Play(double seconds) => _host.StepSeconds(seconds);

        /// <summary>What the progress file holds now, read through a connection of the test's own.</summary>
        public Dictionary<string, string> StoredRows()
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _session.Store.Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            return SaveJournal.ReadStoreRows(connection);
        }

        public void Dispose()
        {
            _host.Engine.Shutdown();
            _session.Dispose();
            _host.Dispose();
        }
    }
}
