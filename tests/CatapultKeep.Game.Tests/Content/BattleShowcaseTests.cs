/*
 * Checks the showcase battle on a headless host: how its armies arrive and when its level counts
 * as won. ContentShowcase.Battle fills the scene, time is stepped, and the tests read
 * ShowcaseArmies or the level. The static state is reset before each battle is built.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

public sealed class BattleShowcaseTests
{
    [Fact]
    public void The_battle_scene_brings_the_armies_onto_the_field_over_its_first_second()
    {
        using var host = new HeadlessHost();
        GameFixture.ResetStatics(new InMemoryKeyValueStore());
        ContentShowcase.Battle(host.Engine, 0, 25);
        var armies = host.Engine.Scene.FindAll<ShowcaseArmies>(false).Single();

        host.StepSeconds(0.5);
        // The lower and upper bounds show that placing has begun but is not done; the full 50 is
        // 25 for each of two sides.
        Assert.InRange(armies.Placed, 2, 40);
        host.StepSeconds(1.5);
        Assert.Equal(50, armies.Placed);

        Assert.Throws<ArgumentOutOfRangeException>(() => ContentShowcase.Battle(host.Engine, 0, -1));
    }

    [Fact]
    public void The_level_is_not_won_while_the_army_s_enemies_still_fight()
    {
        using var host = new HeadlessHost(seed: 7);
        GameFixture.ResetStatics(new InMemoryKeyValueStore());
        ContentShowcase.Battle(host.Engine, 0, 60);
        host.StepSeconds(2);
        var level = Game.Level.Instance!;
        int waves = level.enemies.Sum(wave => wave.EnemisCount);
        // Of the two armies of 60 just the enemy one adds to the count a win needs.
        Assert.Equal(waves + 60, level.MaxEnemyCount);

        // Play on until the waves alone would have been beaten; the win waits for every enemy.
        Assert.True(host.RunUntil(() => level.CurrentEnemyCount >= waves + 1, 120), "not enough enemies fell");
        host.StepSeconds(3);
        int standing = host.Engine.Scene.FindAll<Enemy>(false).Count(enemy => !enemy.isDie);
        // An equality of two conditions, so it fails both for a win that comes too early and for
        // one that is missing, whether or not the fight is over by now.
        Assert.True(level.isComplete == (standing == 0 && level.CurrentEnemyCount == level.MaxEnemyCount), $"complete {level.isComplete} with {standing} enemies standing");
    }
}
