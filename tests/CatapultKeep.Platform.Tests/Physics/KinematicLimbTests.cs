/*
 * Moves a child shape of a kinematic body and checks that queries, the centre of mass and a later
 * turn to dynamic use the new pose. The shared helper steps the world with the limb at x = 2
 * first, so the tests' move to z = 3 changes a pose the world has already taken in.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>A kinematic body whose limb (a child shape) the game moves, as the animation moves a unit's body parts.</summary>
public sealed class KinematicLimbTests
{
    [Fact]
    public void Moved_limb_collides_where_it_is_now_and_the_mass_reads_as_if_kept_up()
    {
        using var scene = new PhysicsScene();
        var (body, limb) = Figure(scene);

        limb.LocalPosition = new Vector3(0f, 0f, 3f);
        scene.Steps(2);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, 20f, LayerMask.All, out var hit));
        Assert.Same(limb, hit.Collider.SceneObject);
        // The limb's first place at x = 2 must now be empty.
        Assert.False(scene.Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, 20f, LayerMask.All, out _));
        // Two equal spheres at z = 0 and z = 3 balance at 1.5. A centre left from before the move
        // would read x = 1.
        RigidbodyForceTests.AssertClose(new Vector3(0f, 0f, 1.5f), body.CenterOfMass, tolerance: 1e-4f);
    }

    [Fact]
    public void Turning_dynamic_after_limbs_moved_starts_from_the_fresh_centre_with_the_object_put()
    {
        using var scene = new PhysicsScene();
        var (body, limb) = Figure(scene);
        limb.LocalPosition = new Vector3(0f, 0f, 3f);
        scene.Steps(2);

        body.IsKinematic = false;
        scene.Steps(3);

        // There is no gravity, so neither point should move. A body that turned dynamic with the
        // old centre would shift the object or misplace its centre.
        RigidbodyForceTests.AssertClose(Vector3.Zero, body.SceneObject.Position, tolerance: 1e-3f);
        RigidbodyForceTests.AssertClose(new Vector3(0f, 0f, 1.5f), body.WorldCenterOfMass, tolerance: 1e-3f);
    }

    private static (Rigidbody Body, SceneObject Limb) Figure(PhysicsScene scene)
    {
        var body = scene.Ball(Vector3.Zero, "Figure", kinematic: true, gravity: false);
        var limb = new SceneObject("Limb") { LocalPosition = new Vector3(2f, 0f, 0f) };
        limb.AddComponent<SphereCollider>().Radius = 0.5f;
        scene.Engine.Scene.Add(limb, body.SceneObject);
        scene.Steps(2);
        return (body, limb);
    }
}
