/*
 * Checks how foot enemies choose targets and how mounted units land and die, each in a fresh
 * CombatWorld that is stepped by simulated seconds. Rider and Soldier spawn the figures, then a
 * test either raises an event, deals damage or lets time pass, and reads the unit's state. Deaths
 * are observed through the static events of Actions, so handlers added by a test must be taken off
 * again.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>Foot enemies (periodic search, main point fallback) and the two mounted kinds (landing at once, ragdoll death).</summary>
public sealed class VariantTests
{
    /// <summary>A standing rider of the enemy's side or the player's, near the origin.</summary>
    private static Unit Rider(CombatWorld world, bool enemySide)
    {
        var at = new Vector3(0.25f, 0f, 0.25f);
        return world.Spawn<Unit>(enemySide
            ? TestFigures.Mounted<EnemyCavalery>(world.Engine, GameTags.Enemy, at)
            : TestFigures.Mounted<Cavalery>(world.Engine, GameTags.Friend, at));
    }

    /// <summary>
    /// The 1000 health keeps the soldier standing as a target while enemies strike at it during a
    /// test.
    /// </summary>
    private static Unit Soldier(CombatWorld world, Vector3 at) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Position = at, Health = 1000 }));

    [Fact]
    public void An_enemy_with_no_soldier_near_walks_to_the_main_point_and_hits_it_then_turns_to_a_soldier_that_comes_near()
    {
        using var world = new CombatWorld(mainPoint: true, mainPointHealth: 1000);
        // The enemy starts with no soldier in the world, so the main point is its target as soon
        // as it has spawned, before any time is stepped.
        var enemy = world.Spawn<Enemy>(TestFigures.Foe(world.Engine, new Vector3(0.25f, 0f, -15f)));
        Assert.Same(world.Main!.SceneObject, enemy.currentTarget);
        Assert.False(enemy.isDie);

        world.Seconds(6);
        Assert.True(world.Main.currentHealth < 1000);

        // The soldier is placed relative to where the enemy has walked to, ten units to its side,
        // because that spot is not known beforehand.
        var soldier = Soldier(world, enemy.SceneObject.Position + new Vector3(10f, 0f, 0f));
        // Slightly more than one second, so that the next periodic search falls inside the wait.
        world.Seconds(1.05);
        Assert.Same(soldier.SceneObject, enemy.currentTarget);
    }

    [Fact]
    public void An_enemy_turned_on_by_an_attacker_returns_to_the_first_soldier_reported_at_its_next_search()
    {
        using var world = new CombatWorld(mainPoint: true);
        // The order of these spawns matters. The first soldier stands 7.75 units from the enemy
        // and the attacker 5.75, yet the enemy picks the first, so the choice follows the order of
        // reporting and not the distance.
        var first = Soldier(world, new Vector3(8f, 0f, 0.25f));
        var attacker = Soldier(world, new Vector3(0.25f, 0f, 6f));
        var enemy = world.Spawn<Enemy>(TestFigures.Foe(world.Engine, new Vector3(0.25f, 0f, 0.25f)));
        Assert.Same(first.SceneObject, enemy.currentTarget);

        // The target is read with no step in between, so the switch must happen inside the event
        // call itself.
        Actions.RaiseYouMyTarget(enemy.SceneObject, attacker.SceneObject);
        Assert.Same(attacker.SceneObject, enemy.currentTarget);

        world.Seconds(1.05);
        Assert.Same(first.SceneObject, enemy.currentTarget);
    }

    [Fact]
    public void An_enemy_that_falls_never_lands_or_stands_up()
    {
        using var world = new CombatWorld(mainPoint: true);
        var enemy = world.Spawn<Enemy>(TestFigures.Build<Enemy>(world.Engine, new TestFigures.Options
        {
            Tag = GameTags.Enemy,
            Position = new Vector3(0.25f, 1.5f, 0.25f),
            Flying = true,
        }));

        world.Seconds(2);

        // A landing would change the collider and the body, so a trigger volume and a dynamic body
        // after two seconds show that none took place. The target is still set, since choosing one
        // does not wait for a landing.
        Assert.True(enemy.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(enemy.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0f, enemy.point);
        Assert.Same(world.Main!.SceneObject, enemy.currentTarget);
    }

    [Fact]
    public void A_fired_rider_stops_at_its_first_ground_contact_even_while_fast_and_wakes_a_fifth_of_a_second_later()
    {
        using var world = new CombatWorld();
        var rider = world.Spawn<Cavalery>(TestFigures.Mounted<Cavalery>(world.Engine, GameTags.Friend, new Vector3(-5f, 0.5f, 0.25f), flying: true));
        // The rider starts tilted on X and Z and turned by 30 degrees on Y, so that the landing
        // has to remove the tilt and keep the heading.
        rider.SceneObject.LocalEulerAngles = new Vector3(20f, 30f, 10f);
        var body = rider.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(8f, -2f, 0f);

        // Stops at the first moment the body is kinematic, or gives up after one second, so the
        // checks below see the rider just after contact and before it wakes.
        Assert.True(world.Host.RunUntil(() => body.IsKinematic, 1.0));

        Assert.True(body.IsKinematic);
        Assert.False(rider.GetComponent<BoxCollider>()!.IsTrigger);
        var angles = rider.SceneObject.LocalEulerAngles;
        // The sine is zero at 0 and at 360 degrees, so an angle that wrapped round does not fail
        // the check, which is rounded to three decimals.
        Assert.Equal(0f, MathF.Sin(angles.X * MathF.PI / 180f), 3);
        Assert.Equal(0f, MathF.Sin(angles.Z * MathF.PI / 180f), 3);
        Assert.Equal(30f, angles.Y, 2);
        Assert.False(rider.Agent!.Enabled);

        // A quarter of a second is just over the fifth after which the rider wakes, so the agent
        // that was off above must now be on.
        world.Seconds(0.25);
        Assert.True(rider.Agent!.Enabled);
        Assert.True(rider._animator!.Enabled);
        Assert.True(rider._animator2!.Enabled);
        Assert.All(rider.SceneObject.Children, c => Assert.Equal(world.Layer(GameLayers.BodyParts), c.Layer));
        Assert.Equal(4f / 3f, rider._animator.Speed, 4);
        Assert.Equal(2f, rider._animator2.Speed, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mounted_units_die_as_a_ragdoll_the_enemy_root_moving_to_dead_the_players_keeping_its_layer(bool enemySide)
    {
        using var world = new CombatWorld(mainPoint: true);
        var unit = Rider(world, enemySide);
        // Read before the damage, because the death may move the root to another layer.
        int rootLayer = unit.SceneObject.Layer;
        var source = world.Add(new SceneObject("Rock") { LocalPosition = new Vector3(2f, 0f, 0f) });
        using var events = new EventLog();

        unit.GetDamage(source, 500);

        var rider = unit.SceneObject.FindChild("Rider")!.GetComponent<Rigidbody>()!;
        var horse = unit.SceneObject.FindChild("HorseBody")!.GetComponent<Rigidbody>()!;
        Assert.Equal(enemySide ? world.Layer(GameLayers.Dead) : rootLayer, unit.SceneObject.Layer);
        // The order of the entries counts: an enemy reports EnemyDie before MinusTarget, while a
        // unit of the player reports its loss as a target and nothing else.
        Assert.Equal(enemySide ? ["EnemyDie", $"MinusTarget {unit.SceneObject.Name}"] : [$"MinusTarget {unit.SceneObject.Name}"], events.Entries);
        // The horizontal length is compared below since the push follows each body's own axes,
        // whose heading may differ, and leaving out Y keeps gravity out of the result: 10 / 70
        // gives about 0.143 and 10 / 200 gives 0.05.
        Assert.All(new[] { unit.GetComponent<Rigidbody>()!, rider, horse }, b => Assert.False(b.IsKinematic));
        // (2 * 5, 0, 0) in each body's own axes, on 70 and 200 kg.
        Assert.Equal(10f / 70f, new Vector2(rider.Velocity.X, rider.Velocity.Z).Length(), 3);
        Assert.Equal(10f / 200f, new Vector2(horse.Velocity.X, horse.Velocity.Z).Length(), 3);
        Assert.All(unit.SceneObject.Children, c => Assert.Equal(world.Layer(GameLayers.IgnorBoth), c.Layer));
        Assert.Equal(GameTags.Untagged, unit.SceneObject.Tag);
        Assert.False(unit.Enabled);
        Assert.False(unit._animator!.Enabled);
        Assert.True(unit.isDie);

        // No last lift: the body is already falling free.
        world.Seconds(0.3);
        Assert.True(unit.SceneObject.Position.Y < 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rider_is_dead_before_the_others_hear_of_its_death_and_keeps_hearing_picks(bool enemySide)
    {
        using var world = new CombatWorld(mainPoint: true);
        var unit = Rider(world, enemySide);
        // Stays null if the event never comes, and Assert.True fails on null, so a missing event
        // is not mistaken for a pass.
        bool? deadWhenTold = null;
        Action<SceneObject> look = _ => deadWhenTold = unit.isDie;
        Actions.MinusTarget += look;
        // Counted after look is added, and the second count is taken before it is removed, so look
        // is in both. The drop of one in MinusTarget is therefore the unit's own handler.
        var handlers = Actions.HandlerCounts;

        unit.GetDamage(null, 500);
        var after = Actions.HandlerCounts;
        Actions.MinusTarget -= look;

        // A foot soldier is told of first and marked after, and stops hearing picks (DeathTests).
        Assert.True(deadWhenTold);
        Assert.Equal((handlers.YouMyTarget, handlers.MinusTarget - 1), (after.YouMyTarget, after.MinusTarget));
    }
}
