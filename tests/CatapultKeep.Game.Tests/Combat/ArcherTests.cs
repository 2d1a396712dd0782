/*
 * Tests archery at three depths: the launch speed as plain numbers, the bow's Shot in a small
 * CombatWorld, and single arrows in flight. Arrow tests skip the bow: Loose places an arrow with a
 * chosen velocity, then the world is stepped for just long enough to reach what it should hit.
 * Each test builds and disposes its own world, because the game keeps static state. Targets have
 * 50 health unless told otherwise and arrows do 7 damage, so one hit leaves 43.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>The archers' bow (launch speed, shot) and arrows (steering, hits, sticking, removal).</summary>
public sealed class ArcherTests
{
    /// <summary>
    /// The expected speeds fit v = sqrt(|g x² / (2 (dy - x tan a) cos² a)|). For x 10, dy 0 and 45
    /// degrees that is sqrt(981 / 10) = 9.905. In the row 5, 8 the target lies above the launch
    /// line, so the quotient is negative (-81.75) and only its absolute value gives 9.042.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 45f, 9.905f)]
    [InlineData(0f, 3f, 45f, 0f)]
    [InlineData(0f, -3f, 45f, 0f)]
    [InlineData(5f, 8f, 45f, 9.042f)]
    [InlineData(20f, -5f, 30f, 12.574f)]
    public void The_launch_speed_follows_the_ballistic_formula(float x, float dy, float degrees, float speed)
    {
        float v = Ballistics.LaunchSpeed(x, dy, degrees * 3.1415927f / 180f, -9.81f);

        Assert.Equal(speed, v, 2);
    }

    /// <summary>
    /// Here dy equals x tan a, so the divisor is zero: the first row divides a nonzero number by
    /// it, the second divides zero by zero. IsFinite rejects infinity and NaN alike.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    public void A_target_on_the_line_of_the_launch_has_no_finite_speed(float x, float dy, float degrees) =>
        Assert.False(float.IsFinite(Ballistics.LaunchSpeed(x, dy, degrees * 3.1415927f / 180f, -9.81f)));

    /// <summary>
    /// Spawn runs one frame before the angle is set, so the angle given here is the one in force
    /// when a test shoots.
    /// </summary>
    private static (Ballistics Bow, Unit Archer) Archer(CombatWorld world, Vector3 at, float angle = 45f)
    {
        var archer = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Name = "ArcherPhysic",
            Position = at,
            Attack = Unit.ClassAttack.Range,
            Damage = 7,
        }));
        var bow = archer.GetComponent<Ballistics>()!;
        bow.AngleInDegrees = angle;
        return (bow, archer);
    }

    /// <summary>
    /// The foe is built without a navigation agent and stands where the test puts it, which keeps
    /// the flight distances below predictable.
    /// </summary>
    private static Unit Target(CombatWorld world, Vector3 at, int health = 50) =>
        world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options { Name = "Foe", Tag = GameTags.Enemy, Position = at, Health = health, WithAgent = false }));

    private static IEnumerable<Arrow> Arrows(CombatWorld world) => world.Engine.Scene.FindAll<Arrow>(includeInactive: false);

    /// <summary>
    /// At angle 0 with both figures on the ground, the speed has no finite value; Shot must then
    /// create nothing rather than give a body an infinite or NaN velocity.
    /// </summary>
    [Fact]
    public void A_target_on_the_line_of_the_launch_gets_no_arrow_at_all()
    {
        using var world = new CombatWorld();
        var (bow, archer) = Archer(world, new Vector3(0f, 0f, 0f), angle: 0f);
        var target = Target(world, new Vector3(0f, 0f, 10f));

        bow.Shot(target.SceneObject, 7, archer.SceneObject);

        Assert.Empty(Arrows(world));
        Assert.Null(bow.LastArrow);
    }

    /// <summary>
    /// With no horizontal distance the formula gives speed 0, which is finite, so an arrow is still
    /// made. Its velocity is read before any step, while gravity has not yet acted on it.
    /// </summary>
    [Fact]
    public void A_target_straight_above_gets_an_arrow_that_simply_falls()
    {
        using var world = new CombatWorld();
        var (bow, archer) = Archer(world, new Vector3(0.25f, 0f, 0.25f));
        var target = world.Add(new SceneObject("Perch") { LocalPosition = new Vector3(0.25f, 5f, 0.25f) });

        bow.Shot(target, 7, archer.SceneObject);

        var arrow = Assert.Single(Arrows(world));
        Assert.Same(world.Level.SceneObject, arrow.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, arrow.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal((7, archer.SceneObject), (arrow.damage, arrow.masterOfArrow));
    }

    /// <summary>
    /// Covers both ways to shoot at nothing: a null target handed to the bow, and the archer's own
    /// blow while it has no current target.
    /// </summary>
    [Fact]
    public void A_shot_at_a_missing_target_makes_no_arrow()
    {
        using var world = new CombatWorld();
        var (bow, archer) = Archer(world, Vector3.Zero);

        bow.Shot(null, 7, archer.SceneObject);
        archer.SetDamage();

        Assert.Empty(Arrows(world));
    }

    /// <summary>
    /// The foe stands 8 units away, inside the archer's reach of 10, and has 1000 health so that it
    /// outlives the test. Four seconds allow one to four hits of 7, and the remainder check shows
    /// that no other damage was mixed in.
    /// </summary>
    [Fact]
    public void An_archer_in_a_fight_shoots_its_target_from_afar()
    {
        using var world = new CombatWorld();
        var target = Target(world, new Vector3(0.25f, 0f, 8.25f), health: 1000);
        var (_, archer) = Archer(world, new Vector3(0.25f, 0f, 0.25f));

        archer.WakeUp();
        world.Seconds(4);

        Assert.True(archer._animator!.IsInState(TestFigures.AttackTrigger));
        Assert.InRange(1000 - target.currentHealth, 7, 28);
        Assert.Equal(0, (1000 - target.currentHealth) % 7);
        Assert.Contains(Arrows(world), a => a.SceneObject.IsChildOf(target.SceneObject));
        Assert.Equal(50, archer.currentHealth);
    }

    /// <summary>
    /// Gravity is off by default, so the arrow keeps a straight line and its arrival time is
    /// distance over speed. Velocity, damage and master are set before the next step, so the first
    /// contact already sees them.
    /// </summary>
    private static Arrow Loose(CombatWorld world, Vector3 from, Vector3 velocity, SceneObject? master, bool gravity = false)
    {
        var arrow = world.Engine.Scene.Instantiate(TestFigures.ArrowTemplate(world.Engine), from, Euler.LookRotation(velocity, Vector3.UnitY), world.Level.SceneObject);
        var body = arrow.GetComponent<Rigidbody>()!;
        body.UseGravity = gravity;
        body.Velocity = velocity;
        var component = arrow.GetComponent<Arrow>()!;
        component.SetDamage(7, master);
        return component;
    }

    /// <summary>
    /// The arrow needs about 0.3 of the 0.5 seconds to cover the gap at speed 10. It must hang on
    /// the bone, not on the unit's root, and lose its collider; the extra second at the end shows
    /// that a stuck arrow does not hurt again.
    /// </summary>
    [Fact]
    public void An_arrow_sticks_in_the_bone_it_hit_hurts_its_unit_and_moves_with_it()
    {
        using var world = new CombatWorld();
        var target = Target(world, new Vector3(0.25f, 0f, 0.25f));
        var shooter = world.Add(new SceneObject("Shooter"));
        var arrow = Loose(world, new Vector3(0.25f, 1.1f, -3f), new Vector3(0f, 0f, 10f), shooter);

        world.Seconds(0.5);

        var bone = target.SceneObject.FindChild("Body")!;
        Assert.Same(bone, arrow.SceneObject.Parent);
        Assert.Equal(43, target.currentHealth);
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(arrow.GetComponent<CapsuleCollider>());
        Assert.Same(target, arrow.LastStruck);

        var stuckAt = arrow.SceneObject.Position;
        target.SceneObject.Position += new Vector3(2f, 0f, 0f);
        Assert.Equal(stuckAt + new Vector3(2f, 0f, 0f), arrow.SceneObject.Position);
        world.Seconds(1);
        Assert.Equal(43, target.currentHealth);
    }

    /// <summary>
    /// The arrow starts at the archer's own position with him as its master. Keeping its collider
    /// and passing z 2 shows that it neither struck nor stuck.
    /// </summary>
    [Fact]
    public void An_arrow_born_inside_its_own_archer_passes_through_him()
    {
        using var world = new CombatWorld();
        var archer = Target(world, new Vector3(0.25f, 0f, 0.25f));
        var arrow = Loose(world, new Vector3(0.25f, 1.1f, 0.25f), new Vector3(0f, 0f, 10f), archer.SceneObject);

        world.Seconds(0.3);

        Assert.Equal(50, archer.currentHealth);
        Assert.NotNull(arrow.GetComponent<CapsuleCollider>());
        Assert.True(arrow.SceneObject.Position.Z > 2f);
    }

    /// <summary>
    /// 20 - 7 leaves 13 and play goes on; 7 - 7 leaves 0, which already loses the level.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(7, true)]
    public void An_arrow_in_the_main_point_lowers_its_health_and_can_lose_the_level(int health, bool lost)
    {
        using var world = new CombatWorld(mainPoint: true, mainPointHealth: health);
        var arrow = Loose(world, new Vector3(0f, 1f, -20f), new Vector3(0f, 0f, -10f), null);

        world.Seconds(0.6);

        Assert.Equal(health - 7, world.Main!.currentHealth);
        Assert.Equal(lost, world.Level.isComplete);
        Assert.Same(world.Main.SceneObject, arrow.SceneObject.Parent);
    }

    /// <summary>
    /// The arrow starts 1 above the ground and sinks at 6 a second, so it lands early; the checks
    /// at 5.9 and 6.1 seconds then bracket its lifetime.
    /// </summary>
    [Fact]
    public void An_arrow_in_the_ground_stays_under_the_level_until_six_seconds_after_its_shot()
    {
        using var world = new CombatWorld();
        var arrow = Loose(world, new Vector3(0f, 1f, 0f), new Vector3(2f, -6f, 0f), null);

        world.Seconds(5.9);
        // A scene object converts to false once it has been destroyed, so this asks whether the
        // arrow still exists.
        Assert.True(arrow.SceneObject);
        Assert.Same(world.Level.SceneObject, arrow.SceneObject.Parent);
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);

        world.Seconds(0.2);
        Assert.False(arrow.SceneObject);
    }

    [Fact]
    public void An_arrow_in_a_dead_unit_hurts_nothing_but_sticks()
    {
        using var world = new CombatWorld();
        var dead = Target(world, new Vector3(0.25f, 0f, 0.25f));
        dead.GetDamage(null, 100);
        // Without gravity the body stays in the arrow's path after its death lift; the arrow is
        // aimed from wherever the body is by then.
        dead.GetComponent<Rigidbody>()!.UseGravity = false;
        world.Seconds(0.3);
        int health = dead.currentHealth;
        var arrow = Loose(world, dead.SceneObject.Position + new Vector3(0f, 0.5f, -3f), new Vector3(0f, 0f, 10f), null);

        world.Seconds(0.5);

        Assert.Equal(health, dead.currentHealth);
        Assert.True(arrow.SceneObject.IsChildOf(dead.SceneObject));
    }

    /// <summary>
    /// The arrow crosses the barrier after about 0.1 seconds, so being gone at 0.3 cannot come from
    /// the six-second lifetime.
    /// </summary>
    [Fact]
    public void An_arrow_that_falls_below_the_barrier_goes_at_once()
    {
        using var world = new CombatWorld();
        world.Ground.SetActive(false);
        var arrow = Loose(world, new Vector3(0f, CombatWorld.BarrierHeight + 0.5f, 0f), new Vector3(0f, -5f, 0f), null, gravity: true);

        world.Seconds(0.3);

        Assert.False(arrow.SceneObject);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(120f)]
    public void In_flight_an_arrow_turns_its_nose_into_its_path_without_spinning(float offDegrees)
    {
        using var world = new CombatWorld();
        world.Ground.SetActive(false);
        var velocity = new Vector3(0f, 0f, 10f);
        var arrow = Loose(world, new Vector3(0f, 5f, 0f), velocity, null);
        // Loose lines the nose up with the path, so the wanted error is turned in afterwards about
        // the vertical axis.
        arrow.SceneObject.Rotation = Euler.LookRotation(velocity, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, offDegrees * MathF.PI / 180f);
        var body = arrow.GetComponent<Rigidbody>()!;
        float fastest = 0f;

        for (int i = 0; i < 40; i++)
        {
            world.Step();
            // The turn rate is sampled after every frame, so a spin that has died down by the end
            // is still caught.
            fastest = MathF.Max(fastest, body.AngularVelocity.Length());
        }

        // Rounding can push the dot product just past 1, where Acos would return NaN, hence the
        // clamp.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(arrow.SceneObject.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(off, 0f, 5f);
        Assert.InRange(fastest, 0f, FlightSteering.MaxTurnRate + 0.01f);
        if (offDegrees == 0f)
        {
            // Launched along its nose: no torque at all.
            Assert.Equal(0f, fastest, 4);
        }
    }
}
