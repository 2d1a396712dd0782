/*
 * Plays a one-wave level to its end and checks which outcome stands, when the windows open, what
 * is paid and what is reported. Start writes the level, starts the game and taps it into play; the
 * tests then push it with KillOne, Hurt and the stepped clock, and read the level, the HUD, the
 * saves and the service journal. Much of that state is reached through statics, so one game must
 * be disposed before the next begins. The using order also disposes the game before its level
 * folder.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.LevelFlow;

public sealed class LevelOutcomeTests
{
    /// <summary>
    /// The level file and the Dummy template must both be in place before StartGame. The wave has
    /// no delays, so only kills and damage decide the timing of these tests.
    /// </summary>
    private static GameFixture Start(TestLevels levels, int enemies, IKeyValueStore? store = null)
    {
        levels.Write(0, (enemies, 0f, 0f, ["A"]));
        var game = new GameFixture(store, levelsDirectory: levels.Directory);
        TestLevels.RegisterDummy(game.Engine);
        game.StartGame();
        game.Host.StepFrame();

        // The castle of the test level stands at 100 health, so the blows below read in whole percent.
        MainPoint.Instance!.health = MainPoint.Instance.currentHealth = 100;
        game.Tap();
        game.Host.StepFrame();
        return game;
    }

    /// <summary>
    /// Raises the death event directly instead of damaging a dummy, so a kill falls at an exact
    /// moment and needs no fight.
    /// </summary>
    private static void KillOne() => Actions.RaiseEnemyDie();

    /// <summary>
    /// Calls CheckFail by hand after lowering the health, so the loss is judged inside this call
    /// and the tests can assert it without stepping a frame.
    /// </summary>
    private static void Hurt(int damage)
    {
        MainPoint.Instance!.currentHealth -= damage;
        Game.Level.Instance!.CheckFail();
    }

    /// <summary>
    /// Narrowed to analytics because the same finish is also journalled for the other services;
    /// without the filter one ending would count several times.
    /// </summary>
    private static List<RecordedEvent> Finishes(GameFixture game) =>
        [.. game.Services.Journal.Where(e => e.Service == "analytics" && e.Name == "level_finish")];

    [Fact]
    public void The_last_death_wins_two_seconds_later_with_twenty_coins_and_a_win_report()
    {
        using var levels = new TestLevels();
        using var game = Start(levels, enemies: 2);

        KillOne();
        Assert.Equal(0.5f, game.Hud.progressBar!.GetComponent<ProgressBar>()!.Progress);
        KillOne();
        // 1.9 s and then 0.2 s more bracket the two-second wait: nothing may have happened at 1.9,
        // everything must have by 2.1.
        game.Host.StepSeconds(1.9);
        Assert.False(game.Level.isComplete);
        Assert.False(game.Hud.Windows.Complete!.SceneObject.ActiveSelf);

        game.Host.StepSeconds(0.2);

        Assert.True(game.Level.isComplete);
        Assert.True(game.Hud.Windows.Complete!.SceneObject.ActiveSelf);
        Assert.Equal(120, Saves.Coins);
        Assert.Equal("120", Coins.Instance!.coins!.Text);
        Assert.False(game.Hud.joystick!.ActiveSelf);
        Assert.False(game.Hud.progressBar.ActiveSelf);
        Assert.False(game.Hud.hpBar!.ActiveSelf);
        var finish = Assert.Single(Finishes(game));
        Assert.Equal("win", Value(finish, "result"));
        Assert.Equal("100", Value(finish, "progress"));
    }

    [Fact]
    public void The_main_point_falling_loses_at_once_and_later_blows_change_nothing()
    {
        using var levels = new TestLevels();
        using var game = Start(levels, enemies: 3);

        Hurt(60);
        Assert.False(game.Level.isComplete);
        // 100 - 60 - 40 leaves exactly 0, so zero health already counts as fallen.
        Hurt(40);

        Assert.True(game.Level.isComplete);
        Assert.True(game.Hud.Windows.Fail!.SceneObject.ActiveSelf);
        Assert.False(game.Hud.Windows.Complete!.SceneObject.ActiveSelf);
        // Takes the health to -10 and runs CheckFail on a finished level, which must not add a
        // second report.
        Hurt(10);
        Assert.Single(Finishes(game));
        Assert.Equal("lose", Value(Finishes(game)[0], "result"));
        Assert.Equal(100, Saves.Coins);
    }

    [Fact]
    public void A_loss_inside_the_two_second_wait_is_not_followed_by_a_win()
    {
        using var levels = new TestLevels();
        using var game = Start(levels, enemies: 1);

        KillOne();
        game.Host.StepSeconds(1);
        // The win is due 2 s after the kill; the loss comes at 1 s, and the next step runs to 3 s,
        // well past the moment the win would have landed.
        Hurt(100);
        game.Host.StepSeconds(2);

        Assert.True(game.Hud.Windows.Fail!.SceneObject.ActiveSelf);
        Assert.False(game.Hud.Windows.Complete!.SceneObject.ActiveSelf);
        Assert.Equal(100, Saves.Coins);
        Assert.Equal(["lose"], Finishes(game).Select(f => Value(f, "result")));
    }

    [Fact]
    public void Enemies_that_never_die_leave_the_level_unwon()
    {
        using var levels = new TestLevels();
        using var game = Start(levels, enemies: 2);

        KillOne();
        game.Host.StepSeconds(10);

        Assert.False(game.Level.isComplete);
        Assert.Empty(Finishes(game));
    }

    [Fact]
    public void The_timer_runs_from_the_tap_and_the_report_truncates_it()
    {
        using var levels = new TestLevels();
        using var game = Start(levels, enemies: 8);
        // Start has already stepped a frame since the tap, so the time already on the clock is
        // taken off to land on 47.9.
        game.Host.StepSeconds(47.9 - game.Level.time);
        KillOne();
        KillOne();

        Hurt(100);

        // 47.9 would round to 48, so "47" proves truncation; 2 kills of 8 make 25 percent.
        var finish = Assert.Single(Finishes(game));
        Assert.Equal("47", Value(finish, "time"));
        Assert.Equal("25", Value(finish, "progress"));
    }

    /// <summary>
    /// Single makes a missing or doubled key fail the test, and the cast demands that the value was
    /// sent as a string.
    /// </summary>
    private static string Value(RecordedEvent e, string key) => (string)e.Parameters.Single(p => p.Key == key).Value;
}
