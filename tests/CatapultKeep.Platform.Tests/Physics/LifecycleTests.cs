/*
 * Checks how bodies and shapes enter, leave and change owner in the physics world as objects are
 * activated, reparented, copied and destroyed. Tests change the scene graph, usually step once so
 * that the world catches up, and then compare body and shape counts, a shape's attached body or a
 * ray's hit. Trees are put together either before they enter the scene or piece by piece inside
 * it, so both ways in are covered. The last test compares two runs of one pile to hold the
 * simulation to repeatable results.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class LifecycleTests
{
    [Fact]
    public void World_reads_its_gravity_and_step()
    {
        using var scene = new PhysicsScene();

        Assert.Equal(new Vector3(0f, -9.81f, 0f), scene.Physics.Gravity);
        Assert.Equal(1f / 60f, scene.Physics.StepSeconds);
        Assert.Same(scene.Physics, scene.Engine.GetSystem<PhysicsWorld>());
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_and_shapes_out_and_activating_brings_them_back()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        scene.Steps(1);
        // The ground has no Rigidbody, yet it counts as a body here: a shape without one gets a
        // static holder.
        Assert.Equal((2, 2), (scene.Physics.BodyCount, scene.Physics.ShapeCount));

        ball.SceneObject.SetActive(false);
        // No step lies between the deactivation and this check, so the removal has to happen
        // within SetActive itself.
        Assert.Equal((1, 1), (scene.Physics.BodyCount, scene.Physics.ShapeCount));
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, LayerMask.All, out var hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
        scene.Seconds(1);
        Assert.Equal(5f, ball.SceneObject.Position.Y);

        // Moved while inactive, the ball must come back at the new place. From 2 it falls and
        // rests at 0.5, its radius above the ground.
        ball.SceneObject.Position = new Vector3(0f, 2f, 0f);
        ball.SceneObject.SetActive(true);
        scene.Seconds(2);
        Assert.Equal((2, 2), (scene.Physics.BodyCount, scene.Physics.ShapeCount));
        Assert.Equal(0.5f, ball.SceneObject.Position.Y, 0.02f);
    }

    [Fact]
    public void Shapes_on_children_belong_to_the_nearest_body_above_them()
    {
        using var scene = new PhysicsScene();
        var root = new SceneObject("Unit");
        root.AddComponent<SphereCollider>(); // before the body on purpose: it is moved onto the body
        var rootBody = root.AddComponent<Rigidbody>();
        var arm = new SceneObject("Arm");
        var armShape = arm.AddComponent<BoxCollider>();
        var hand = new SceneObject("Hand");
        var handShape = hand.AddComponent<SphereCollider>();
        var pelvis = new SceneObject("Pelvis");
        var pelvisBody = pelvis.AddComponent<Rigidbody>();
        var pelvisShape = pelvis.AddComponent<BoxCollider>();
        // The tree is root over arm over hand, with the pelvis beside the arm. The hand has to
        // look past the arm, which has no body, while the pelvis stops at its own.
        arm.AttachChildRaw(hand);
        root.AttachChildRaw(arm);
        root.AttachChildRaw(pelvis);
        scene.Engine.Scene.Add(root);
        scene.Steps(1);

        Assert.Same(rootBody, root.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Same(rootBody, armShape.AttachedRigidbody);
        Assert.Same(rootBody, handShape.AttachedRigidbody);
        Assert.Same(pelvisBody, pelvisShape.AttachedRigidbody);
        Assert.Equal(2, scene.Physics.BodyCount);

        // Without its body the shapes turn static; with it back they rejoin it.
        rootBody.Enabled = false;
        scene.Steps(1);
        Assert.Null(armShape.AttachedRigidbody);
        Assert.Same(pelvisBody, pelvisShape.AttachedRigidbody);
        Assert.Equal(4, scene.Physics.BodyCount); // three static holders and the pelvis
        rootBody.Enabled = true;
        scene.Steps(1);
        Assert.Same(rootBody, armShape.AttachedRigidbody);
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void Static_shape_put_under_a_body_joins_it()
    {
        using var scene = new PhysicsScene();
        var body = scene.Ball(new Vector3(0f, 5f, 0f), gravity: false);
        var plank = scene.Static<BoxCollider>("Plank", new Vector3(3f, 5f, 0f));
        scene.Steps(1);
        Assert.Null(plank.AttachedRigidbody);

        // The plank keeps its world place when it is reparented, so its offset from the ball is 3
        // along x. One second at 3 units a second then takes it to (3, 5, 3), which it reaches
        // only if it rides on the body.
        plank.SceneObject.SetParent(body.SceneObject);
        body.Velocity = new Vector3(0f, 0f, 3f);
        scene.Seconds(1);

        Assert.Same(body, plank.AttachedRigidbody);
        RigidbodyForceTests.AssertClose(new Vector3(3f, 5f, 3f), plank.SceneObject.Position, tolerance: 0.01f);
    }

    /// <summary>
    /// The nearest body above a shape is looked up again only when the hierarchy or the bodies
    /// change: a hand moved under the pelvis (a body of its own inside the same unit) must leave
    /// the root's body for the pelvis's, though the root is still above it, and steps in which
    /// nothing but poses changed must keep it there. Moving the arm that holds the hand instead
    /// must do the same: the change is to the line of ancestors of everything below the arm.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Child_shape_moved_under_another_body_inside_its_tree_goes_to_that_body(bool movesTheArm)
    {
        using var scene = new PhysicsScene();
        var root = scene.Box(new Vector3(0f, 5f, 0f), Vector3.One, "Unit", kinematic: true);
        var pelvis = new SceneObject("Pelvis") { LocalPosition = new Vector3(0f, -1f, 0f) };
        var pelvisBody = pelvis.AddComponent<Rigidbody>();
        pelvisBody.IsKinematic = true;
        pelvis.AddComponent<SphereCollider>().Radius = 0.2f;
        var arm = new SceneObject("Arm") { LocalPosition = new Vector3(1f, 0f, 0f) };
        var hand = new SceneObject("Hand") { LocalPosition = new Vector3(0.5f, 0f, 0f) };
        var handShape = hand.AddComponent<SphereCollider>();
        handShape.Radius = 0.1f;
        scene.Engine.Scene.Add(pelvis, root.SceneObject);
        scene.Engine.Scene.Add(arm, root.SceneObject);
        scene.Engine.Scene.Add(hand, arm);
        scene.Steps(1);
        Assert.Same(root, handShape.AttachedRigidbody);

        var moved = movesTheArm ? arm : hand;
        // Without keeping the world pose, the moved object's local pose is reused under the
        // pelvis. The parent and the world place change in one go.
        moved.SetParent(pelvis, keepWorldPose: false);
        scene.Steps(1);
        Assert.Same(pelvisBody, handShape.AttachedRigidbody);

        for (int i = 0; i < 3; i++)
        {
            // These steps change rotation and position but no parent, so the owner found after the
            // move has to last.
            hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * (i + 1));
            moved.LocalPosition += new Vector3(0f, 0.1f, 0f);
            scene.Steps(1);
            Assert.Same(pelvisBody, handShape.AttachedRigidbody);
        }
    }

    [Fact]
    public void Moving_a_child_shape_moves_it_on_its_body()
    {
        using var scene = new PhysicsScene();
        var root = scene.Box(new Vector3(0f, 5f, 0f), Vector3.One, "Unit", kinematic: true);
        var shield = new SceneObject("Shield");
        shield.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        scene.Engine.Scene.Add(shield, root.SceneObject);
        var mask = LayerMask.All;

        shield.LocalPosition = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        // The unit's own box ends at x = 0.5, so a ray at x = 3 can hit the shield only at its
        // moved place. The hit names the child as its object and the root as its body.
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 5f, -5f), Vector3.UnitZ, 10f, mask, out var hit));
        Assert.Equal("Shield", hit.SceneObject.Name);
        Assert.Same(root, hit.Rigidbody);
    }

    /// <summary>
    /// The template never enters the scene, so it must have no runtime body. The second copy is
    /// taken from the first, which is already live, and must not share its body.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own_and_the_template_none()
    {
        using var scene = new PhysicsScene();
        var template = new SceneObject("Stone");
        template.AddComponent<Rigidbody>().Mass = 3f;
        template.AddComponent<SphereCollider>().Radius = 0.3f;

        var a = scene.Engine.Scene.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var b = scene.Engine.Scene.Instantiate(a, new Vector3(4f, 5f, 0f), Quaternion.Identity);
        // An impulse of 6 on a mass of 3 gives a velocity of 2 along z. The other copy must stay
        // at 0, and gravity doesn't disturb this axis.
        a.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
        scene.Steps(1);

        Assert.Equal((2, 2), (scene.Physics.BodyCount, scene.Physics.ShapeCount));
        Assert.Null(template.GetComponent<Rigidbody>()!.AttachedWorldBody());
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(2f, a.GetComponent<Rigidbody>()!.Velocity.Z, 1e-3f);
        Assert.Equal(0f, b.GetComponent<Rigidbody>()!.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void Destroying_a_level_empties_the_world()
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.Scene.CreateObject("Level");
        scene.Engine.Scene.Add(NewGround(), level);
        for (int i = 0; i < 5; i++)
        {
            var ball = new SceneObject($"Ball{i}");
            ball.LocalPosition = new Vector3(i, 2f, 0f);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>();
            scene.Engine.Scene.Add(ball, level);
        }

        // A second of simulation lets the balls land, so the level is destroyed while contacts
        // exist and not just fresh bodies.
        scene.Seconds(1);
        scene.Engine.Scene.Destroy(level);
        scene.Steps(1);

        Assert.Equal((0, 0), (scene.Physics.BodyCount, scene.Physics.ShapeCount));
        Assert.Equal(0, scene.Physics.Reports.TriggerPairCount);
    }

    [Fact]
    public void Same_scene_gives_the_same_motion_on_every_run()
    {
        Assert.Equal(Pile(), Pile());
    }

    /// <summary>
    /// Runs a pile in a new scene and writes the final poses as text. The R format keeps enough
    /// digits to restore each float, so a difference in the last bit between two runs changes the
    /// string.
    /// </summary>
    private static string Pile()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The integer division puts five bodies in each row along z. For example, body 7 starts at
        // x 0.8, y 5.9 and z 0.3. The rising heights make the bodies land one after another and
        // collide on the way.
        var bodies = scene.SpinningPile(25, i => new Vector3((i % 5) * 0.4f, 1f + (i * 0.7f), (i / 5) * 0.3f), 0.5f, new Vector3(0.6f, 0.4f, 0.8f));

        scene.Seconds(4);
        return string.Join(";", bodies.Select(b => $"{b.SceneObject.Position.X:R},{b.SceneObject.Position.Y:R},{b.SceneObject.Position.Z:R},{b.SceneObject.Rotation.W:R}"));
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, which puts its top at y = 0. It is returned outside
    /// the scene so that the caller can hang it under the level and have it destroyed with it.
    /// </summary>
    private static SceneObject NewGround()
    {
        var ground = new SceneObject("Ground");
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }
}

/// <summary>
/// Lets a test ask whether a Rigidbody has a runtime counterpart in the world, where null means it
/// has none.
/// </summary>
internal static class RigidbodyTestExtensions
{
    public static object? AttachedWorldBody(this Rigidbody body) => body.Runtime;
}
