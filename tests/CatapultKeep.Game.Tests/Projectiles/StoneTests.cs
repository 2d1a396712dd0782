/*
 * Checks when a stone hurts, when it is removed, and that recycling stones changes neither the
 * play nor the memory use. Several tests call OnHit with a handmade collision, which fixes the
 * speeds exactly and avoids real contact; another rolls a stone through the physics. Each OnHit
 * leaves a wait in the engine's task scheduler that ends once the stone is slow enough, so the
 * tests set the body's speed and step the world to let those waits look again.
 */
using System.Numerics;
using CatapultKeep.Game.Tests.Combat;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Projectiles;

/// <summary>Stones: a hit hurts only while fast; a stone that has nearly stopped goes.</summary>
public sealed class StoneTests
{
    /// <summary>
    /// The step after adding lets the stone enter the running world before a test changes its speed
    /// or reports a hit.
    /// </summary>
    private static Stone MakeStone(CombatWorld world, Vector3 at, int damage = 9)
    {
        var o = new SceneObject("Stone") { Layer = world.Layer(GameLayers.Projectiles), LocalPosition = at };
        o.AddComponent<Rigidbody>().Mass = 5f;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var stone = o.AddComponent<Stone>();
        stone.damage = damage;
        world.Add(o);
        world.Step();
        return stone;
    }

    private static Unit Foe(CombatWorld world, Vector3 at) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = at, WithAgent = false }));

    /// <summary>
    /// Either speed is enough if it is strictly above 1: exactly 1 leaves the health at 50, while
    /// 1.01 costs the 9 damage and leaves 41. The last row has a stone slowed to 0.5 by the bounce
    /// that still hurts, because it came in at 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 50)]
    [InlineData(1.01f, 0f, 41)]
    [InlineData(6f, 0f, 41)]
    [InlineData(0f, 1f, 50)]
    [InlineData(0f, 1.01f, 41)]
    [InlineData(0.5f, 6f, 41)]
    public void A_stone_hurts_the_unit_it_strikes_only_when_faster_than_one_before_or_after_the_bounce(float speed, float speedBeforeTouch, int healthAfter)
    {
        using var world = new CombatWorld();
        var foe = Foe(world, new Vector3(0.25f, 0f, 0.25f));
        // High up and away from the unit, with gravity off, the stone touches nothing by itself;
        // only the handmade collision below can hurt.
        var stone = MakeStone(world, new Vector3(5f, 3f, 5f));
        var body = stone.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0f, 0f);
        var limb = foe.SceneObject.FindChild("LegL")!.GetComponent<Collider>()!;

        // The contact records the other party's velocity minus the stone's, before the bounce.
        var relative = new Vector3(-speedBeforeTouch, 0f, 0f);
        stone.OnHit(new Collision(limb, limb.SceneObject.Position, relative));

        Assert.Equal(healthAfter, foe.currentHealth);
        Assert.Equal(9, stone.damage);
    }

    [Fact]
    public void A_stone_is_removed_only_once_slower_than_a_fifth()
    {
        using var world = new CombatWorld();
        var stone = MakeStone(world, new Vector3(5f, 3f, 5f));
        var body = stone.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0.2f, 0f, 0f);
        // The hit on the ground starts the wait for the stop. At exactly 0.2 the stone stays; 0.19
        // is below the limit and removes it within two steps.
        stone.OnHit(new Collision(world.Ground.GetComponent<Collider>()!, Vector3.Zero, Vector3.Zero));

        world.Seconds(0.5);
        Assert.True(stone.SceneObject);

        body.Velocity = new Vector3(0.19f, 0f, 0f);
        world.Step(2);
        Assert.False(stone.SceneObject);
    }

    [Fact]
    public void A_stone_rolled_squarely_into_a_unit_hurts_it_though_the_blow_stops_it_and_goes_when_it_stops()
    {
        using var world = new CombatWorld();
        var foe = Foe(world, new Vector3(0.25f, 0f, 0.25f));
        // The height equals the stone's radius, so it starts resting on the ground. At 12 it
        // reaches the unit well within the half second that follows.
        var stone = MakeStone(world, new Vector3(-4f, 0.3f, 0.25f));
        stone.GetComponent<Rigidbody>()!.Velocity = new Vector3(12f, 0f, 0f);

        world.Seconds(0.5);
        Assert.Equal(41, foe.currentHealth);

        // The stone gets up to 20 simulated seconds to come to rest and go. The health is read
        // again afterwards, so a second hurt during that time would fail the test.
        Assert.True(world.Host.RunUntil(() => !stone.SceneObject, 20));
        Assert.Equal(41, foe.currentHealth);
    }

    [Fact]
    public void Every_collision_waits_for_the_stop_and_makes_no_garbage_the_first_to_see_it_removes_the_stone()
    {
        using var world = new CombatWorld();
        var stone = MakeStone(world, new Vector3(5f, 3f, 5f));
        var body = stone.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        var ground = new Collision(world.Ground.GetComponent<Collider>()!, Vector3.Zero, Vector3.Zero);
        var tasks = world.Engine.Tasks;
        // Other waits may already exist, so the later counts are compared with this baseline and
        // not with zero.
        int before = tasks.WaitingCount;

        // The first touches may grow the scheduler's pools; the later ones must reuse them.
        for (int i = 0; i < 4; i++)
        {
            stone.OnHit(ground);
        }

        // The counter covers the current thread only, and OnHit is called on it directly, so the
        // difference is what the 16 calls allocated.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 16; i++)
        {
            stone.OnHit(ground);
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // The 4 warming calls and the 16 measured ones each add a wait of their own: 20 in all.
        Assert.Equal(before + 20, tasks.WaitingCount);

        world.Step(2);
        Assert.True(stone.SceneObject);
        // At speed 0.5 no wait may end, so the count must stand still across steps.
        Assert.Equal(before + 20, tasks.WaitingCount);

        body.Velocity = new Vector3(0.1f, 0f, 0f);
        world.Step(2);
        Assert.False(stone.SceneObject);
        // The first wait to see the slow stone removes it, and the others must end too instead of
        // lingering for an object that is gone.
        Assert.Equal(before, tasks.WaitingCount);
    }

    [Fact]
    public void A_unit_felled_by_a_stone_is_not_pushed_by_the_stone_in_its_next_life()
    {
        // The stone is gone before the unit's lift ends, and the launcher throws it again far away:
        // recycled, it is the same object, and the fall must be the one without recycling.
        var falls = new Vector3[2];
        for (int run = 0; run < 2; run++)
        {
            using var world = new CombatWorld();
            // Run 0 recycles instances and run 1 does not, so run 1 gives the reference fall.
            // Everything else in the two runs is the same.
            world.Engine.Scene.PoolingEnabled = run == 0;
            var foe = Foe(world, new Vector3(0.25f, 0f, 0.25f));
            var template = new SceneObject("Stone") { Layer = world.Layer(GameLayers.Projectiles), PoolInstances = true };
            template.AddComponent<Rigidbody>().Mass = 5f;
            template.AddComponent<SphereCollider>().Radius = 0.3f;
            template.AddComponent<Stone>().damage = 100;
            var first = world.Engine.Scene.Instantiate(template, new Vector3(5f, 3f, 5f), Quaternion.Identity, world.Level.SceneObject);
            world.Step();
            var stone = first.GetComponent<Stone>()!;
            var limb = foe.SceneObject.FindChild("LegL")!.GetComponent<Collider>()!;
            // The damage of 100 fells the unit with one hit, and the incoming speed of 6 is well
            // above the hurting limit.
            stone.OnHit(new Collision(limb, limb.SceneObject.Position, new Vector3(-6f, 0f, 0f)));
            Assert.True(foe.isDie);

            // The stone goes while the unit is still being lifted. The step lets the removal
            // finish before the next stone is asked for.
            stone.Destroy(first);
            world.Step();
            var next = world.Engine.Scene.Instantiate(template, new Vector3(20f, 3f, 20f), Quaternion.Identity, world.Level.SceneObject);
            next.GetComponent<Rigidbody>()!.UseGravity = false;
            // Proves that the setup works: the same object returns with pooling on, a new one with
            // it off. Without this the final comparison could pass with no recycling at all.
            Assert.Equal(run == 0, ReferenceEquals(first, next));

            world.Seconds(0.3);
            falls[run] = foe.SceneObject.Position;
        }

        // The positions must match exactly. A push taken from the recycled stone, now far away at
        // (20, 3, 20), would shift the fall of run 0.
        Assert.Equal(falls[1], falls[0]);
    }

    [Fact]
    public void A_recycled_stone_or_bomb_makes_nothing_for_its_next_life_and_still_goes_when_stopped()
    {
        using var world = new CombatWorld();
        var templates = world.Engine.Templates;
        foreach (var name in new[] { TemplateNames.Stone, TemplateNames.Bomb })
        {
            var template = templates.Load(name)!;
            long lives = 0;
            SceneObject? shot = null;
            for (int life = 0; life < 4; life++)
            {
                // The measured span covers both the instantiation and the following step, so work
                // done when the new life starts is counted too.
                long before = GC.GetAllocatedBytesForCurrentThread();
                shot = world.Engine.Scene.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity, world.Level.SceneObject);
                world.Step();
                if (life > 0)
                {
                    // The first life may still fill the pool; the later ones come from it.
                    lives += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                // Lives 0 to 2 are destroyed by hand to feed the pool. The last one is left alone
                // so that its own removal can be checked below.
                if (life < 3)
                {
                    world.Engine.Scene.Destroy(shot);
                    world.Step();
                }
            }

            Assert.True(world.Engine.Scene.ReusedInstanceCount > 0);
            // Pairing the count with the name makes a failure say which template allocated.
            Assert.Equal((name, 0L), (name, lives));
            // Six seconds cover the bomb's fuse and give the dropped stone time to come to rest.
            world.Seconds(6);
            Assert.False(shot!, $"{name} stayed");
        }
    }
}
