/*
 * Follows Unit.SearchTarget through its choices. An opponent found by the overlap around the unit
 * comes first, then the fallback in mainTargetAttack, then the level's children with the wanted
 * tag, and if nothing is found the unit idles and tries again. A living earlier target ends the
 * search when nobody is near. Picks of opponents raise an event that EventLog records, while
 * taking the fallback raises none, so the tests check both currentTarget and the log.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>How a unit picks its target: the overlap's first opponent, the fallback target, the level's children.</summary>
public sealed class TargetingTests
{
    /// <summary>
    /// The figure is returned outside the world, so each test decides when it enters. That order
    /// matters, because the first opponent reported or listed wins.
    /// </summary>
    private static SceneObject Opponent(CombatWorld world, Vector3 at) =>
        TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Name = "Foe", Tag = GameTags.Enemy, Position = at, Health = 1000 });

    private static Unit Soldier(CombatWorld world, Vector3 at) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Position = at }));

    [Fact]
    public void The_first_opponent_the_overlap_reports_wins_over_a_nearer_one()
    {
        using var world = new CombatWorld();
        // The far foe stands 11.75 away and the near one 2.75, but the far one is added first and
        // is reported first. The friend is closer still, yet its layer is not in the search mask.
        var far = world.Add(Opponent(world, new Vector3(12f, 0f, 0.25f)));
        var near = world.Add(Opponent(world, new Vector3(3f, 0f, 0.25f)));
        var friend = world.Add(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Position = new Vector3(1f, 0f, 0.25f) }));
        var soldier = Soldier(world, new Vector3(0.25f, 0f, 0.25f));
        using var events = new EventLog();

        soldier.SearchTarget();

        Assert.Same(far, soldier.currentTarget);
        Assert.Equal((far, soldier.SceneObject), events.Picks[0]);
        Assert.DoesNotContain(events.Picks, p => p.Target == near || p.Target == friend);
    }

    [Fact]
    public void No_opponent_within_reach_the_fallback_target_is_taken_without_an_event()
    {
        using var world = new CombatWorld(mainPoint: true);
        // At 19.75 away this foe is out of the overlap's reach. It is still in the level, so the
        // test also shows that the fallback goes before the level's children.
        world.Add(Opponent(world, new Vector3(0.25f, 0f, 20f)));
        var soldier = Soldier(world, new Vector3(0.25f, 0f, 0.25f));
        soldier.mainTargetAttack = world.Main!.SceneObject;
        using var events = new EventLog();

        soldier.SearchTarget();
        world.Step();

        Assert.Same(world.Main.SceneObject, soldier.currentTarget);
        Assert.Empty(events.Picks);
    }

    [Fact]
    public void No_opponent_within_reach_no_fallback_the_levels_first_opponent_child_is_taken_at_any_distance()
    {
        using var world = new CombatWorld();
        // This foe is about 71 away and the next about 52, so being first among the level's
        // children outweighs distance. Targets still collects both.
        var first = world.Add(Opponent(world, new Vector3(25f, 0f, 25f)));
        world.Add(Opponent(world, new Vector3(0.25f, 0f, 20f)));
        var soldier = Soldier(world, new Vector3(-25f, 0f, -25f));
        using var events = new EventLog();

        soldier.SearchTarget();

        Assert.Same(first, soldier.currentTarget);
        Assert.Equal([first], soldier.Targets.Take(1));
        Assert.Equal(2, soldier.Targets.Count);
        Assert.Equal((first, soldier.SceneObject), events.Picks[0]);
    }

    [Fact]
    public void No_opponent_anywhere_the_unit_stands_idle_and_searches_again_every_second()
    {
        using var world = new CombatWorld();
        var soldier = Soldier(world, new Vector3(0.25f, 0f, 0.25f));
        // Walking first makes the later Idle check meaningful, as the search itself has to change
        // the state.
        soldier._animator!.SetTrigger("Walk");

        soldier.SearchTarget();
        world.Step();
        Assert.True(soldier._animator.IsInState("Idle"));
        Assert.False(soldier.currentTarget);

        var late = world.Add(Opponent(world, new Vector3(20f, 0f, 20f)));
        // The newcomer is not noticed at 0.5 seconds but is at 1.1, once the one-second wait has
        // run out.
        world.Seconds(0.5);
        Assert.False(soldier.currentTarget);
        world.Seconds(0.6);
        Assert.Same(late, soldier.currentTarget);
    }

    [Fact]
    public void An_earlier_target_still_alive_and_nothing_near_the_search_stops_without_starting_anything()
    {
        using var world = new CombatWorld();
        var old = world.Add(Opponent(world, new Vector3(25f, 0f, 25f)));
        world.Add(Opponent(world, new Vector3(-25f, 0f, 25f)));
        var soldier = Soldier(world, new Vector3(0.25f, 0f, 0.25f));
        soldier.currentTarget = old;
        // Counted before the search, so that any task it started would show as a difference. The
        // second foe would appear in Targets if the level's children were gathered.
        int waiting = world.Engine.Tasks.WaitingCount;

        soldier.SearchTarget();

        Assert.Same(old, soldier.currentTarget);
        Assert.Equal(waiting, world.Engine.Tasks.WaitingCount);
        Assert.False(soldier.IsTaskRunning("CheckTargets"));
        Assert.Empty(soldier.Targets);
    }

    [Fact]
    public void Dead_units_are_no_longer_found()
    {
        using var world = new CombatWorld();
        var dead = world.Spawn<Unit>(Opponent(world, new Vector3(3f, 0f, 0.25f)));
        var alive = world.Add(Opponent(world, new Vector3(6f, 0f, 0.25f)));
        var soldier = Soldier(world, new Vector3(0.25f, 0f, 0.25f));
        // The damage exceeds the foe's 1000 health. It was added first and is nearer, so it would
        // be picked if the search could still find it.
        dead.GetDamage(null, 5000);
        world.Step();

        var hits = new List<Collider>();
        // Repeats the unit's own query with the same radius and mask, which proves that the dead
        // are missing from the physics result itself and not merely skipped afterwards.
        world.Physics.OverlapSphere(soldier.SceneObject.Position, Unit.SearchRadius, soldier._searchMask, hits);
        soldier.SearchTarget();

        Assert.DoesNotContain(hits, h => h.SceneObject == dead.SceneObject);
        Assert.Same(alive, soldier.currentTarget);
    }
}
