/*
 * Places figures and a bomb in a small combat world, lets simulated time run past the two-second
 * fuse, and reads health, bodies and the scene afterwards. The helpers build the bomb and the
 * agentless figures, each with 100 health, so one blast of 30 leaves 70. Checks are made shortly
 * before and after each expected moment, which pins the timing without depending on an exact step.
 */
using System.Numerics;
using CatapultKeep.Game.Tests.Combat;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Projectiles;

/// <summary>The bomb: after its fuse it hurts and throws the enemies within its distance, and leaves its effect.</summary>
public sealed class BombTests
{
    /// <summary>
    /// Builds a bomb of damage 30 that starts its fuse in the given world. The effect object is not
    /// added to the world itself: it serves as the template, and the tests look for its copy,
    /// "Blast(Clone)", under the level.
    /// </summary>
    private static Bomb MakeBomb(CombatWorld world, Vector3 at, float distance = 5f)
    {
        var effect = new SceneObject("Blast");
        effect.AddComponent<ParticleDestroy>();
        var o = new SceneObject("Bomb") { LocalPosition = at };
        var bomb = o.AddComponent<Bomb>();
        bomb.damage = 30;
        bomb.Distance = distance;
        bomb.particles = effect;
        world.Add(o);
        return bomb;
    }

    private static Unit Figure(CombatWorld world, string tag, Vector3 at) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Name = tag,
            Tag = tag,
            Position = at,
            Health = 100,
            WithAgent = false,
        }));

    [Fact]
    public void After_two_seconds_the_bomb_hits_enemies_up_to_its_distance_never_soldiers_or_the_dead()
    {
        using var world = new CombatWorld();
        // The pair brackets the range of 5: a figure at exactly 5 is hit, one at 5.01 is not.
        var atEdge = Figure(world, GameTags.Enemy, new Vector3(5f, 0f, 0f));
        var beyond = Figure(world, GameTags.Enemy, new Vector3(0f, 0f, -5.01f));
        var soldier = Figure(world, GameTags.Friend, new Vector3(1f, 0f, 0f));
        var dead = Figure(world, GameTags.Enemy, new Vector3(-1f, 0f, 0f));
        // A blow equal to its full health kills the figure before the bomb exists. Its health is
        // recorded half a second later, so any change after that would come from the blast.
        dead.GetDamage(null, 100);
        world.Seconds(0.5);
        int deadHealth = dead.currentHealth;
        var bomb = MakeBomb(world, Vector3.Zero);

        // At 1.9 seconds nobody is hurt yet; the next 0.2 seconds carry the world past the fuse.
        world.Seconds(1.9);
        Assert.Equal(100, atEdge.currentHealth);

        world.Seconds(0.2);
        Assert.Equal(70, atEdge.currentHealth);
        Assert.Equal(100, beyond.currentHealth);
        Assert.Equal(100, soldier.currentHealth);
        Assert.Equal(deadHealth, dead.currentHealth);
        var thrown = atEdge.GetComponent<Rigidbody>()!;
        // Being thrown shows as a body that is no longer kinematic and moves along +X, away from
        // the bomb at the origin. The untouched figures stay kinematic.
        Assert.False(thrown.IsKinematic);
        Assert.True(thrown.Velocity.X > 1f);
        Assert.True(beyond.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(soldier.GetComponent<Rigidbody>()!.IsKinematic);
        // A scene object converts to false once it has been destroyed, so this checks that the
        // bomb is gone.
        Assert.False(bomb.SceneObject);
        var blast = world.Level.SceneObject.FindChild("Blast(Clone)");
        Assert.NotNull(blast);
        Assert.Equal(Vector3.Zero, blast!.Position);
    }

    [Fact]
    public void A_bomb_still_in_the_air_explodes_where_it_is_and_hits_nothing_on_contact()
    {
        using var world = new CombatWorld();
        var enemy = Figure(world, GameTags.Enemy, new Vector3(0.25f, 0f, 0.25f));
        // A free fall of two seconds covers about 20, so the bomb is near height 10 when it goes
        // off, still clear of the ground. The distance of 40 keeps the enemy below within reach,
        // and a single loss of 30 shows that it was hurt once.
        var bomb = MakeBomb(world, new Vector3(0.25f, 30f, 0.25f), distance: 40f);
        var body = bomb.SceneObject.AddComponent<Rigidbody>();
        bomb.SceneObject.AddComponent<SphereCollider>().Radius = 0.4f;

        world.Seconds(2.05);

        var blast = world.Level.SceneObject.FindChild("Blast(Clone)")!;
        Assert.InRange(blast.Position.Y, 5f, 15f);
        Assert.Equal(70, enemy.currentHealth);
        Assert.NotNull(body);
    }

    [Fact]
    public void A_killing_blast_is_counted_and_the_effect_goes_two_seconds_later()
    {
        using var world = new CombatWorld();
        var enemy = Figure(world, GameTags.Enemy, new Vector3(0.25f, 0f, 0.25f));
        // Health equal to the bomb's damage makes the blast just enough to kill.
        enemy.currentHealth = 30;
        MakeBomb(world, Vector3.Zero);

        world.Seconds(2.05);
        Assert.True(enemy.isDie);
        Assert.Equal(1, world.Level.CurrentEnemyCount);
        var blast = world.Level.SceneObject.FindChild("Blast(Clone)")!;

        // The effect appears at about 2 seconds, so it must still exist at 3.95 and be gone by
        // 4.15.
        world.Seconds(1.9);
        Assert.True(blast);
        world.Seconds(0.2);
        Assert.False(blast);
    }
}
