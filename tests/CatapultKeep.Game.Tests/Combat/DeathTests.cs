/*
 * Follows a unit from its last blow to its removal: what listeners see and in which order, what is
 * switched off, what gets painted, how the body is lifted and freed, and when the barrier takes
 * it. Standing supplies the figure with 50 health, and GetDamage brings about the death in most
 * tests. EventLog and Actions.HandlerCounts watch the static events, so handlers added by a test
 * must be removed before it ends.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>Death (events, layers, tag, paint, the last lift) and removal below the barrier.</summary>
public sealed class DeathTests
{
    /// <summary>
    /// The name follows the tag because EventLog writes it down; the expected entries "MinusTarget
    /// Foe" and "MinusTarget Soldier" depend on it.
    /// </summary>
    private static Unit Standing(CombatWorld world, string tag, Vector3 at, bool faces = false) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Name = tag == GameTags.Enemy ? "Foe" : "Soldier",
            Tag = tag,
            Position = at,
            WithFaces = faces,
        }));

    /// <summary>
    /// The second blow and the direct Die call come after the death, so the exact list of entries
    /// also shows that a unit dies only once.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Enemy, new[] { "EnemyDie", "MinusTarget Foe" })]
    [InlineData(GameTags.Friend, new[] { "MinusTarget Soldier" })]
    public void Death_tells_the_level_of_enemies_only_before_telling_every_unit(string tag, string[] expected)
    {
        using var world = new CombatWorld();
        var unit = Standing(world, tag, new Vector3(0.25f, 0f, 0.25f));
        // The buckle hangs below Body, a grandchild of the unit. Its layer must stay 0, because
        // death moves only the direct children to IgnorBoth.
        var buckle = new SceneObject("Buckle");
        world.Engine.Scene.Add(buckle, unit.SceneObject.FindChild("Body"));
        using var events = new EventLog();
        (string Tag, int Layer, bool IsDie)? seen = null;
        // Captures the unit as a MinusTarget listener finds it: tag and layer are already changed,
        // but isDie is still false. Code that reacts to the event cannot rely on isDie.
        Action<SceneObject> look = dead => seen = (dead.Tag, dead.Layer, unit.isDie);
        Actions.MinusTarget += look;
        // Taken after the test's own handlers were added, so the drop of one in each count below
        // is the dead unit letting go.
        var handlers = Actions.HandlerCounts;

        unit.GetDamage(null, 50);
        unit.GetDamage(null, 50);
        unit.Die(null);

        Assert.Equal(expected, events.Entries);
        Assert.Equal((GameTags.Untagged, world.Layer(GameLayers.Dead), false), seen);
        Assert.True(unit.isDie);
        Assert.False(unit.Enabled);
        Assert.False(unit.Agent!.Enabled);
        Assert.False(unit._animator!.Enabled);
        Assert.All(unit.SceneObject.Children, c => Assert.Equal(world.Layer(GameLayers.IgnorBoth), c.Layer));
        Assert.Equal(0, buckle.Layer);
        Assert.Equal((handlers.YouMyTarget - 1, handlers.MinusTarget - 1), (Actions.HandlerCounts.YouMyTarget, Actions.HandlerCounts.MinusTarget));
        Actions.MinusTarget -= look;
        world.Step();
        Assert.Equal(world.Level.CurrentEnemyCount, tag == GameTags.Enemy ? 1 : 0);
    }

    [Fact]
    public void Die_with_health_left_does_nothing()
    {
        using var world = new CombatWorld();
        var unit = Standing(world, GameTags.Enemy, new Vector3(0.25f, 0f, 0.25f));
        using var events = new EventLog();

        unit.Die(null);
        // 49 of 50 leaves 1 health, the last value at which the unit is still alive.
        unit.GetDamage(null, 49);

        Assert.Empty(events.Entries);
        Assert.False(unit.isDie);
        Assert.True(unit.Enabled);
        Assert.Equal(GameTags.Enemy, unit.SceneObject.Tag);
    }

    [Fact]
    public void The_death_paint_covers_the_visible_renderers_only()
    {
        using var world = new CombatWorld();
        var unit = Standing(world, GameTags.Friend, new Vector3(0.25f, 0f, 0.25f), faces: true);
        var hidden = new SceneObject("Cape");
        var cape = hidden.AddComponent<MeshRenderer>();
        cape.SharedMaterial = new Material("Cape");
        hidden.SetActive(false);
        world.Engine.Scene.Add(hidden, unit.SceneObject);
        // Happy shows faces 1 and 4, while death shows 0 and 3. Painting before the change of face
        // would therefore cover the wrong pair.
        unit.Happy();

        unit.GetDamage(null, 100);

        var paint = world.DeathPaint;
        var body = unit.SceneObject.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(paint, body.SharedMaterial);
        Assert.All(body.SharedMaterials, m => Assert.Same(paint, m));
        for (int i = 0; i < 5; i++)
        {
            var face = unit.Emotions[i].GetComponent<MeshRenderer>()!;
            bool shownInDeath = i is 0 or 3;
            // Each face has two materials, and both must be replaced, not just the first.
            Assert.Equal(2, face.MaterialCount);
            Assert.All(face.SharedMaterials, m => Assert.Equal(shownInDeath, ReferenceEquals(paint, m)));
        }

        Assert.Equal("Cape", cape.SharedMaterial!.Name);
    }

    /// <summary>
    /// Death first holds the body kinematic while it rises and then hands it to physics. With the
    /// source kept, a push of 20 on 70 kg gives about 0.286 along x.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_lift_raises_the_body_then_drops_it_free_pushed_by_an_existing_damage_source(bool sourceKept)
    {
        using var world = new CombatWorld();
        var unit = Standing(world, GameTags.Enemy, new Vector3(0.25f, 0f, 0.25f));
        var source = world.Add(new SceneObject("Rock") { LocalPosition = new Vector3(4f, 0f, 0f) });
        var body = unit.GetComponent<Rigidbody>()!;

        unit.GetDamage(source, 100);
        // The source goes after the blow but before the lift ends, so the push has to look again
        // whether it still exists.
        if (!sourceKept)
        {
            world.Engine.Scene.Destroy(source);
        }

        world.Step(3);
        Assert.True(body.IsKinematic);
        Assert.InRange(unit.SceneObject.Position.Y, 0.05f, 0.5f);
        world.Seconds(0.1);

        Assert.False(body.IsKinematic);
        Assert.False(body.FreezeRotation);
        if (sourceKept)
        {
            // (4 * 5, 0, 0) in the body's axes, on 70 kg.
            Assert.InRange(body.Velocity.X, 0.2f, 0.3f);
        }
        else
        {
            Assert.Equal(0f, body.Velocity.X, 3);
        }
    }

    /// <summary>
    /// A dead enemy's count of 1 comes from its death; lying below the barrier must not add a
    /// second. A fallen friend is removed but never counted.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Enemy, false, true, 1)]
    [InlineData(GameTags.Friend, false, true, 0)]
    [InlineData(GameTags.Enemy, true, false, 1)]
    [InlineData(GameTags.Friend, true, false, 0)]
    public void Below_the_barrier_the_living_are_removed_a_fallen_enemy_counting_as_a_death_and_the_dead_stay(string tag, bool dead, bool removed, int counted)
    {
        using var world = new CombatWorld();
        var unit = Standing(world, tag, new Vector3(0.25f, 0f, 0.25f));
        if (dead)
        {
            unit.GetDamage(null, 100);
            // Lets the last lift finish, so that it does not move the body or change its kinematic
            // state after the lines below have set them.
            world.Seconds(0.2);
        }

        unit.GetComponent<Rigidbody>()!.IsKinematic = true;
        unit.Agent!.Enabled = false;
        unit.SceneObject.Position = new Vector3(0f, CombatWorld.BarrierHeight - 0.5f, 0f);
        world.Step(2);

        Assert.Equal(removed, !unit.SceneObject);
        Assert.Equal(counted, world.Level.CurrentEnemyCount);
    }

    [Fact]
    public void A_living_unit_just_above_the_barrier_stays()
    {
        using var world = new CombatWorld();
        var unit = Standing(world, GameTags.Enemy, new Vector3(0.25f, 0f, 0.25f));
        unit.Agent!.Enabled = false;
        // This is exactly the barrier's height, so removal requires a position strictly below it.
        unit.SceneObject.Position = new Vector3(0f, CombatWorld.BarrierHeight, 0f);

        world.Step(2);

        Assert.True(unit.SceneObject);
    }

    [Fact]
    public void A_destroyed_unit_stops_listening()
    {
        using var world = new CombatWorld();
        // Read before the unit exists: it adds one listener when spawned, and all the counts must
        // be back here after its destruction.
        var handlers = Actions.HandlerCounts;
        var unit = Standing(world, GameTags.Friend, new Vector3(0.25f, 0f, 0.25f));
        Assert.Equal(handlers.MinusTarget + 1, Actions.HandlerCounts.MinusTarget);

        world.Engine.Scene.Destroy(unit.SceneObject);
        world.Step();

        Assert.Equal(handlers, Actions.HandlerCounts);
    }
}
