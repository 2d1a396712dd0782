/*
 * Fires big arrows along straight or falling paths in a small combat world and checks what they
 * hang on, what they hurt and when they vanish. Shoot copies a prepared arrow into the level and
 * gives the copy its speed; the tests then only advance time and read the parent, the body and the
 * health. Parenthood matters throughout, because a stuck arrow moves with whatever holds it.
 */
using System.Numerics;
using CatapultKeep.Game.Tests.Combat;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Projectiles;

/// <summary>The launcher's big arrows: one hurt, sticking to the body part or the level, removal.</summary>
public sealed class GunArrowTests
{
    /// <summary>
    /// Returns the component of the instantiated copy, not of the template it builds first. The
    /// copy is turned to face along its velocity, matching the capsule's Z axis, so the velocity
    /// must not be zero. Gravity is off by default, which keeps the flight straight and the hit
    /// point predictable.
    /// </summary>
    private static GunArrow Shoot(CombatWorld world, Vector3 from, Vector3 velocity, bool gravity = false)
    {
        var o = new SceneObject("BigArrow") { Layer = world.Layer(GameLayers.Projectiles) };
        o.AddComponent<Rigidbody>().Mass = 0.5f;
        var shape = o.AddComponent<CapsuleCollider>();
        shape.Radius = 0.08f;
        shape.Height = 1.2f;
        shape.Axis = CapsuleAxis.Z;
        shape.IsTrigger = true;
        var arrow = o.AddComponent<GunArrow>();
        arrow.damage = 15;
        var copy = world.Engine.Scene.Instantiate(o, from, Euler.LookRotation(velocity, Vector3.UnitY), world.Level.SceneObject);
        var body = copy.GetComponent<Rigidbody>()!;
        body.UseGravity = gravity;
        body.Velocity = velocity;
        return copy.GetComponent<GunArrow>()!;
    }

    [Theory]
    [InlineData(GameTags.Enemy)]
    [InlineData(GameTags.Friend)]
    public void A_big_arrow_hurts_the_unit_it_strikes_once_and_hangs_on_the_body_part(string tag)
    {
        using var world = new CombatWorld();
        var unit = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = tag, Position = new Vector3(0.25f, 0f, 0.25f), WithAgent = false }));
        // The height of 1.85 aims at the head. At speed 20 the arrow covers the 4.25 to the unit
        // in about 0.2 seconds, so 0.6 leaves time for a second hurt to show.
        var arrow = Shoot(world, new Vector3(0.25f, 1.85f, -4f), new Vector3(0f, 0f, 20f));

        world.Seconds(0.6);

        // The figure starts with 50 health, so 35 means the 15 damage was applied exactly once.
        Assert.Equal(35, unit.currentHealth);
        Assert.Same(unit.SceneObject.FindChild("Head"), arrow.SceneObject.Parent);
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        // A stuck arrow keeps its damage value but loses its collider and is kinematic, so it can
        // neither touch nor be pushed again.
        Assert.Null(arrow.GetComponent<CapsuleCollider>());
        Assert.Same(unit, arrow.Struck);
        Assert.Equal(15, arrow.damage);
    }

    [Fact]
    public void A_big_arrow_in_the_ground_sticks_under_the_level_and_goes_at_six_seconds()
    {
        using var world = new CombatWorld(mainPoint: true);
        var arrow = Shoot(world, new Vector3(0f, 2f, 0f), new Vector3(0f, -10f, 5f));
        // This one flies level into the castle, which must hold it like the ground does and lose
        // no health.
        var inCastle = Shoot(world, new Vector3(0f, 1f, -20f), new Vector3(0f, 0f, -10f));

        // Both sides of the six-second removal are checked, at 5.9 and at 6.1.
        world.Seconds(5.9);
        Assert.Same(world.Level.SceneObject, arrow.SceneObject.Parent);
        Assert.Same(world.Level.SceneObject, inCastle.SceneObject.Parent);
        Assert.Equal(100, world.Main!.currentHealth);
        Assert.True(arrow.SceneObject);

        world.Seconds(0.2);
        Assert.False(arrow.SceneObject);
    }

    [Fact]
    public void A_big_arrow_below_the_barrier_goes_at_once_even_stuck_in_a_sinking_body()
    {
        using var world = new CombatWorld();
        world.Ground.SetActive(false);
        // Starting 0.3 above the barrier and falling at 3 or faster, it crosses within about 0.1
        // seconds, long before the six-second removal could explain its absence.
        var falling = Shoot(world, new Vector3(5f, CombatWorld.BarrierHeight + 0.3f, 0f), new Vector3(0f, -3f, 0f), gravity: true);
        var unit = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = new Vector3(0.25f, 0f, 0.25f), WithAgent = false, Health = 1000 }));
        var stuck = Shoot(world, new Vector3(0.25f, 1.1f, -4f), new Vector3(0f, 0f, 20f));
        world.Seconds(0.5);
        Assert.False(falling.SceneObject);
        Assert.True(stuck.SceneObject.IsChildOf(unit.SceneObject));

        // The blow exceeds the 1000 health, so the unit dies and carries the arrow down as its
        // child. The arrow must go on its own while the unit still exists, hence the last two
        // checks.
        unit.GetDamage(null, 2000);
        world.Seconds(2);

        Assert.False(stuck.SceneObject);
        Assert.True(unit.SceneObject);
    }
}
