/*
 * Checks which contacts the physics world reports, to whom and how often, and when a contact ends.
 * Most tests put a ContactLog on one or both parties, let a ball fall or fly for a fixed time and
 * then compare the names heard with the motion that resulted. Others change layers, shapes or
 * handlers while contacts exist, to show that the world follows at once. The small components at
 * the end act inside the handlers: one starts a task, one removes its own shape and one throws.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Trigger_reports_entry_once_to_both_parties_and_lets_the_body_fall_through()
    {
        using var scene = new PhysicsScene();
        var groundLog = scene.Ground().AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 2f, 0f), trigger: true);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.Seconds(1.5);

        Assert.Equal(["Ground"], ballLog.Triggers);
        Assert.Equal(["Ball"], groundLog.Triggers);
        Assert.Empty(ballLog.Collisions);
        Assert.Empty(groundLog.Collisions);

        // No response: after 1.5 s of free fall from 2 m the ball is far below the 1 m thick ground.
        Assert.True(ball.SceneObject.Position.Y < -5f, $"the trigger ball should fall through, it is at {ball.SceneObject.Position.Y}");
    }

    [Fact]
    public void Static_trigger_zone_reports_a_solid_body_passing_through_without_slowing_it()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Static<BoxCollider>("Zone", new Vector3(0f, 0f, 0f));
        zone.Size = new Vector3(4f, 1f, 4f);
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 3f, 0f));
        // A twin dropped from the same height outside the zone, which reaches only 2 units from
        // its centre. Comparing the two balls cancels out gravity and the integration error, so
        // the tolerance can be tiny.
        var freeFall = scene.Ball(new Vector3(10f, 3f, 0f), "FreeFall");

        scene.Seconds(1);

        Assert.Equal(["Ball"], zoneLog.Triggers);
        Assert.Equal(freeFall.Velocity.Y, ball.Velocity.Y, 1e-4f);
        Assert.Equal(freeFall.SceneObject.Position.Y, ball.SceneObject.Position.Y, 1e-4f);
    }

    [Fact]
    public void Solid_shapes_report_collision_entry_once_and_the_body_comes_to_rest()
    {
        using var scene = new PhysicsScene();
        var groundLog = scene.Ground().AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 1.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.Seconds(3);

        // One name after three seconds means that resting on the ground is not reported as entry
        // again and again.
        Assert.Equal(["Ground"], ballLog.CollisionNames);
        Assert.Equal(["Ball"], groundLog.CollisionNames);
        Assert.Empty(ballLog.Triggers);
        Assert.Equal(0.5f, ball.SceneObject.Position.Y, 0.02f);
    }

    [Fact]
    public void Collision_tells_where_the_touch_began_and_how_fast_the_parties_met()
    {
        using var scene = new PhysicsScene();
        var groundLog = scene.Ground().AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(2f, 3f, -1f));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.Seconds(2);

        var hit = Assert.Single(ballLog.Collisions);
        // The ground's top is at height 0, so the touch lies straight below the ball's centre and
        // not at the centre itself.
        RigidbodyForceTests.AssertClose(new Vector3(2f, 0f, -1f), hit.Point, tolerance: 0.05f);
        // Rigidbody is the other party's body: the static ground has none, while the ground's own
        // report names the ball.
        Assert.Null(hit.Rigidbody);
        // The velocity is the other party's minus the listener's, so a falling ball sees the
        // ground come up with a positive Y. Falling 2.5 units to the touch gives about 7 units/s,
        // well above the bound; the ground gets the same vector negated.
        Assert.True(hit.RelativeVelocity.Y > 5f, $"the ground rushes up at the ball: {hit.RelativeVelocity}");
        var mirror = Assert.Single(groundLog.Collisions);
        Assert.Same(ball, mirror.Rigidbody);
        RigidbodyForceTests.AssertClose(-hit.RelativeVelocity, mirror.RelativeVelocity);
    }

    [Fact]
    public void Shape_on_a_child_reports_to_the_child_and_to_the_body_object()
    {
        using var scene = new PhysicsScene();
        var groundLog = scene.Ground().AddComponent<ContactLog>();
        var root = new SceneObject("Soldier");
        root.LocalPosition = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var foot = new SceneObject("Foot");
        foot.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
        var footLog = foot.AddComponent<ContactLog>();
        // The foot is attached before the root joins the scene, so body and shape enter together
        // and the shape finds its body in the parent.
        root.AttachChildRaw(foot);
        scene.Engine.Scene.Add(root);

        scene.Seconds(2);

        Assert.Same(body, foot.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(["Ground"], footLog.CollisionNames);
        Assert.Equal(["Ground"], rootLog.CollisionNames);
        // The ground hears the name of the object that carries the shape, not of the one that
        // carries the body.
        Assert.Equal(["Foot"], groundLog.CollisionNames);
        // The foot box is 0.2 high, so its centre rests 0.1 above the ground; the child's shape is
        // what holds the body up.
        Assert.Equal(0.1f, foot.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layer_pair_switched_off_never_touches(bool trigger)
    {
        using var scene = new PhysicsScene();
        int balls = scene.Engine.Layers.Define("Balls");
        int floor = scene.Engine.Layers.Define("Floor");
        scene.Physics.SetLayerCollision("Balls", "Floor", false);
        var groundLog = scene.Ground(layer: floor).AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), trigger: trigger, layer: balls);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.Seconds(1.5);

        // Only the named pair is switched off: balls still collide with balls.
        Assert.False(scene.Physics.GetLayerCollision(balls, floor));
        Assert.True(scene.Physics.GetLayerCollision(balls, balls));
        Assert.Empty(ballLog.Triggers);
        Assert.Empty(ballLog.Collisions);
        Assert.Empty(groundLog.Triggers);
        Assert.Empty(groundLog.Collisions);
        Assert.True(ball.SceneObject.Position.Y < -5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_shapes_part_when_their_layers_stop_colliding(bool byMovingTheBall)
    {
        using var scene = new PhysicsScene();
        int dead = scene.Engine.Layers.Define("Dead");
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f));
        scene.Seconds(1);
        Assert.Equal(0.5f, ball.SceneObject.Position.Y, 0.02f);

        // Both branches end a contact that already exists, which is more than refusing new ones.
        // In the first the pair is off beforehand and the ball changes layer; in the second the
        // layers stay and the pair itself is switched.
        if (byMovingTheBall)
        {
            scene.Physics.SetLayerCollision(dead, 0, false);
            ball.SceneObject.Layer = dead;
        }
        else
        {
            scene.Physics.SetLayerCollision(0, 0, false);
        }

        scene.Seconds(1);

        Assert.True(ball.SceneObject.Position.Y < -1f, $"the ball should drop through, it is at {ball.SceneObject.Position.Y}");
    }

    [Fact]
    public void Removing_a_shape_ends_its_contacts()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var zone = scene.Static<SphereCollider>("Zone", new Vector3(0f, 0.5f, 0f));
        zone.Radius = 2f;
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 0.6f, 0f));
        var ballShape = ball.SceneObject.GetComponent<SphereCollider>()!;
        scene.Seconds(1);
        Assert.Equal(["Ball"], zoneLog.Triggers);

        // The ball's shape leaves and comes back while still inside: a fresh entry, so the old one had ended.
        ballShape.Enabled = false;
        // The steps let the world notice the missing shape before it returns. In two steps the
        // ball falls only a few millimetres, so it is still deep inside the zone of radius 2 and
        // the second entry cannot come from leaving and returning.
        scene.Steps(2);
        ballShape.Enabled = true;
        scene.Steps(2);
        Assert.Equal(["Ball", "Ball"], zoneLog.Triggers);

        // The ground's shape goes: the ball resting on it falls.
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Seconds(1);
        Assert.True(ball.SceneObject.Position.Y < -1f);
    }

    [Fact]
    public void Destroyed_shape_leaves_the_world_before_the_end_of_the_frame()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Static<BoxCollider>("Wall", new Vector3(5f, 0f, 0f));
        // The hit proves that the ray finds the wall, so the miss after Destroy means something.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.All, out _));
        int shapes = scene.Physics.ShapeCount;

        scene.Engine.Scene.Destroy(wall);

        // Still there until the frame ends, but gone from the physics world already.
        Assert.True(wall.IsAlive);
        Assert.Equal(shapes - 1, scene.Physics.ShapeCount);
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, LayerMask.All, out _));
    }

    [Fact]
    public void Handler_that_removes_its_shape_gets_no_further_report_from_the_same_step()
    {
        // An arrow meets two body parts in one step; it sticks in the first and must not hit twice.
        using var scene = new PhysicsScene();
        // The two boxes mirror each other about the arrow's path, with a gap of 0.1 between them
        // and front faces at 0.75. An arrow of radius 0.4 therefore reaches both in the same step.
        var left = scene.Static<BoxCollider>("Left", new Vector3(-0.3f, 0f, 1f));
        left.Size = new Vector3(0.5f, 1f, 0.5f);
        var right = scene.Static<BoxCollider>("Right", new Vector3(0.3f, 0f, 1f));
        right.Size = new Vector3(0.5f, 1f, 0.5f);
        var arrow = scene.Ball(Vector3.Zero, "Arrow", radius: 0.4f, trigger: true, gravity: false);
        var sticker = arrow.SceneObject.AddComponent<StickOnFirstTouch>();
        arrow.Velocity = new Vector3(0f, 0f, 6f);

        scene.Seconds(0.5);

        var touched = Assert.Single(sticker.Touched);
        // Either box may be the first; what matters is that only one is heard.
        Assert.Contains(touched, new[] { "Left", "Right" });
        Assert.Null(arrow.SceneObject.GetComponent<SphereCollider>());
    }

    [Fact]
    public void Exception_in_one_handler_leaves_the_other_party_reported()
    {
        using var scene = new PhysicsScene();
        var groundLog = scene.Ground().AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        // Added before the log on the same object, so the throw must stop neither the next
        // component of the ball nor the ground from getting its report.
        ball.SceneObject.AddComponent<ThrowsOnContact>();
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.Seconds(1);

        // The exception is counted by the engine and does not escape from the step.
        Assert.Equal(1, scene.Engine.ExceptionCount);
        Assert.Equal(["Ground"], ballLog.CollisionNames);
        Assert.Equal(["Ball"], groundLog.CollisionNames);
    }

    [Fact]
    public void Handler_can_hand_the_contact_to_a_task_that_waits_for_the_body_to_settle()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var stone = scene.Ball(new Vector3(0f, 1f, 0f), "Stone");
        stone.Velocity = new Vector3(4f, 0f, 0f);
        stone.Drag = 1f; // a sphere rolls on and on without it
        stone.AngularDrag = 1f;
        var settle = stone.SceneObject.AddComponent<DestroyWhenSettled>();

        scene.Seconds(8);

        // A bounce may cause more than one hit, so only the lower bound is fixed.
        Assert.True(settle.Hits >= 1);
        Assert.False(stone.SceneObject.IsAlive, "the stone should be removed once it has nearly stopped");
    }

    private sealed class DestroyWhenSettled : Component
    {
        public int Hits { get; private set; }

        protected override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            StartTask("Settle", Settle());
        }

        private IEnumerator<Wait> Settle()
        {
            var body = GetComponent<Rigidbody>()!;
            // The stone lands with up to 4 units/s along x, so the condition does not hold at the
            // touch; the task sleeps until drag has slowed the body below 0.2.
            yield return Wait.Until(() => body.Velocity.Length() < 0.2f);
            Destroy(SceneObject);
        }
    }

    private sealed class StickOnFirstTouch : Component
    {
        public List<string> Touched { get; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            Touched.Add(other.SceneObject.Name);
            var body = GetComponent<Rigidbody>()!;
            // Both changes happen while the step's reports are still being handed out. The
            // destroyed shape leaves the physics world at once, so a second report from the same
            // step would concern a shape that is gone.
            body.IsKinematic = true;
            Destroy(GetComponent<SphereCollider>());
        }
    }

    private sealed class ThrowsOnContact : Component
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
