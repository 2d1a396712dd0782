/*
 * Checks how pushes, torques, blasts, spin limits, rotation locks and the centre of mass change a
 * rigid body's motion. Each test builds its own PhysicsScene, acts on a body through its
 * Rigidbody, and compares velocity, spin or pose with values worked out by hand. Some results are
 * read straight after the call and others after Steps or Seconds, so the immediate change and what
 * the simulation makes of it are both covered. Gravity is off where it would blur the effect being
 * measured. Vector comparisons go through AssertClose, which ShapeGeometryTests uses as well.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class RigidbodyForceTests
{
    /// <summary>
    /// Impulse divides by mass (10 / 2 = 5) and VelocityChange ignores it. Force and Acceleration
    /// act over one step of 1/60 s, the first divided by mass (120 / 60 / 2 = 1), the second not
    /// (60 / 60 = 1).
    /// </summary>
    public static TheoryData<float, Vector3, ForceMode, Vector3> Pushes => new()
    {
        // mass, push, mode, expected change of velocity (the fixed step is 1/60 s)
        { 2f, new Vector3(0f, 0f, 10f), ForceMode.Impulse, new Vector3(0f, 0f, 5f) },
        { 0.5f, new Vector3(3f, -1f, 0f), ForceMode.Impulse, new Vector3(6f, -2f, 0f) },
        { 4f, new Vector3(0f, 2f, 0f), ForceMode.VelocityChange, new Vector3(0f, 2f, 0f) },
        { 2f, new Vector3(0f, 0f, 120f), ForceMode.Force, new Vector3(0f, 0f, 1f) },
        { 2f, new Vector3(60f, 0f, 0f), ForceMode.Acceleration, new Vector3(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Push_changes_velocity_by_its_mode(float mass, Vector3 push, ForceMode mode, Vector3 expected)
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), mass: mass, gravity: false);

        body.AddForce(push, mode);
        // No step has run yet, so in each of the listed modes the push must show in Velocity as
        // soon as AddForce returns.
        AssertClose(expected, body.Velocity);

        // The simulation carries the change on unchanged: no gravity, no drag.
        scene.Steps(3);
        AssertClose(expected, body.Velocity);
    }

    [Fact]
    public void Kinematic_body_ignores_pushes_until_made_dynamic()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), kinematic: true, mass: 4f, gravity: false);

        // This push must be dropped, not saved up: if it were kept, the second one would bring the
        // speed to 4 instead of the 8 / 4 = 2 checked at the end.
        body.AddForce(new Vector3(0f, 0f, 8f), ForceMode.Impulse);
        scene.Steps(10);
        AssertClose(Vector3.Zero, body.Velocity);
        AssertClose(new Vector3(0f, 10f, 0f), body.SceneObject.Position);

        // The launcher's order: make it dynamic, then push.
        body.IsKinematic = false;
        body.AddForce(new Vector3(0f, 0f, 8f), ForceMode.Impulse);
        scene.Steps(60);
        AssertClose(new Vector3(0f, 0f, 2f), body.Velocity);
        // Sixty steps make one second, so at speed 2 the ball should have travelled about 2 units
        // along Z.
        Assert.InRange(body.SceneObject.Position.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void Relative_push_follows_the_body_axes()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), gravity: false);
        body.SceneObject.EulerAngles = new Vector3(0f, 90f, 0f);
        // A step runs between turning the scene object and pushing, so the simulation has gone
        // through the new orientation before the push is resolved against it.
        scene.Steps(1);

        // Forward (+Z) of a body turned 90 degrees about up is world +X.
        body.AddRelativeForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        AssertClose(new Vector3(3f, 0f, 0f), body.Velocity);
    }

    /// <summary>
    /// Both rows must end at the same spin of 2. The impulse gives 0.2 / 0.1 at once; the force row
    /// applies 0.2 * 60 / 30 = 0.4 for 1/60 s on each of 30 steps, and 0.4 / 60 / 0.1 * 30 is 2
    /// again.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 1)]
    [InlineData(ForceMode.Force, 30)]
    public void Torque_turns_a_sphere_by_its_inertia(ForceMode mode, int steps)
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), radius: 0.5f, mass: 1f, gravity: false);
        // Drag would eat into the spin while the force row builds it up over 30 steps, and the sum
        // would fall short of 2.
        body.AngularDrag = 0f;

        // A solid sphere of mass 1 and radius 0.5 has inertia 2/5 * 1 * 0.25 = 0.1.
        var torque = new Vector3(0f, 0.2f, 0f);
        for (int i = 0; i < steps; i++)
        {
            body.AddTorque(mode == ForceMode.Force ? torque * 60f / steps : torque, mode);
            scene.Steps(1);
        }

        AssertClose(new Vector3(0f, 2f, 0f), body.AngularVelocity, tolerance: 0.02f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.VelocityChange)]
    public void Rotation_lock_holds_under_torque(ForceMode mode)
    {
        using var scene = new PhysicsScene();
        var locked = scene.Box(new Vector3(0f, 10f, 0f), Vector3.One, "Locked", gravity: false);
        locked.FreezeRotation = true;
        // The free box is the control: it gets the same torque, so a pass for the locked box
        // cannot come from a torque too weak to turn anything.
        var free = scene.Box(new Vector3(5f, 10f, 0f), Vector3.One, "Free", gravity: false);

        for (int i = 0; i < 30; i++)
        {
            locked.AddTorque(new Vector3(3f, 5f, -2f), mode);
            free.AddTorque(new Vector3(3f, 5f, -2f), mode);
            scene.Steps(1);
        }

        AssertClose(Vector3.Zero, locked.AngularVelocity);
        // The dot product of two rotations is the cosine of half the angle between them: above
        // 0.99999 means less than about 0.5 degrees of turn, and below 0.999 more than about 5
        // degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, locked.SceneObject.Rotation) > 0.99999f, "the locked box turned");
        Assert.True(Quaternion.Dot(Quaternion.Identity, free.SceneObject.Rotation) < 0.999f, "the free box should turn under the same torque");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_wakes_when_spun(bool byTorque)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Seconds(4);
        // The wake-up is only proved if the box was really asleep, so this is checked before the
        // spin is given.
        Assert.True(body.IsSleeping, "the box should have come to rest");
        var start = body.SceneObject.Rotation;

        if (byTorque)
        {
            body.AddTorque(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
        }
        else
        {
            body.AngularVelocity = new Vector3(0f, 6f, 0f);
        }

        // Two steps at 6 rad/s turn the box by up to 0.2 rad, a dot product of about 0.995, which
        // leaves some room under the 0.999 limit for friction with the ground.
        scene.Steps(2);

        Assert.False(body.IsSleeping);
        Assert.True(Quaternion.Dot(start, body.SceneObject.Rotation) < 0.999f, "the box should turn");
    }

    [Fact]
    public void Locking_rotation_in_flight_stops_the_spin_but_not_the_flight()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), gravity: false);
        body.Velocity = new Vector3(0f, 0f, 5f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        scene.Steps(2);

        // The lock comes on while the ball is already spinning, so it has to remove the spin it
        // finds, not just refuse later torque, and must leave the linear velocity alone.
        body.FreezeRotation = true;
        scene.Steps(2);

        AssertClose(new Vector3(0f, 0f, 5f), body.Velocity);
        AssertClose(Vector3.Zero, body.AngularVelocity);
    }

    /// <summary>
    /// Two different limits show that the cap follows MaxAngularVelocity and is not one fixed
    /// number.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(50f)]
    public void Spin_is_held_to_the_bodys_fastest_spin(float max)
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 10f, 0f), gravity: false);
        body.MaxAngularVelocity = max;

        for (int i = 0; i < 30; i++)
        {
            body.AddTorque(new Vector3(0f, 500f, 0f), ForceMode.Impulse);
            scene.Steps(1);
        }

        // The impulses keep driving the spin against the cap, so it should end just at it. The
        // lower bound allows a small loss during the step, the upper one little more than
        // rounding.
        Assert.InRange(body.AngularVelocity.Length(), max * 0.98f, max * 1.001f);
    }

    [Fact]
    public void A_fast_swept_body_held_to_its_fastest_spin_still_stops_at_a_thin_wall()
    {
        // The held spin is written past Jitter's setter, which would have measured the swept
        // body's box again; the sweep must still find the wall it crosses within one step.
        using var scene = new PhysicsScene();
        var wall = scene.Static<BoxCollider>("Wall", new Vector3(0f, 5f, 10f));
        wall.Size = new Vector3(6f, 6f, 0.1f);
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var dart = scene.Box(new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.1f, 0.6f), "Dart", gravity: false);
        dart.ContinuousCollision = true;
        dart.MaxAngularVelocity = 2f;
        // At 120 units a second the dart covers 2 units in a step, twenty times the thickness of
        // the wall.
        dart.Velocity = new Vector3(0f, 0f, 120f);

        for (int i = 0; i < 20; i++)
        {
            // Set again before each step because the cap of 2 cuts it down; this way the limiter
            // has work to do on the step that reaches the wall too.
            dart.AngularVelocity = new Vector3(40f, 0f, 0f);
            scene.Steps(1);
        }

        Assert.Equal(["Dart"], wallLog.CollisionNames);
        Assert.True(dart.SceneObject.Position.Z < 10f, $"the dart should stop at the wall, it is at z = {dart.SceneObject.Position.Z}");
    }

    [Fact]
    public void Rotation_lock_holds_against_an_off_centre_landing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 0.5f));
        body.FreezeRotation = true;
        // Tilted by 20 degrees about Z, the long box meets the ground with one low end first, so
        // the contact pushes well away from its centre and would twist an unlocked body.
        body.SceneObject.EulerAngles = new Vector3(0f, 0f, 20f);
        var start = body.SceneObject.Rotation;

        scene.Seconds(2);

        Assert.True(Quaternion.Dot(start, body.SceneObject.Rotation) > 0.9999f, "a tilted locked box landing on a corner must not turn");
    }

    /// <summary>
    /// The push fades linearly: 500 * (1 - share) / 5 gives speeds of 75, 50 and 25 for the first
    /// three rows. It reaches zero at the radius, and the 1.5 row checks that it does not turn into
    /// a pull beyond it.
    /// </summary>
    public static TheoryData<float, bool> BlastDistances => new()
    {
        // distance as a share of the radius, whether anything is felt
        { 0.25f, true },
        { 0.5f, true },
        { 0.75f, true },
        { 1f, false },
        { 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(BlastDistances))]
    public void Explosion_pushes_away_from_its_centre_and_fades_to_nothing_at_its_radius(float share, bool felt)
    {
        using var scene = new PhysicsScene();
        const float strength = 500f;
        const float radius = 20f;
        var center = new Vector3(1f, 3f, -2f);
        var direction = Vector3.Normalize(new Vector3(2f, 1f, -1f));
        // The direction has length 1, so the ball's centre lies exactly share * radius from the
        // blast. The expected speed is based on that distance, not on the distance to the ball's
        // surface.
        var body = scene.Ball(center + (direction * (share * radius)), mass: 5f, gravity: false);

        body.AddExplosionForce(strength, center, radius, 0f, ForceMode.Impulse);

        if (!felt)
        {
            AssertClose(Vector3.Zero, body.Velocity);
            return;
        }

        float expectedSpeed = strength * (1f - share) / 5f;
        Assert.Equal(expectedSpeed, body.Velocity.Length(), 0.01f);
        AssertClose(direction, Vector3.Normalize(body.Velocity));
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_a_body_level_with_the_centre()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(10f, 0f, 0f), gravity: false);

        body.AddExplosionForce(100f, Vector3.Zero, 50f, upwardsModifier: 10f, ForceMode.VelocityChange);

        Assert.True(body.Velocity.Y > 0f && body.Velocity.X > 0f, $"pushed out and up, got {body.Velocity}");
        // The upward modifier may bend the direction but not change the strength: at 10 of 50
        // units the speed is still 100 * 0.8 = 80.
        Assert.Equal(100f * (1f - (10f / 50f)), body.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void Centre_of_mass_is_the_local_vector_set_and_the_body_turns_about_it()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box(new Vector3(0f, 10f, 0f), new Vector3(1f, 2f, 1f), gravity: false);
        body.AngularDrag = 0f;
        var center = new Vector3(0.2f, 0.5f, -0.1f);

        body.CenterOfMass = center;

        Assert.Equal(center, body.CenterOfMass);
        // The vector is local to the object, which stands unturned at y = 10, so the world point
        // is simply the sum of the two.
        AssertClose(new Vector3(0.2f, 10.5f, -0.1f), body.WorldCenterOfMass);

        // Spinning moves the object's origin around the centre of mass, which stays put.
        body.AddTorque(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        // Twenty steps at 3 rad/s are about 1 rad. The origin is about 0.54 from the spin axis, so
        // it should move by roughly 0.5, well over the 0.2 asked for below.
        scene.Steps(20);
        AssertClose(new Vector3(0.2f, 10.5f, -0.1f), body.WorldCenterOfMass, tolerance: 1e-3f);
        Assert.True(Vector3.Distance(body.SceneObject.Position, new Vector3(0f, 10f, 0f)) > 0.2f, "the origin should swing round the centre of mass");
        Assert.Equal(center, body.CenterOfMass);
    }

    [Fact]
    public void Centre_of_mass_defaults_to_the_middle_of_the_solid_shapes()
    {
        using var scene = new PhysicsScene();
        var root = new SceneObject("Root");
        var body = root.AddComponent<Rigidbody>();
        // If this trigger at the origin counted, it would draw the computed centre down from the
        // box at y = 1.
        root.AddComponent<SphereCollider>().IsTrigger = true; // triggers carry no mass
        var part = new SceneObject("Part");
        part.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>();
        root.AttachChildRaw(part);
        scene.Engine.Scene.Add(root);

        AssertClose(new Vector3(0f, 1f, 0f), body.CenterOfMass);

        body.CenterOfMass = new Vector3(0f, 0.25f, 0f);
        // Resetting must drop the value set by hand and return to the one worked out from the
        // shapes.
        body.ResetCenterOfMass();
        AssertClose(new Vector3(0f, 1f, 0f), body.CenterOfMass);
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance between the vectors, not each component. A
    /// NaN in either vector fails the check, since no comparison with NaN is true.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
