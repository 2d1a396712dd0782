/*
 * Plays fights from the start order to their end and checks that the level's enemy count, its
 * completion and the figures themselves agree. Waves fills the level template while CombatWorld is
 * still being constructed, before the map makes its level from it.
 * Interface.Instance.OrderToStartGame then starts the spawning, and the tests step time or run
 * until a condition holds.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>Whole fights on a small level: waves from the level's spawner, soldiers dropped in as the launcher would.</summary>
public sealed class BattleTests
{
    /// <summary>Gives the level one wave per (template, count), spawned from five points across the far side.</summary>
    private static Action<SceneObject> Waves(params (SceneObject Template, int Count)[] waves) => level =>
    {
        var points = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // The points stand 4 apart, at x -7.75, -3.75, 0.25, 4.25 and 8.25. Every wave shares
            // this one list.
            var point = new SceneObject($"Spawn{i}") { LocalPosition = new Vector3(-8f + (4f * i) + 0.25f, 0f, 12.25f) };
            point.SetParent(level, keepWorldPose: false);
            points.Add(point);
        }

        foreach (var (template, count) in waves)
        {
            level.GetComponent<Game.Level>()!.enemies.Add(new Game.Level.Enemies
            {
                typeOfUnit = template,
                EnemisCount = count,
                DelayCreate = 0.05f,
                DelayWave = 0.1f,
                pointOfSpawn = points,
            });
        }
    };

    [Fact]
    public void A_level_whose_last_enemy_fell_off_the_field_is_still_won()
    {
        // This runs inside the CombatWorld constructor, when world is not assigned yet, so the
        // engine has to come from Engine.Current.
        using var world = new CombatWorld(mainPoint: true, buildLevel: level =>
            Waves((TestFigures.Foe(Engine.Current!, Vector3.Zero), 2))(level));
        int coins = Saves.Coins;
        Interface.Instance!.OrderToStartGame();
        world.Seconds(0.5);
        var enemies = world.Level.SceneObject.Children.Select(c => c.GetComponent<Enemy>()).Where(e => e).ToList();
        Assert.Equal(2, enemies.Count);

        enemies[0]!.GetDamage(null, 1000);
        var thrown = enemies[1]!;
        // Agent and kinematic mode both have to go, or the body would not fall freely. At x 40 it
        // is beyond the ground's edge at 30, and it has 1 unit to drop to the barrier, about 0.45
        // seconds.
        thrown.Agent!.Enabled = false;
        thrown.GetComponent<Rigidbody>()!.IsKinematic = false;
        thrown.SceneObject.Position = new Vector3(40f, CombatWorld.BarrierHeight + 1f, 0f);
        world.Seconds(1);
        Assert.False(thrown.SceneObject);
        Assert.Equal(2, world.Level.CurrentEnemyCount);
        Assert.False(world.Level.isComplete);

        // Won two seconds after the last count, as for any last death.
        Assert.True(world.Host.RunUntil(() => world.Level.isComplete, 2.1));
        Assert.Empty(world.Errors);
        Assert.True(Interface.Instance.Windows.Complete!.SceneObject.ActiveSelf);
        Assert.Equal(coins + 20, Saves.Coins);
    }

    [Fact]
    public void Twenty_soldiers_against_twenty_enemies_fight_until_one_side_is_gone_every_enemy_death_counted()
    {
        // The main point's huge health keeps its loss from ending the level before one side is
        // dead.
        using var world = new CombatWorld(mainPoint: true, mainPointHealth: 1_000_000, buildLevel: level =>
        {
            var engine = Engine.Current!;
            var foot = TestFigures.Build<Enemy>(engine, new TestFigures.Options { Name = "Orc", Tag = GameTags.Enemy, Health = 60, Damage = 10 });
            var riders = TestFigures.Mounted<EnemyCavalery>(engine, GameTags.Enemy, Vector3.Zero);
            Waves((foot, 16), (riders, 4))(level);
        });
        var soldiers = new List<Unit>();
        // Two rows of ten: x runs from -9.75 to 8.25, and the second row is 2 further back and 0.5
        // higher. Number 19 rides, numbers 4, 9 and 14 are archers, and the other sixteen split
        // evenly into Mili (even) and Middle (odd).
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(-9.75f + (i % 10 * 2f), 1.5f + (i / 10 * 0.5f), -4.75f - (i / 10 * 2f));
            var figure = i switch
            {
                19 => TestFigures.Mounted<Cavalery>(world.Engine, GameTags.Friend, at, flying: true),
                _ => TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
                {
                    Name = i % 5 == 4 ? "ArcherPhysic" : "FootmanPhysic",
                    Position = at,
                    Flying = true,
                    Health = 100,
                    Attack = i % 5 == 4 ? Unit.ClassAttack.Range : i % 2 == 0 ? Unit.ClassAttack.Mili : Unit.ClassAttack.Middle,
                }),
            };
            soldiers.Add(world.Add(figure).GetComponent<Unit>()!);
        }

        Interface.Instance!.OrderToStartGame();
        var enemies = new List<Unit>();
        // Rebuilds the list on each call, so after the run it holds the enemies still in the scene
        // at the end. The type test is needed because the soldiers are children of the level too.
        bool Over()
        {
            enemies.Clear();
            foreach (var child in world.Level.SceneObject.Children)
            {
                var unit = child.GetComponent<Unit>();
                if (unit && (unit is Enemy || unit is EnemyCavalery))
                {
                    enemies.Add(unit!);
                }
            }

            bool soldiersGone = soldiers.All(s => !s.SceneObject || s.isDie);
            bool enemiesGone = world.Level.CurrentEnemyCount == 20;
            return soldiersGone || enemiesGone;
        }

        Assert.True(world.Host.RunUntil(Over, 300), "the fight did not end within five minutes of game time");

        // Enemies no longer under the level count as dead, which holds only once all 20 have been
        // spawned.
        int enemiesDead = enemies.Count(e => e.isDie) + (20 - enemies.Count);
        Assert.Equal(enemiesDead, world.Level.CurrentEnemyCount);
        Assert.True(soldiers.All(s => s.isDie) || enemiesDead == 20);
        Assert.Equal(0, world.Engine.ExceptionCount);
        Assert.Empty(world.Errors);
        if (enemiesDead == 20)
        {
            // Completion follows the last counted death by two seconds, so the wait must be a
            // little longer.
            world.Seconds(2.1);
            Assert.True(world.Level.isComplete);
        }
    }
}
