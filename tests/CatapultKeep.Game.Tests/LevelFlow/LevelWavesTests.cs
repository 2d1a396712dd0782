/*
 * Covers how a level turns its wave list into enemies: the counts and pauses after the boss
 * override, the copies prepared at load, the spawn points and the spawn times. It also checks the
 * labels and bars shown around the start. Start loads a temporary level and stops before the tap,
 * so a test can look at the loaded state first and then begin the waves itself. Enemies lists the
 * living dummies under the level, which is how the tests count spawns at each step of the clock.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.LevelFlow;

public sealed class LevelWavesTests
{
    /// <summary>
    /// The progress goes into the store before the game is created, so it is loaded as a saved game
    /// would be. Location picks the level file and savedLevel the level count, which is why a boss
    /// level can be tested on file 0.
    /// </summary>
    private static GameFixture Start(TestLevels levels, int savedLevel = 0, int location = 0)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Level", savedLevel);
        store.SetInt("Location", location);
        var game = new GameFixture(store, levelsDirectory: levels.Directory);
        TestLevels.RegisterDummy(game.Engine);
        game.StartGame();
        game.Host.StepFrame();
        return game;
    }

    /// <summary>
    /// Looks at direct children of the level only, so it also proves that enemies are parented
    /// there. The tag leaves out the level's other children.
    /// </summary>
    private static List<SceneObject> Enemies(GameFixture game) =>
        [.. game.Level.SceneObject.Children.Where(c => c.Tag == GameTags.Enemy && c.IsAlive)];

    /// <summary>
    /// The file has three waves, so the total is three times the count: 4 * 3 = 12 on level 10, 7 *
    /// 3 = 21 where the template stands. Levels 0 and 51 are the unchanged cases on either side of
    /// the boss range.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 6f, 12)]
    [InlineData(5, 4, 8f, 12)]
    [InlineData(40, 5, 8f, 15)]
    [InlineData(45, 6, 10f, 18)]
    [InlineData(50, 6, 10f, 18)]
    [InlineData(51, 7, 3f, 21)]
    [InlineData(0, 7, 3f, 21)]
    public void Boss_levels_override_every_wave_others_keep_the_template(int savedLevel, int count, float delay, int total)
    {
        using var levels = new TestLevels().Write(0, (7, 3f, 1f, ["A"]), (7, 3f, 1f, ["B"]), (7, 3f, 1f, ["C"]));
        using var game = Start(levels, savedLevel);

        game.Tap();

        Assert.All(game.Level.enemies, w => Assert.Equal((count, delay), (w.EnemisCount, w.DelayWave)));
        Assert.Equal(total, game.Level.MaxEnemyCount);
    }

    [Theory]
    [InlineData(0, 21)]
    [InlineData(10, 12)]
    public void The_waves_enemies_are_copied_at_the_load_and_all_handed_out_by_the_waves(int savedLevel, int total)
    {
        using var levels = new TestLevels().Write(0, (7, 0.1f, 0.1f, ["A"]), (7, 0.1f, 0.1f, ["B"]), (7, 0.1f, 0.1f, ["C"]));
        using var game = Start(levels, savedLevel);
        var dummy = game.Engine.Templates.Load("Dummy")!;
        // Read before the tap: the copies must already exist when the level is loaded, and in the
        // overridden number on a boss level.
        Assert.Equal(total, game.Engine.Scene.PreparedCountOf(dummy));

        game.Tap();
        // Level 10 has 6 s pauses in place of 0.1 s, about 12 s between its three waves, so 30 s
        // lets both cases finish.
        game.Host.StepSeconds(30);

        Assert.Equal(total, Enemies(game).Count);
        // Zero left with the full total alive means that the waves used the prepared copies and
        // none was prepared in vain.
        Assert.Equal(0, game.Engine.Scene.PreparedCountOf(dummy));
        Assert.All(Enemies(game), e => Assert.Equal("Dummy(Clone)", e.Name));
    }

    [Fact]
    public void Spawn_points_are_used_in_order_then_at_random_and_enemies_are_children_of_the_level_there()
    {
        using var levels = new TestLevels().Write(0, (5, 1f, 0f, ["A", "B", "C"]));
        using var game = Start(levels);
        var points = game.Level.enemies[0].pointOfSpawn.Select(p => p.Position).ToArray();

        game.Tap();
        Assert.Single(Enemies(game));
        // With no delay between enemies, six frames are enough for the four that follow the first.
        game.Host.StepFrames(6);

        var spawned = Enemies(game);
        Assert.Equal(5, spawned.Count);
        Assert.Equal(points[0], spawned[0].Position);
        Assert.Equal(points[1], spawned[1].Position);
        Assert.Equal(points[2], spawned[2].Position);
        // Three points serve the first three enemies in order; the fourth and fifth are drawn at
        // random, so only membership can be checked.
        Assert.All(spawned.Skip(3), e => Assert.Contains(e.Position, points));
        Assert.All(spawned, e => Assert.Equal("Dummy(Clone)", e.Name));
    }

    [Fact]
    public void The_first_enemy_comes_in_the_frame_of_the_start_then_the_pauses_of_the_waves()
    {
        // Counted from the tap, enemies are due at 0 s, 1 s and 1 + 1 + 3 = 5 s. The steps below
        // look at 0.9, 1.1, 4.9 and 5.2 s, just before and just after each.
        using var levels = new TestLevels().Write(0, (2, 3f, 1f, ["A"]), (1, 0f, 0f, ["B"]));
        using var game = Start(levels);

        game.Tap();
        Assert.Single(Enemies(game));

        game.Host.StepSeconds(0.9);
        Assert.Single(Enemies(game));
        game.Host.StepSeconds(0.2);
        Assert.Equal(2, Enemies(game).Count);

        // Between the last enemy of a wave and the first of the next: DelayCreate + DelayWave.
        game.Host.StepSeconds(3.8);
        Assert.Equal(2, Enemies(game).Count);
        game.Host.StepSeconds(0.3);
        Assert.Equal(3, Enemies(game).Count);
    }

    [Fact]
    public void A_wave_without_enemies_only_pauses()
    {
        // The empty wave has no spawn points to pick from and waits only its DelayWave of 2 s. If
        // DelayCreate were added, the next enemy would come at 3 s and the check at 2.1 s would
        // fail.
        using var levels = new TestLevels().Write(0, (0, 2f, 1f, []), (1, 0f, 0f, ["A"]));
        using var game = Start(levels);

        game.Tap();
        Assert.Empty(Enemies(game));
        game.Host.StepSeconds(2.1);
        Assert.Single(Enemies(game));
    }

    [Fact]
    public void Labels_show_the_level_number_and_the_shop_is_offered_from_the_second_level()
    {
        using var levels = new TestLevels().Write(0, (1, 0f, 0f, ["A"]));
        // The block disposes the first game before the second starts, since both would otherwise
        // share the static state.
        using (var first = Start(levels, savedLevel: 0))
        {
            Assert.Equal("LEVEL 1", first.Hud._levelLabel!.Text);
            Assert.Equal("LEVEL 1", first.Hud._levelvictory!.Text);
            Assert.False(first.Hud.updater!.ActiveSelf);
            Assert.True(first.Hud.tapToStart!.ActiveSelf);
        }

        // The saved level counts from zero, so 4 is shown as LEVEL 5. The location stays 0 and the
        // same file is loaded.
        using var fifth = Start(levels, savedLevel: 4);
        Assert.Equal("LEVEL 5", fifth.Hud._levelLabel!.Text);
        Assert.True(fifth.Hud.updater!.ActiveSelf);

        fifth.Tap();
        Assert.False(fifth.Hud.updater.ActiveSelf);
        Assert.False(fifth.Hud.tapToStart!.ActiveSelf);
        Assert.True(fifth.Hud.joystick!.ActiveSelf);
        Assert.True(fifth.Hud.progressBar!.ActiveSelf);
        Assert.True(fifth.Hud.hpBar!.ActiveSelf);
    }

    [Fact]
    public void The_health_bar_is_placed_over_the_main_point_on_the_screen()
    {
        using var levels = new TestLevels().Write(0, (1, 0f, 0f, ["A"]));
        using var game = Start(levels);
        game.Tap();
        // The bar appears with the tap, so it gets one frame to be placed before it is measured.
        game.Host.StepFrame();

        var expected = Camera.Main!.WorldToScreenPoint(MainPoint.Instance!.SceneObject.Position);
        var bar = game.Hud.hpBar!.GetComponent<UiRect>()!;
        var center = bar.ScreenRect.Min + (bar.ScreenRect.Size / 2f);

        // The projected point also carries a depth, which is dropped here; two pixels of slack
        // absorb rounding in the layout.
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), center) < 2f, $"{center} vs {expected}");
    }
}
