/*
 * Runs a GameSession over a temporary directory on disk and checks what reaches the player's saves
 * and notices. The first two tests open the session, reset the static game state on the store it
 * provides, and only then start it on a headless engine. The third swaps in a store that can
 * refuse writes, through GameFixture. Saves and NoticeBar.Instance are static, so results are read
 * from them and not from the session.
 */
using System.Reflection;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class GameSessionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ck-session-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Every_field_survives_a_quit_and_a_fresh_start_on_the_real_store()
    {
        var fields = typeof(Saves).GetFields(BindingFlags.Public | BindingFlags.Static);
        using (var host = new HeadlessHost())
        using (var session = GameSession.Open(_dir.FullName))
        {
            GameFixture.ResetStatics(GameServices.Store);
            session.Start(host.Engine);
            int n = 3;
            foreach (var f in fields)
            {
                // Whole numbers get 3, 4, 5 and so on, so two fields swapped in the store would
                // show; false differs from the true that Sounds starts with.
                f.SetValue(null, f.FieldType == typeof(bool) ? false : n++);
            }

            host.Engine.Shutdown();
        }

        // The static fields still hold their values after the session closes, so they are copied
        // before ResetStatics runs on the reopened store.
        var saved = fields.Select(f => f.GetValue(null)).ToArray();
        // The pattern also matches names such as progress.db.damaged-*, so a single match means
        // the quit left just the database.
        Assert.Single(Directory.GetFiles(_dir.FullName, "progress.db*"));
        using var again = GameSession.Open(_dir.FullName);
        GameFixture.ResetStatics(GameServices.Store);

        Assert.Equal(saved, fields.Select(f => f.GetValue(null)).ToArray());
    }

    [Fact]
    public void A_damaged_store_is_set_aside_and_the_player_is_told()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "progress.db"), "this is not a database, it is a note");
        using var host = new HeadlessHost();
        using var session = GameSession.Open(_dir.FullName);
        GameFixture.ResetStatics(GameServices.Store);

        session.Start(host.Engine);

        Assert.Equal(100, Saves.Coins);
        Assert.Contains("could not be read", NoticeBar.Instance!.Current, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_dir.FullName, "progress.db.damaged-*"));
    }

    [Fact]
    public void A_refused_save_is_shown_to_the_player()
    {
        var store = new FaultyKeyValueStore(new InMemoryKeyValueStore());
        using var game = new GameFixture(store);
        game.StartGame();
        // Refusal starts after the game is built, so the pause below causes the save that fails.
        store.RefuseAllWrites = true;

        game.Engine.ReportPause(true);

        Assert.Contains("could not be saved", NoticeBar.Instance!.Current, StringComparison.Ordinal);
        // Disposing the game saves too, so writes are allowed again before the fixture goes.
        store.RefuseAllWrites = false;
    }
}
