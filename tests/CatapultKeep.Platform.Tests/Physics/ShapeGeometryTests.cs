/*
 * Checks that colliders have the size, place and mass distribution their settings describe, by
 * casting rays at them, letting capsules settle on the ground and spinning them with a known
 * impulse. The ray and inertia tests share Build, which turns a text label from their data tables
 * into a collider in the scene, so a label in a table and a case in Build must match letter for
 * letter. The capsule test makes its own object because it needs a body that falls.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class ShapeGeometryTests
{
    /// <summary>
    /// Distances are the start's 5 units less the shape's reach. Capsule height includes the caps,
    /// so h3 reaches 1.5 along its axis. Its straight part ends at 1, so at z = 0.9 the ray meets
    /// the full radius, while at z = 1.4 it is 0.4 into the cap, where the half-width is sqrt(0.25
    /// - 0.16) = 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Hits => new()
    {
        // shape, ray start, ray direction, distance to the surface (every shape sits at the origin)
        { "sphere r0.5", new Vector3(5f, 0f, 0f), -Vector3.UnitX, 4.5f },
        { "sphere r0.5 centre (0,1,0)", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3.5f },
        { "box 1x2x3", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4f },
        { "box 1x2x3", new Vector3(0f, 0f, -5f), Vector3.UnitZ, 3.5f },
        { "box 1x1x1 turned 45 about Y", new Vector3(5f, 0f, 0f), -Vector3.UnitX, 5f - (0.5f * MathF.Sqrt(2f)) },
        { "capsule r0.5 h3 along X", new Vector3(5f, 0f, 0f), -Vector3.UnitX, 3.5f },
        { "capsule r0.5 h3 along X", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4.5f },
        { "capsule r0.5 h3 along Y", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3.5f },
        { "capsule r0.5 h3 along Z", new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 3.5f },
        { "capsule r0.5 h3 along Z", new Vector3(5f, 0f, 0.9f), -Vector3.UnitX, 4.5f },
        { "capsule r0.5 h3 along Z", new Vector3(5f, 0f, 1.4f), -Vector3.UnitX, 5f - 0.3f },
        { "box 1x1x1 on a child at (2,0,0) of a turned body", new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 4.5f },
        { "box 1x1x1 on a child at (2,0,0) of a turned body", new Vector3(5f, 0f, 0f), -Vector3.UnitX, 4.5f },
        { "sphere r0.5 on an object scaled 3", new Vector3(5f, 0f, 0f), -Vector3.UnitX, 3.5f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Ray_meets_each_shape_at_its_surface(string shape, Vector3 from, Vector3 direction, float distance)
    {
        using var scene = new PhysicsScene();
        Build(scene, shape);

        // No step has run since Build, so queries must already see the collider with the size,
        // centre and pose it was given after joining the scene.
        Assert.True(scene.Physics.Raycast(from, direction, 20f, LayerMask.All, out var hit), $"the ray missed the {shape}");
        Assert.Equal(distance, hit.Distance, 2e-3f);
    }

    /// <summary>
    /// Lying along X or Z the capsule rests on its side, one radius up; along Y it stands on a cap,
    /// half its height of 3 up.
    /// </summary>
    [Theory]
    [InlineData(CapsuleAxis.X, 0.5f)]
    [InlineData(CapsuleAxis.Y, 1.5f)]
    [InlineData(CapsuleAxis.Z, 0.5f)]
    public void Capsule_rests_on_the_ground_by_its_axis(CapsuleAxis axis, float restingHeight)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var log = new SceneObject("Log");
        log.LocalPosition = new Vector3(0f, 3f, 0f);
        // Without the lock the capsule standing on its round end could tip over and come to rest
        // at 0.5 instead of 1.5.
        log.AddComponent<Rigidbody>().FreezeRotation = true;
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Axis = axis;
        scene.Engine.Scene.Add(log);

        scene.Seconds(2);

        Assert.Equal(restingHeight, log.Position.Y, 0.02f);
    }

    /// <summary>
    /// For the box, inertia is mass / 12 times the sum of the squares of the other two sides: 6 /
    /// 12 * (4 + 9) = 6.5 about X and 6 / 12 * (1 + 4) = 2.5 about Z. For the sphere it is 2/5 * 6
    /// * 0.25 = 0.6, so 1.2 gives a spin of 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Spins => new()
    {
        // shape of mass 6, angular impulse, expected spin (impulse / inertia)
        { "box 1x2x3", new Vector3(6.5f, 0f, 0f), new Vector3(1f, 0f, 0f) },
        { "box 1x2x3", new Vector3(0f, 0f, 2.5f), new Vector3(0f, 0f, 1f) },
        { "sphere r0.5", new Vector3(0f, 1.2f, 0f), new Vector3(0f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void Inertia_of_each_shape_is_that_of_a_solid_of_its_mass(string shape, Vector3 angularImpulse, Vector3 expected)
    {
        using var scene = new PhysicsScene();
        var body = Build(scene, shape).SceneObject.AddComponent<Rigidbody>();
        // The mass is set after the body has joined the scene with its collider, so the inertia
        // has to follow the change before the torque is applied.
        body.Mass = 6f;
        body.UseGravity = false;

        body.AddTorque(angularImpulse, ForceMode.Impulse);

        RigidbodyForceTests.AssertClose(expected, body.AngularVelocity, tolerance: 1e-3f);
    }

    /// <summary>
    /// Returns the collider so that a caller can reach its object and add a Rigidbody. Sizes not
    /// set here rest on the component defaults: radius 0.5 for spheres and capsules, and a unit
    /// cube for boxes.
    /// </summary>
    private static Collider Build(PhysicsScene scene, string shape)
    {
        var o = scene.Engine.Scene.CreateObject("Shape");
        switch (shape)
        {
            case "sphere r0.5":
                return o.AddComponent<SphereCollider>();
            case "sphere r0.5 centre (0,1,0)":
                var centred = o.AddComponent<SphereCollider>();
                centred.Center = Vector3.UnitY;
                return centred;
            case "sphere r0.5 on an object scaled 3":
                // Only Y is scaled, yet the ray along X expects a radius of 1.5: the sphere stays
                // round and takes the largest scale.
                o.LocalScale = new Vector3(1f, 3f, 1f);
                return o.AddComponent<SphereCollider>();
            case "box 1x2x3":
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 2f, 3f);
                return box;
            case "box 1x1x1 turned 45 about Y":
                o.EulerAngles = new Vector3(0f, 45f, 0f);
                return o.AddComponent<BoxCollider>();
            case "box 1x1x1 on a child at (2,0,0) of a turned body":
            {
                // The body at (0,0,2) turns 90 degrees about up, which carries its child's (2,0,0) to (0,0,-2): the box ends up at the origin.
                o.EulerAngles = new Vector3(0f, 90f, 0f);
                o.Position = new Vector3(0f, 0f, 2f);
                o.AddComponent<Rigidbody>().IsKinematic = true;
                // The child has no Rigidbody of its own, so its box is placed through the turned
                // parent that carries the body.
                var child = scene.Engine.Scene.CreateObject("Child", o);
                child.LocalPosition = new Vector3(2f, 0f, 0f);
                return child.AddComponent<BoxCollider>();
            }

            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Height = 3f;
                // The last letter of the label picks the axis, and anything but X or Z gives Y.
                // Labels not matched above end up here too.
                capsule.Axis = shape.EndsWith('X') ? CapsuleAxis.X : shape.EndsWith('Z') ? CapsuleAxis.Z : CapsuleAxis.Y;
                return capsule;
        }
    }
}
