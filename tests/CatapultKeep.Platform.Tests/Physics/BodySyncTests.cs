/*
 * Checks that a body and its scene object agree on one pose, whichever of the two moved. For a
 * kinematic body the object leads and a step carries its pose to the body; for a dynamic body the
 * simulation leads and the step writes the result back to the object. Each test builds its own
 * PhysicsScene, changes one side, runs steps of 1/60 s and compares both poses in world space. The
 * later tests cover the borders between the two modes: parents, turns made by the game and a
 * switch from kinematic to dynamic.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class BodySyncTests
{
    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(-2f, 0.5f, 0f), Vector3.One, "Pusher", kinematic: true);
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, "Crate");
        // Both boxes get time to settle on the ground, so the crate is at rest when the push
        // begins.
        scene.Seconds(0.5);

        // Moved like navigation moves a unit: a little along x every frame, for 2 s at 2 units/s.
        for (int frame = 0; frame < 120; frame++)
        {
            pusher.SceneObject.LocalPosition += new Vector3(2f / 60f, 0f, 0f);
            scene.Steps(1);
        }

        // 120 frames of 2/60 carry the pusher from -2 to 2, which puts its front face at 2.5. A
        // crate of width 1 touching that face has its centre at 3, so 2.7 leaves some slack yet
        // still proves a push from 0.
        Assert.InRange(pusher.Position.X, 1.9f, 2.1f);
        Assert.True(crate.SceneObject.Position.X > 2.7f, $"the crate should be pushed ahead of the pusher, it is at {crate.SceneObject.Position.X}");
        Assert.InRange(crate.SceneObject.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Kinematic_body_follows_turns_and_rests_when_its_object_stops()
    {
        using var scene = new PhysicsScene();
        var unit = scene.Box(new Vector3(0f, 1f, 0f), Vector3.One, "Unit", kinematic: true);

        unit.SceneObject.Position = new Vector3(0.5f, 1f, 0.25f);
        unit.SceneObject.EulerAngles = new Vector3(0f, 60f, 0f);
        // The second step finds the object where the first one left it, so the velocity checked
        // below is that of a body standing still and not of the move.
        scene.Steps(2);

        RigidbodyForceTests.AssertClose(new Vector3(0.5f, 1f, 0.25f), unit.Position);
        Assert.True(Quaternion.Dot(unit.SceneObject.Rotation, unit.Rotation) > 0.99999f);
        RigidbodyForceTests.AssertClose(Vector3.Zero, unit.Velocity);

        scene.Seconds(2);
        Assert.True(unit.IsSleeping, "a kinematic body whose object stands still goes to sleep");
    }

    [Fact]
    public void Kinematic_object_moved_far_in_one_step_is_placed_not_swept()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bystander = scene.Box(new Vector3(5f, 0.5f, 0f), Vector3.One, "Bystander");
        var unit = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, "Unit", kinematic: true);
        scene.Seconds(0.5);

        // The straight way from 0 to 10 leads through the bystander at 5, at the same height. A
        // body swept there in one step would travel at 600 units/s and knock it away; the
        // bystander staying put shows that the body was placed.
        unit.SceneObject.Position = new Vector3(10f, 0.5f, 0f);
        scene.Seconds(0.5);

        RigidbodyForceTests.AssertClose(new Vector3(10f, 0.5f, 0f), unit.Position);
        RigidbodyForceTests.AssertClose(new Vector3(5f, 0.5f, 0f), bystander.SceneObject.Position, tolerance: 0.01f);
    }

    [Fact]
    public void Dynamic_body_writes_its_fall_back_to_its_object()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(3f, 20f, -4f));
        var freeFall = new Vector3(3f, 20f, -4f);
        var velocity = Vector3.Zero;

        scene.Seconds(1);

        // Jitter's step: gravity changes the velocity at the end of each step, so the first step
        // does not move the body yet.
        for (int i = 0; i < 60; i++)
        {
            // Position comes before velocity to match that order. After 60 rounds the ball has
            // moved 60 * 59 / 2 / 3600 = 0.492 times gravity instead of the textbook 0.5; with
            // gravity near 9.8 that is 0.08 units, more than the tolerance.
            freeFall += velocity / 60f;
            velocity += scene.Physics.Gravity / 60f;
        }

        RigidbodyForceTests.AssertClose(freeFall, ball.SceneObject.Position, tolerance: 0.02f);
        RigidbodyForceTests.AssertClose(ball.SceneObject.Position, ball.Position);
    }

    [Fact]
    public void Dynamic_body_under_a_moved_turned_scaled_level_lands_in_world_space()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var level = scene.Engine.Scene.CreateObject("Level");
        level.Position = new Vector3(5f, 0f, -3f);
        level.EulerAngles = new Vector3(0f, 90f, 0f);
        level.LocalScale = new Vector3(2f, 2f, 2f);
        var stone = new SceneObject("Stone");
        stone.AddComponent<Rigidbody>();
        stone.AddComponent<SphereCollider>().Radius = 0.25f; // 0.5 at the level's scale
        // Instantiate puts a copy under the level, so the body to watch is fetched from the
        // level's child and not from the template. The position is given in world space although
        // the parent is moved, turned and scaled.
        scene.Engine.Scene.Instantiate(stone, new Vector3(1f, 4f, 2f), Quaternion.Identity, level);
        var body = level.GetChild(0).GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(1f, 0f, 0f);

        scene.Seconds(2.5);

        var landed = body.SceneObject.Position;
        Assert.Equal(0.5f, landed.Y, 0.02f);
        // Starting at 1 with 1 unit/s, the stone would reach 3.5 in 2.5 s without losses; the
        // bound leaves room for what the landing costs. A velocity taken in the level's turned
        // frame would show up in Z instead.
        Assert.True(landed.X > 2f, $"the stone should roll on along world +X, it is at {landed}");
        Assert.Equal(2f, landed.Z, 0.05f);
        RigidbodyForceTests.AssertClose(landed, body.Position, tolerance: 1e-3f);
    }

    [Fact]
    public void Dynamic_child_of_a_dynamic_parent_keeps_its_own_pose()
    {
        using var scene = new PhysicsScene();
        var parent = scene.Ball(new Vector3(0f, 10f, 0f), "Parent", gravity: false);
        var child = new SceneObject("Child");
        child.LocalPosition = new Vector3(5f, 0f, 0f);
        var childBody = child.AddComponent<Rigidbody>();
        childBody.UseGravity = false;
        child.AddComponent<SphereCollider>();
        // Under the parent at height 10 the local offset gives the child a world start of (5, 10,
        // 0), from which its own 3 units/s lead to (5, 13, 0). Were it dragged along, its Z would
        // end near 6.
        scene.Engine.Scene.Add(child, parent.SceneObject);

        parent.Velocity = new Vector3(0f, 0f, 6f);
        childBody.Velocity = new Vector3(0f, 3f, 0f);
        scene.Seconds(1);

        // Each body goes its own way; the parent's write-back does not drag the child along.
        RigidbodyForceTests.AssertClose(new Vector3(0f, 10f, 6f), parent.SceneObject.Position, tolerance: 0.01f);
        RigidbodyForceTests.AssertClose(new Vector3(5f, 13f, 0f), child.Position, tolerance: 0.01f);
    }

    [Fact]
    public void Game_turning_a_dynamic_object_turns_its_body()
    {
        using var scene = new PhysicsScene();
        var arrow = scene.Box(new Vector3(0f, 10f, 0f), new Vector3(0.1f, 0.1f, 1f), "Arrow", gravity: false);
        // One step with the old pose comes first, so the turn below has to override a pose the
        // body already holds.
        scene.Steps(1);

        // What the launcher does with a big arrow: turn the fresh instance, then set its velocity.
        arrow.SceneObject.EulerAngles = new Vector3(-10f, 30f, 0f);
        arrow.Velocity = arrow.SceneObject.Forward * 20f;
        // Taken before the step, because the step writes the body's pose back and would otherwise
        // make the comparison check the object against itself.
        var expected = arrow.SceneObject.Rotation;
        scene.Steps(1);

        Assert.True(Quaternion.Dot(expected, arrow.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(expected, arrow.SceneObject.Rotation) > 0.9999f);
        RigidbodyForceTests.AssertClose(Vector3.Normalize(arrow.Velocity), arrow.SceneObject.Forward, tolerance: 1e-3f);
    }

    [Fact]
    public void Kinematic_template_made_dynamic_at_launch_starts_at_rest_where_its_object_is()
    {
        using var scene = new PhysicsScene();
        var template = new SceneObject("FootmanPhysic");
        var templateBody = template.AddComponent<Rigidbody>();
        templateBody.IsKinematic = true;
        template.AddComponent<CapsuleCollider>();

        // The template itself is never added to the scene, so only its copy may count as a body;
        // the checks on Scene and BodyCount below hold that.
        var soldier = scene.Engine.Scene.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var body = soldier.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        scene.Seconds(0.5);

        Assert.Null(templateBody.SceneObject.Scene);
        Assert.Equal(1, scene.Physics.BodyCount);
        // An impulse of 10 gives 10 units/s only to a body of mass 1 that was at rest, so speed
        // left over from the kinematic phase would show here.
        Assert.Equal(10f, body.Velocity.Z, 0.01f);
        Assert.True(soldier.Position.Y < 4.5f && soldier.Position.Z > 4f, $"launched soldier at {soldier.Position}");
    }

    [Fact]
    public void Dying_unit_lifted_by_a_tween_falls_from_where_it_was_lifted_to()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var unit = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, "Unit", kinematic: true);
        scene.Seconds(0.5);

        // The last lift moves the object after the step; the completion makes the body dynamic at once.
        unit.SceneObject.Position = new Vector3(0f, 1.5f, 0f);
        unit.IsKinematic = false;
        // No step has run since the switch, so the body must take the lifted pose at the moment it
        // turns dynamic. The one-unit jump must not become a velocity either, or the unit would be
        // flung upwards.
        RigidbodyForceTests.AssertClose(new Vector3(0f, 1.5f, 0f), unit.Position);
        RigidbodyForceTests.AssertClose(Vector3.Zero, unit.Velocity);

        scene.Seconds(1.5);
        Assert.Equal(0.5f, unit.SceneObject.Position.Y, 0.02f);
    }
}
