/*
 * Tests how a unit chooses between walking and attacking, when it changes its target, and what its
 * blows do to units and to the main point. Most tests use Still, whose figures cannot walk, and
 * set currentTarget by hand to check a single decision at an exact distance. Two tests use figures
 * with navigation and let SearchTarget, walking and animation run together over several seconds.
 * Target changes also pass through the static Actions events, so a listener added here has to be
 * taken off again.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>Walking into reach, attacking, turning on close attackers, dropping dead targets, blows and damage.</summary>
public sealed class FightTests
{
    /// <summary>
    /// Without an agent the figure keeps its place, so a gap chosen by a test stays exact while
    /// time runs. 1000 health keeps it alive through stray blows.
    /// </summary>
    private static Unit Still(CombatWorld world, string tag, Vector3 at, Unit.ClassAttack attack = Unit.ClassAttack.Mili, int health = 1000) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Name = tag == GameTags.Enemy ? "Foe" : "Soldier",
            Tag = tag,
            Position = at,
            Attack = attack,
            Health = health,
            WithAgent = false,
        }));

    /// <summary>
    /// The reach is 4 for Mili, 4.5 for Middle and 10 for Range, with the limit itself included.
    /// Each pair of rows sits on the limit and 0.01 beyond it.
    /// </summary>
    [Theory]
    [InlineData(Unit.ClassAttack.Mili, 4f, true)]
    [InlineData(Unit.ClassAttack.Mili, 4.01f, false)]
    [InlineData(Unit.ClassAttack.Middle, 4.5f, true)]
    [InlineData(Unit.ClassAttack.Middle, 4.51f, false)]
    [InlineData(Unit.ClassAttack.Range, 10f, true)]
    [InlineData(Unit.ClassAttack.Range, 10.01f, false)]
    public void A_target_at_exactly_the_reach_is_attacked_and_only_a_bigger_gap_sends_the_unit_walking(Unit.ClassAttack attack, float gap, bool attacks)
    {
        using var world = new CombatWorld();
        var target = Still(world, GameTags.Enemy, new Vector3(gap, 0f, 0f));
        var unit = Still(world, GameTags.Friend, Vector3.Zero, attack);
        // Setting the target by hand leaves the search out, so ToTarget alone decides between
        // attacking and walking.
        unit.currentTarget = target.SceneObject;

        unit.ToTarget();
        world.Seconds(1.5);

        Assert.Equal(attacks, unit._animator!.IsInState(TestFigures.AttackTrigger));
        Assert.Equal(!attacks, unit._animator.IsInState("Walk"));
    }

    /// <summary>
    /// Unlike the attack reach, this limit is exclusive: 9.99 switches and 10 does not. A unit
    /// without a target ignores the pick even at 3, so the event never gives an idle unit its first
    /// target.
    /// </summary>
    [Theory]
    [InlineData(9.99f, true, true)]
    [InlineData(10f, true, false)]
    [InlineData(3f, false, false)]
    public void An_attacker_closer_than_ten_is_turned_on_by_a_unit_busy_with_a_target(float gap, bool busy, bool switches)
    {
        using var world = new CombatWorld();
        var other = Still(world, GameTags.Enemy, new Vector3(0f, 0f, 20f));
        var unit = Still(world, GameTags.Friend, Vector3.Zero);
        var attacker = Still(world, GameTags.Enemy, new Vector3(gap, 0f, 0f));
        unit.currentTarget = busy ? other.SceneObject : null;

        Actions.RaiseYouMyTarget(unit.SceneObject, attacker.SceneObject);

        Assert.Equal(switches ? attacker.SceneObject : busy ? other.SceneObject : null, unit.currentTarget);
    }

    [Fact]
    public void A_pick_is_answered_by_the_picked_unit_first_and_still_heard_by_the_events_other_listeners()
    {
        using var world = new CombatWorld();
        var other = Still(world, GameTags.Enemy, new Vector3(0f, 0f, 20f));
        var unit = Still(world, GameTags.Friend, Vector3.Zero);
        var attacker = Still(world, GameTags.Enemy, new Vector3(2f, 0f, 0f));
        unit.currentTarget = other.SceneObject;
        var heard = new List<SceneObject?>();
        // Records the unit's target at the moment the event gets here. Finding the attacker
        // already in place proves that the unit answered first.
        Action<SceneObject, SceneObject> listener = (_, _) => heard.Add(unit.currentTarget);
        Actions.YouMyTarget += listener;
        try
        {
            Actions.RaiseYouMyTarget(unit.SceneObject, attacker.SceneObject);
        }
        finally
        {
            // The event is static, so a listener left behind by a failed test would go on hearing
            // the picks of later ones.
            Actions.YouMyTarget -= listener;
        }

        Assert.Equal([attacker.SceneObject], heard);
    }

    [Fact]
    public void A_pick_of_another_unit_or_by_a_non_unit_changes_nothing()
    {
        using var world = new CombatWorld(mainPoint: true);
        var other = Still(world, GameTags.Enemy, new Vector3(0f, 0f, 20f));
        var unit = Still(world, GameTags.Friend, Vector3.Zero);
        var attacker = Still(world, GameTags.Enemy, new Vector3(2f, 0f, 0f));
        unit.currentTarget = other.SceneObject;

        // The attacker is only 2 away, near enough to be turned on, so the unit keeps its target
        // just because the pick names somebody else.
        Actions.RaiseYouMyTarget(other.SceneObject, attacker.SceneObject);
        Actions.RaiseYouMyTarget(unit.SceneObject, world.Main!.SceneObject);

        Assert.Same(other.SceneObject, unit.currentTarget);
    }

    [Fact]
    public void When_its_target_dies_the_unit_goes_idle_and_a_second_later_finds_the_next()
    {
        using var world = new CombatWorld();
        // At 7.75 units this foe is nearer than the next one at 11.75, so the search takes it
        // first.
        var first = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = new Vector3(8f, 0f, 0.25f), Health = 1000 }));
        var next = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = new Vector3(0.25f, 0f, 12f), Health = 1000 }));
        var unit = world.Spawn<Unit>(TestFigures.Soldier(world.Engine, new Vector3(0.25f, 0f, 0.25f)));
        unit.SearchTarget();
        world.Seconds(0.5);
        Assert.True(unit._animator!.IsInState("Walk"));

        first.GetDamage(null, 5000);
        // The target is dropped during the damage call itself, before any frame has run; going
        // idle and clearing the path are checked one frame later.
        Assert.False(unit.currentTarget);
        world.Step();

        Assert.True(unit._animator.IsInState("Idle"));
        Assert.False(unit.Agent!.HasPath);
        // The checks bracket the one-second pause: nothing is found after 0.9 seconds, and the
        // next foe is there 0.2 later.
        world.Seconds(0.9);
        Assert.False(unit.currentTarget);
        world.Seconds(0.2);
        Assert.Same(next.SceneObject, unit.currentTarget);
    }

    [Fact]
    public void In_reach_the_attack_animation_turns_the_unit_and_deals_its_blows()
    {
        using var world = new CombatWorld();
        var foe = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Tag = GameTags.Enemy, Position = new Vector3(0.25f, 0f, 6f), Health = 1000 }));
        var unit = world.Spawn<Unit>(TestFigures.Soldier(world.Engine, new Vector3(0.25f, 0f, 0.25f)));
        // Faces the unit along x while the foe stands along z, so the final direction can only
        // come from turning.
        unit.SceneObject.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        unit.SearchTarget();
        world.Seconds(4.2);

        // Walked about 2 units, then three or four passes of the 1-second attack clip, 10 a blow.
        Assert.InRange(foe.currentHealth, 1000 - 40, 1000 - 20);
        // The difference is zero or negative, and in C# the remainder of a negative multiple of 10
        // is still 0.
        Assert.Equal(0, (foe.currentHealth - 1000) % 10);
        var toFoe = Vector3.Normalize(foe.SceneObject.Position - unit.SceneObject.Position);
        // A dot product above 0.95 means facing the foe to within about 18 degrees.
        Assert.True(Vector3.Dot(unit.SceneObject.Forward, toFoe) > 0.95f);
        Assert.InRange(Vector3.Distance(foe.SceneObject.Position, unit.SceneObject.Position), 0f, 4f);
    }

    /// <summary>
    /// 10 - 5 leaves 5 and play goes on, 5 - 5 loses at exactly 0, and 3 - 5 goes down to -2
    /// because health has no floor.
    /// </summary>
    [Theory]
    [InlineData(10, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(3, 5, true)]
    public void A_blow_on_the_main_point_lowers_its_health_and_runs_the_loss_test(int health, int damage, bool lost)
    {
        using var world = new CombatWorld(mainPoint: true, mainPointHealth: health);
        var unit = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Position = new Vector3(0f, 0f, -22f), Damage = damage }));
        unit.currentTarget = world.Main!.SceneObject;

        unit.SetDamage();

        Assert.Equal(health - damage, world.Main.currentHealth);
        Assert.Equal(lost, world.Level.isComplete);
        // A loss sets isComplete as well, so the Fail window is what tells it from a win.
        Assert.Equal(lost, Interface.Instance!.Windows.Fail!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_blow_with_no_target_does_nothing()
    {
        using var world = new CombatWorld();
        var unit = Still(world, GameTags.Friend, Vector3.Zero);

        // Called directly, so an exception would fail the test at once; the check below adds
        // errors that were only logged.
        unit.SetDamage();

        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// From 10 health, a hit of -5 raises it to 15 and hits of 0 still splash. In the last row 25
    /// leaves -15 and kills, so the following 10 changes neither health nor splashes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5, false, 1)]
    [InlineData(new[] { -5 }, 15, false, 1)]
    [InlineData(new[] { 0, 0 }, 10, false, 2)]
    [InlineData(new[] { 10 }, 0, true, 1)]
    [InlineData(new[] { 25, 10 }, -15, true, 1)]
    public void Hits_lower_health_without_floor_kill_at_zero_and_are_ignored_once_dead(int[] hits, int health, bool dead, int splashes)
    {
        using var world = new CombatWorld();
        var unit = Still(world, GameTags.Enemy, Vector3.Zero, health: 10);
        var splash = unit.SceneObject.AddComponent<ParticleBurst>();
        // One particle per burst with a lifetime of 10 seconds makes LiveCount equal to the number
        // of hits that took effect.
        splash.Count = 1;
        splash.MaxLifetime = splash.MinLifetime = 10f;
        unit.splash = splash;

        foreach (int hit in hits)
        {
            unit.GetDamage(null, hit);
        }

        Assert.Equal((health, dead, splashes), (unit.currentHealth, unit.isDie, splash.LiveCount));
    }

    [Fact]
    public void Faces_show_their_entries_and_no_faces_change_nothing()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { WithFaces = true }));
        // Reads the faces anew at each call. Happy shows entries 1 and 4, Angry 2 and 4, Death 0
        // and 3, so each mood must also hide what the one before it left showing.
        bool[] Shown() => [.. unit.Emotions.Select(f => f.ActiveSelf)];

        unit.Happy();
        Assert.Equal([false, true, false, false, true], Shown());
        unit.Angry();
        Assert.Equal([false, false, true, false, true], Shown());
        unit.Death();
        Assert.Equal([true, false, false, true, false], Shown());

        var faceless = Still(world, GameTags.Friend, Vector3.Zero);
        faceless.Happy();
        faceless.Angry();
        faceless.Death();
        Assert.Empty(world.Errors);
    }
}
