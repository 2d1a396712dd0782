/*
 * Runs whole levels on simulated time, with BalanceRunner's bot at the controls in all but the
 * last test, which leaves the keep undefended. Each run is bounded by a limit in game seconds, so
 * a stalled level fails with a message and does not hang. Afterwards the tests compare the bot's
 * records with the static Saves, the store and the engine's exception count.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Playable;

/// <summary>The whole game played headless by the bot, through the player's input only.</summary>
public sealed class EndToEndTests
{
    [Fact]
    public void The_first_level_is_won_from_an_empty_store()
    {
        // The fixed seed is passed so that the run can be repeated; a change in balance may
        // therefore turn this test red without any fault in the code's logic.
        var result = BalanceRunner.PlayLevel(level: 0, seed: 1, maxSeconds: 400);

        Assert.True(result.Won, $"lost: {result}");
        Assert.Equal(result.Enemies, result.Killed);
        Assert.True(result.Shots > 0);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_run_through_the_levels_advances_wraps_to_template_ten_and_keeps_the_progress()
    {
        var store = new InMemoryKeyValueStore();
        // Starts two templates before the end of the list, so three levels are enough to cross the
        // wrap.
        store.SetInt(nameof(Saves.Level), 12);
        store.SetInt(nameof(Saves.Location), 13);
        using var host = new HeadlessHost(3);
        var bot = BalanceRunner.StartGame(host.Engine, store, buyUpgrades: true);

        Assert.True(host.RunUntil(() => bot.Results.Count >= 3, maxSeconds: 1500), $"only {bot.Results.Count} levels ended");
        // The bot reads the last window a moment before it presses Next.
        Assert.True(host.RunUntil(() => Saves.Level == 15, maxSeconds: 10));

        // The template wraps from 14 to 10 while the level count runs on from 12 to 14; the wrap
        // also raises Loop to 1. After the third win the next level is 15 on template 11.
        Assert.Equal([13, 14, 10], bot.Results.Select(r => r.Template));
        Assert.Equal([12, 13, 14], bot.Results.Select(r => r.Level));
        Assert.Equal(15, Saves.Level);
        Assert.Equal(11, Saves.Location);
        Assert.Equal(1, Saves.Loop);
        Assert.Equal("Level_11(Clone)", Map.Instance!.CurrentLevel!.SceneObject.Name);

        // A save moment writes exactly what the game holds.
        host.Engine.ReportPause(true);
        // The store is read by key and compared with the live values, so a key that was not
        // written would show up here.
        Assert.Equal((15, 11, 1, Saves.Coins), (store.GetInt(nameof(Saves.Level)), store.GetInt(nameof(Saves.Location)), store.GetInt(nameof(Saves.Loop)), store.GetInt(nameof(Saves.Coins))));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_session_from_a_fresh_start_buys_in_the_shop_as_it_goes_and_notes_what_before_which_level()
    {
        var played = BalanceRunner.PlaySession(levels: 3, seed: 1);

        // Each entry pairs a level's result with what was bought before it, so the first list is
        // empty and the Archer belongs to the third level.
        Assert.Equal(3, played.Count);
        Assert.True(played[0].Result.Won && played[1].Result.Won, "the first two levels are meant to be won");
        // No shop before the first level; 100 + 20 coins buy the first card, 70 + 20 the second.
        Assert.Equal([[], ["+1 Footman"], ["+1 Archer"]], played.Select(l => l.Bought.ToArray()));
        Assert.Equal((1, 1), (Saves.FootmanCount, Saves.ArcherCount));
    }

    [Fact]
    public void A_level_left_undefended_is_lost()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Host.StepFrame();
        game.Tap();

        // Nothing is fired after the tap; the enemies have up to 600 s to bring the castle down.
        Assert.True(game.Host.RunUntil(() => game.Level.isComplete, maxSeconds: 600), "the castle never fell");

        Assert.True(game.Hud.Windows.Fail!.SceneObject.ActiveSelf);
        Assert.False(game.Hud.Windows.Complete!.SceneObject.ActiveSelf);
        // The last blow may take more than was left, so the health can end below zero.
        Assert.True(MainPoint.Instance!.currentHealth <= 0);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}
