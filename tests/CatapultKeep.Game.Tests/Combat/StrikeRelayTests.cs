/*
 * Exercises SetDamageOver, which sits on an object of its own and deals a blow on behalf of the
 * unit in myUnit. The relay reads that unit's current target and damage at the moment of the call,
 * then takes health from a living unit or from the main point. Even a ranged unit strikes directly
 * this way, without shooting an arrow.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>The strike relay: a blow dealt from another object of the model, always in melee.</summary>
public sealed class StrikeRelayTests
{
    public enum Aim
    {
        LivingUnit,
        DeadUnit,
        MainPoint,
        Nothing,
    }

    /// <summary>
    /// The archer deals 12: a living foe drops from 50 to 38 and the main point from 100 to 88. A
    /// dead foe stays at 0 instead of going negative, and without a target the foe keeps its 50.
    /// </summary>
    [Theory]
    [InlineData(Aim.LivingUnit, 38)]
    [InlineData(Aim.DeadUnit, 0)]
    [InlineData(Aim.MainPoint, 88)]
    [InlineData(Aim.Nothing, 50)]
    public void The_relay_strikes_the_units_target_in_melee_even_for_an_archer(Aim aim, int healthAfter)
    {
        using var world = new CombatWorld(mainPoint: true);
        var archer = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Position = new Vector3(0.25f, 0f, 0.25f),
            Attack = Unit.ClassAttack.Range,
            Damage = 12,
        }));
        var relay = world.Add(new SceneObject("Hand")).AddComponent<SetDamageOver>();
        relay.myUnit = archer;
        var foe = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = new Vector3(2f, 0f, 0.25f) }));
        world.Main!.currentHealth = 100;
        // A blow of 50 equals the figure's default health, so the foe is dead before the relay
        // strikes.
        if (aim == Aim.DeadUnit)
        {
            foe.GetDamage(null, 50);
        }

        archer.currentTarget = aim switch
        {
            Aim.MainPoint => world.Main.SceneObject,
            Aim.Nothing => null,
            _ => foe.SceneObject,
        };

        relay.SceneObject.SendMessage(nameof(SetDamageOver.SetDamage));

        int health = aim == Aim.MainPoint ? world.Main.currentHealth : foe.currentHealth;
        Assert.Equal(healthAfter, health);
        Assert.Empty(world.Engine.Scene.FindAll<Arrow>(includeInactive: false));
        Assert.False(world.Level.isComplete);
    }

    [Fact]
    public void A_relay_strike_that_empties_the_main_point_loses_the_level_and_one_without_a_unit_does_nothing()
    {
        using var world = new CombatWorld(mainPoint: true, mainPointHealth: 10);
        var unit = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Position = new Vector3(0f, 0f, -22f), Damage = 10 }));
        var relay = world.Add(new SceneObject("Hand")).AddComponent<SetDamageOver>();

        // No unit is assigned yet, so the call must return without an error and leave the main
        // point at 10.
        relay.SetDamage();
        Assert.Equal(10, world.Main!.currentHealth);

        relay.myUnit = unit;
        unit.currentTarget = world.Main.SceneObject;
        relay.SetDamage();

        Assert.Equal(0, world.Main.currentHealth);
        // Damage of 10 takes the main point from 10 to exactly 0, which ends the level; isComplete
        // turns true on a loss too.
        Assert.True(world.Level.isComplete);
        Assert.Same(world.Main, relay.LastStruck);
    }
}
