/*
 * Fires foot soldiers, cavalry, stones and big arrows from a LauncherScene and checks the
 * velocity, spin and direction each copy has in the frame of its shot. A test replaces the drawn
 * projectile with its own template once the charge is full, taps, and collects the copies through
 * the template's probe. Subtracting the expected common push from a copy's velocity leaves its own
 * random part, which has to stay within a bound on each axis.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>How each kind of projectile leaves the launcher: pushes, spreads, spin and the arrows' turn.</summary>
public sealed class LaunchPushTests
{
    /// <summary>
    /// 18 + 2 = 20, which makes the expected pushes 20 for cavalry, 20 * 15.5 = 310 for foot
    /// soldiers and 20 * 50 = 1000 for stones.
    /// </summary>
    private const float Strength = LauncherScene.DefaultForce + LauncherScene.AddForce;

    [Fact]
    public void A_cavalry_soldier_leaves_with_about_1_over_15_5_of_a_foot_soldiers_push_and_a_spin()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var foot = ProjectileTemplates.Soldier("FootmanPhysic", unitCount: 6);
        var rider = ProjectileTemplates.Soldier("Horse", cavalry: true, unitCount: 6);

        // Velocities are read in the frame of each shot, before any physics step moves the bodies.
        scene.FireReady(foot);
        var fwd = scene.LaunchPoint.Forward;
        // Copied out as values right away, because the next FireReady steps through a whole charge
        // and physics would change these bodies.
        var footLaunch = Launches(scene.Launched(foot));
        scene.FireReady(rider);
        var riderLaunch = Launches(scene.Launched(rider));

        float footPush = footLaunch.Average(l => Vector3.Dot(l.Velocity, fwd));
        float riderPush = riderLaunch.Average(l => Vector3.Dot(l.Velocity, fwd));
        // A spread of 1 on 20 is 5 percent for one rider, and 10 on 310 about 3 percent for one
        // foot soldier. Averaging over the copies narrows both, so 7 percent is enough room.
        Assert.InRange(riderPush / footPush, 1f / 15.5f * 0.93f, 1f / 15.5f * 1.07f);
        Assert.All(footLaunch, l =>
        {
            Assert.False(l.Kinematic);
            AssertSpread(l.Velocity - (fwd * Strength * 15.5f), 10f);
            Assert.Equal(Vector3.Zero, l.Spin);
        });
        Assert.All(riderLaunch, l =>
        {
            Assert.False(l.Kinematic);
            AssertSpread(l.Velocity - (fwd * Strength), 1f);
            Assert.True(l.Spin.Y > 1f, $"no spin: {l.Spin}");
            Assert.Equal(0f, l.Spin.X, 3);
            Assert.Equal(0f, l.Spin.Z, 3);
        });
        Assert.Equal(footLaunch.Count, footLaunch.Select(l => l.Velocity).Distinct().Count());
    }

    [Fact]
    public void Stones_leave_with_fifty_times_the_strength_each_with_its_own_spread()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var stone = ProjectileTemplates.Stone("Stone", unitCount: 5);

        scene.FireReady(stone);

        var fwd = scene.LaunchPoint.Forward;
        var launches = Launches(scene.Launched(stone));
        Assert.Equal(5, launches.Count);
        Assert.All(launches, l =>
        {
            Assert.False(l.Kinematic);
            AssertSpread(l.Velocity - (fwd * Strength * 50f), 50f);
        });
        // Equal velocities would mean that the copies share one spread instead of drawing their
        // own.
        Assert.Equal(launches.Count, launches.Select(l => l.Velocity).Distinct().Count());
    }

    [Fact]
    public void Big_arrows_each_leave_within_five_degrees_upright_at_the_launch_strength()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        // Tilted and turned before the start (which takes them as the base angles), so the arrows' angles are not all near zero.
        scene.Control.SceneObject.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        scene.VerticalModule.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
        scene.StartLevel();
        var arrows = ProjectileTemplates.Arrows("BigArrow", 12);
        scene.Track(arrows);

        scene.WaitUntilReady();
        // Read between the charge and the tap, so the arrows are compared with the direction at
        // launch. FireReady would leave no gap for this.
        var fwd = scene.LaunchPoint.Forward;
        scene.Control.currentBullet = arrows;
        scene.Tap();

        var copies = scene.Launched(arrows);
        Assert.Equal(12, copies.Count);
        var directions = new List<Vector3>();
        foreach (var arrow in copies)
        {
            var direction = arrow.Forward;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, so it is clamped first.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(direction, fwd), -1f, 1f)) * Euler.RadToDeg;
            Assert.True(degrees <= 5.001f, $"an arrow left {degrees} degrees off the launch direction");
            float roll = arrow.EulerAngles.Z;
            // Angles wrap at 360, so a roll of 359.995 has to count as 0.005 away from upright.
            Assert.True(MathF.Min(roll, 360f - roll) < 0.01f, $"roll {roll}");
            var body = arrow.GetComponent<Rigidbody>()!;
            Assert.True(Vector3.Distance(direction * Strength, body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
            directions.Add(direction);
        }

        Assert.Equal(directions.Count, directions.Distinct().Count());
    }

    private static List<Launch> Launches(List<SceneObject> copies) =>
    [
        .. copies.Select(c => c.GetComponent<Rigidbody>()!).Select(b => new Launch(b.Velocity, b.AngularVelocity, b.IsKinematic)),
    ];

    /// <summary>
    /// Checks each axis by itself, so the allowed region is a box and the total length may exceed
    /// the size. The slack absorbs float rounding on pushes as large as 1000.
    /// </summary>
    private static void AssertSpread(Vector3 rest, float size)
    {
        const float slack = 1e-3f;
        Assert.InRange(rest.X, -size - slack, size + slack);
        Assert.InRange(rest.Y, -size - slack, size + slack);
        Assert.InRange(rest.Z, -size - slack, size + slack);
    }

    private readonly record struct Launch(Vector3 Velocity, Vector3 Spin, bool Kinematic);
}
