/*
 * Builds small scenes around a kinematic figure with a child limb, and checks contacts, triggers,
 * rays and overlap queries against them. The theories take the grouping as an argument and set it
 * before the figure is made, so one set of expected values serves both modes. The facts drive
 * transitions instead: switching the mode, turning the body dynamic and back, destroying
 * neighbouring figures. The figures come from the helper at the end, which leaves the limb without
 * a shape so that each test can choose its own. Poses written by a test are followed by a step
 * before anything is queried.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// A kinematic body's shapes stand in Jitter's tree as one entry (<see cref="PhysicsWorld.GroupKinematicShapes"/>);
/// what touches them, what a sweep or a ray finds, and what a sphere overlaps must not depend on it.
/// </summary>
public sealed class GroupedShapeTests
{
    /// <summary>
    /// The expected result depends on the second value alone; the first must make no difference,
    /// which is why both of its values are paired with both of the second's.
    /// </summary>
    public static TheoryData<bool, bool> GroupedAndSwept => new()
    {
        // grouped, continuous collision on the dart
        { true, true },
        { false, true },
        { true, false },
        { false, false },
    };

    /// <summary>
    /// At 120 units a second and 60 steps a second the dart moves 2 units a step, so its centre
    /// goes 0.7, 2.7, up to 8.7 and then 10.7. The plate fills z 9.95 to 10.05 and the dart reaches
    /// 0.15 either way, so no step ends with the two overlapping. Changing the start, the speed or
    /// the plate's depth can break the unswept cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupedAndSwept))]
    public void A_fast_swept_dart_stops_at_a_thin_limb_of_a_walking_figure(bool grouped, bool swept)
    {
        using var scene = new PhysicsScene();
        scene.Physics.GroupKinematicShapes = grouped;
        var (figure, limb) = Figure(scene, new Vector3(0f, 5f, 10f));
        var plate = limb.AddComponent<BoxCollider>();
        plate.Size = new Vector3(3f, 3f, 0.1f);
        var limbLog = limb.AddComponent<ContactLog>();
        var dart = scene.Box(new Vector3(0f, 5f, 0.7f), new Vector3(0.1f, 0.1f, 0.3f), "Dart", gravity: false);
        dart.ContinuousCollision = swept;
        dart.Velocity = new Vector3(0f, 0f, 120f);

        for (int i = 0; i < 20; i++)
        {
            // The figure is moved before each step so that its entry has to follow a moving body.
            // Twenty steps carry it 0.4 sideways, well inside the plate's half width of 1.5, so
            // the plate still covers the dart's line at x = 0.
            figure.SceneObject.Position += new Vector3(0.02f, 0f, 0f);
            scene.Steps(1);
        }

        if (swept)
        {
            Assert.Equal(["Dart"], limbLog.CollisionNames);
            Assert.True(dart.SceneObject.Position.Z < 10f, $"the dart should stop at the limb, it is at z = {dart.SceneObject.Position.Z}");
        }
        else
        {
            // Two steps apart it is well before and well behind the plate: without the sweep it passes.
            Assert.Empty(limbLog.CollisionNames);
            Assert.True(dart.SceneObject.Position.Z > 10f);
        }
    }

    /// <summary>
    /// Two meetings share one scene. The arrow flies 1 unit a step and reaches the limb at z = 20
    /// after about 20 of the 30 steps. The stone comes down at least half a unit a step and meets
    /// the figure within the first few.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_speed_arrow_overlaps_a_small_limb_and_a_falling_stone_knocks_the_figure(bool grouped)
    {
        using var scene = new PhysicsScene();
        scene.Physics.GroupKinematicShapes = grouped;
        var (figure, limb) = Figure(scene, new Vector3(0f, 1f, 20f));
        limb.AddComponent<SphereCollider>().Radius = 0.1f;
        var limbLog = limb.AddComponent<ContactLog>();
        var arrow = new SceneObject("Arrow") { LocalPosition = new Vector3(0f, 1f, 0f) };
        var shaft = arrow.AddComponent<CapsuleCollider>();
        shaft.Axis = CapsuleAxis.Z;
        shaft.Radius = 0.05f;
        shaft.Height = 0.9f;
        // As a trigger the shaft reports its overlap without being pushed off course, so the
        // limb's log is read through Triggers and not through CollisionNames.
        shaft.IsTrigger = true;
        var flight = arrow.AddComponent<Rigidbody>();
        flight.UseGravity = false;
        flight.ContinuousCollision = true;
        flight.Velocity = new Vector3(0f, 0f, 60f);
        scene.Engine.Scene.Add(arrow);
        var stone = scene.Ball(new Vector3(0f, 4f, 20f), "Stone", radius: 0.3f, mass: 5f);
        stone.ContinuousCollision = true;
        stone.Velocity = new Vector3(0f, -30f, 0f);
        // The stone is looked for in the figure's log, not the limb's: the limb's sphere of radius
        // 0.1 lies wholly inside the figure's own of radius 0.2, so the outer one is met first.
        var bodyLog = figure.SceneObject.AddComponent<ContactLog>();

        scene.Steps(30);

        Assert.Equal(["Arrow"], limbLog.Triggers);
        Assert.Contains("Stone", bodyLog.CollisionNames);
        Assert.True(stone.Velocity.Y > -30f, "the stone should have been stopped or turned by the figure");
    }

    /// <summary>
    /// Three spheres stand in a row along z: the near limb at 4, the figure's own at 5 and the far
    /// limb at 6. The children's offsets of -1 and 1 are added to the figure's 5.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rays_and_spheres_find_a_kinematic_figure_s_limbs_where_they_are(bool grouped)
    {
        using var scene = new PhysicsScene();
        scene.Physics.GroupKinematicShapes = grouped;
        var (figure, near) = Figure(scene, new Vector3(0f, 0f, 5f));
        near.AddComponent<SphereCollider>().Radius = 0.3f;
        var far = new SceneObject("Far") { LocalPosition = new Vector3(0f, 0f, 1f) };
        far.AddComponent<SphereCollider>().Radius = 0.3f;
        scene.Engine.Scene.Add(far, figure.SceneObject);
        near.LocalPosition = new Vector3(0f, 0f, -1f);
        scene.Steps(2);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.All, out var hit));
        Assert.Same(near, hit.Collider.SceneObject);
        // The limb's centre is at 4 and its radius is 0.3, so the ray enters it at 3.7.
        Assert.Equal(3.7f, hit.Distance, 3);
        // This ray starts in the gap between the figure's sphere, which ends at 5.2, and the far
        // limb, which begins at 5.7. A hit on anything else would mean that a shape behind the
        // start was counted.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 5.5f), Vector3.UnitZ, 100f, LayerMask.All, out var onward));
        Assert.Same(far, onward.Collider.SceneObject);
        Assert.False(scene.Physics.Raycast(new Vector3(1f, 0f, 0f), Vector3.UnitZ, 100f, LayerMask.All, out _));

        var found = new List<Collider>();
        scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1.5f, LayerMask.All, found);
        // The comparison is of sequences, so the order of the results has to be the same in both
        // modes, not just their content.
        Assert.Equal(["Figure", "Limb", "Far"], found.Select(c => c.SceneObject.Name));
        // The probe is about 0.54 from the far limb's centre, within the 0.6 of both radii, and
        // about 1.3 from the figure's centre, beyond 0.5. So there is one possible answer.
        Assert.Same(far.GetComponent<Collider>(), scene.Physics.FirstOverlapSphere(new Vector3(0f, 0.5f, 6.2f), 0.3f, LayerMask.All, _ => true));
    }

    /// <summary>
    /// The bar is 3 long and 0.1 thick. Before the turn it spans x -1.5 to 1.5 at z = 5; after a
    /// quarter turn about Y it spans z 3.5 to 6.5 at x = 0. The rays at x = 1.2 and x = 0 tell the
    /// two poses apart.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rays_and_a_stone_meet_a_limb_where_it_turned_to_not_where_it_was(bool grouped)
    {
        using var scene = new PhysicsScene();
        scene.Physics.GroupKinematicShapes = grouped;
        var (_, limb) = Figure(scene, new Vector3(0f, 0f, 5f));
        limb.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 0.1f);
        var limbLog = limb.AddComponent<ContactLog>();
        scene.Steps(2);

        // Read the limb lying across the ray's way first, so that any turn it keeps from this is stale below.
        Assert.True(scene.Physics.Raycast(new Vector3(1.2f, 0f, 0f), Vector3.UnitZ, 100f, LayerMask.All, out var across));
        Assert.Equal(4.95f, across.Distance, 3);

        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        scene.Steps(1);

        Assert.False(scene.Physics.Raycast(new Vector3(1.2f, 0f, 0f), Vector3.UnitZ, 100f, LayerMask.All, out _));
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 100f, LayerMask.All, out var along));
        Assert.Same(limb, along.Collider.SceneObject);
        Assert.Equal(3.5f, along.Distance, 3);

        // The stone falls where only the turned limb reaches.
        var stone = scene.Ball(new Vector3(0f, 1.5f, 6.2f), "Stone", radius: 0.2f);
        scene.Steps(60);
        Assert.Contains("Stone", limbLog.CollisionNames);
        // Resting on the limb puts the stone's centre near 0.25, which is 0.05 of limb plus its
        // radius of 0.2. A free fall of one second would take it below -3.
        Assert.True(stone.SceneObject.Position.Y > 0f, $"the stone should stay on the limb, it is at y = {stone.SceneObject.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_search_of_one_layer_among_many_shapes_finds_a_kinematic_figure_s_limbs(bool grouped)
    {
        // Few shapes on the searched layer among many others: the query reads that layer's group
        // and checks each shape against its place in the tree.
        using var scene = new PhysicsScene();
        scene.Physics.GroupKinematicShapes = grouped;
        for (int i = 0; i < 12; i++)
        {
            scene.Static<BoxCollider>($"Post {i}", new Vector3(i * 3f, 0f, -20f));
        }

        var (figure, limb) = Figure(scene, new Vector3(0f, 0f, 5f));
        // The figure and its limb both go on the searched layer, so the layer mask alone can't
        // leave the figure out of the results; its distance has to.
        figure.SceneObject.Layer = 3;
        limb.Layer = 3;
        limb.LocalPosition = new Vector3(0f, 1f, 0f);
        limb.AddComponent<SphereCollider>().Radius = 0.3f;
        scene.Steps(2);

        var found = new List<Collider>();
        // The limb's centre at y = 1 is 0.5 from the probe, within the 0.6 of both radii. The
        // figure's own sphere at y = 0 is 1.5 away and must be rejected although its layer
        // matches.
        scene.Physics.OverlapSphere(new Vector3(0f, 1.5f, 5f), 0.3f, LayerMask.Of(3), found);
        Assert.Equal(["Limb"], found.Select(c => c.SceneObject.Name));
        Assert.Same(limb.GetComponent<Collider>(), scene.Physics.FirstOverlapSphere(new Vector3(0f, 1f, 5.2f), 0.1f, LayerMask.Of(3), _ => true));
        Assert.Null(scene.Physics.FirstOverlapSphere(new Vector3(0f, 1f, 7f), 0.1f, LayerMask.Of(3), _ => true));
    }

    /// <summary>
    /// The plate's top is at 0.5 + 1 + 0.1 = 1.6, so a ball of radius 0.5 starts at rest on it at
    /// 2.1. The phases build on one another: rest, switch the mode, remove the plate, turn dynamic,
    /// turn kinematic.
    /// </summary>
    [Fact]
    public void A_figure_s_limbs_keep_their_contacts_across_the_switch_and_go_back_into_the_tree_when_it_turns_dynamic()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (figure, limb) = Figure(scene, new Vector3(0f, 0.5f, 0f));
        var plate = limb.AddComponent<BoxCollider>();
        plate.Size = new Vector3(2f, 0.2f, 2f);
        limb.LocalPosition = new Vector3(0f, 1f, 0f);
        var ball = scene.Ball(new Vector3(0f, 2.1f, 0f), "Ball", radius: 0.5f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var figureLog = figure.SceneObject.AddComponent<ContactLog>();
        var tree = scene.Physics.JitterWorld.DynamicTree;
        // Looks for a proxy that is itself a shape of the figure's body. The runtime body is read
        // anew at each call, and the figure must be in the world by then. A grouped figure gives
        // false, because its entry stands in for the shapes.
        bool InTree() => tree.Proxies.Any(p => p is RigidBodyShape shape && shape.RigidBody == figure.Runtime!.Body);
        scene.Seconds(1);
        Assert.Equal(["Limb"], ballLog.CollisionNames);
        Assert.False(InTree());

        // Switching the grouping over and back keeps the resting ball's contact: no new report.
        scene.Physics.GroupKinematicShapes = false;
        scene.Steps(5);
        Assert.True(InTree());
        scene.Physics.GroupKinematicShapes = true;
        scene.Steps(5);
        Assert.Equal(["Limb"], ballLog.CollisionNames);
        Assert.True(ball.SceneObject.Position.Y > 1.9f, "the ball should still rest on the limb");

        // A grouped shape that goes takes its contacts with it.
        plate.Enabled = false;
        scene.Seconds(1);
        Assert.True(ball.SceneObject.Position.Y < 1.2f, "with the limb gone the ball should fall");
        // The ball is put aside before the plate returns, so that it doesn't lie in the way when
        // the figure drops.
        ball.SceneObject.Position = new Vector3(5f, 0.5f, 0f);
        plate.Enabled = true;

        // The helper makes the figure without gravity, so turning it dynamic would not by itself
        // bring it down to the ground.
        figure.UseGravity = true;
        figure.IsKinematic = false;
        scene.Steps(1);
        Assert.True(InTree());
        scene.Seconds(2);
        Assert.Contains("Ground", figureLog.CollisionNames);

        figure.IsKinematic = true;
        scene.Steps(1);
        Assert.False(InTree());
    }

    /// <summary>
    /// Measures the two switches by themselves; the step and the ray run after the reading. The
    /// first round is left out of the sum because buffers may still grow then, and the remaining
    /// three must add up to zero bytes.
    /// </summary>
    [Fact]
    public void A_figure_that_turns_dynamic_and_kinematic_again_and_again_finds_its_limbs_each_time_and_allocates_nothing_after_the_first()
    {
        using var scene = new PhysicsScene();
        var (figure, limb) = Figure(scene, new Vector3(0f, 5f, 0f));
        limb.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        for (int i = 0; i < 5; i++)
        {
            var part = new SceneObject($"Part{i}") { LocalPosition = new Vector3(0f, -0.3f * (i + 1), 0f) };
            scene.Engine.Scene.Add(part, figure.SceneObject);
            part.AddComponent<SphereCollider>().Radius = 0.1f;
        }

        scene.Steps(1);
        long bytes = 0;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            figure.IsKinematic = false;
            figure.IsKinematic = true;
            if (round > 0)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            scene.Steps(1);
            // The ray comes down about 0.42 from the figure's axis, past its own sphere of radius
            // 0.2 and the parts of radius 0.1, but inside the box's half width of 0.5. So it finds
            // the limb.
            Assert.True(scene.Physics.Raycast(new Vector3(0.3f, 10f, 0.3f), -Vector3.UnitY, 20f, LayerMask.All, out var hit));
            Assert.Same(limb.GetComponent<Collider>(), hit.Collider);
        }

        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Walking_figures_step_on_when_others_leave_the_world()
    {
        // Each figure's entry remembers the one boxed after it in the last step; a figure that
        // leaves the world in between must not trip up the one before it.
        using var scene = new PhysicsScene();
        var figures = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var (figure, limb) = Figure(scene, new Vector3(3f * i, 1f, 0f));
            limb.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
            figures.Add(figure);
        }

        void Walk(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (var figure in figures)
                {
                    figure.SceneObject.Position += new Vector3(0f, 0f, 0.05f);
                }

                scene.Steps(1);
            }
        }

        Walk(3);
        // GetRange gives a list of its own, and the gone figures leave the shared list before the
        // next walk, which would otherwise move destroyed objects. The first and the last figure
        // remain, so index 1 below is the one that began at x = 15.
        foreach (var gone in figures.GetRange(1, 4))
        {
            scene.Engine.Scene.Destroy(gone.SceneObject);
        }

        figures.RemoveRange(1, 4);
        Walk(3);

        // The last figure still meets what falls on it.
        var stone = scene.Ball(figures[1].SceneObject.Position + new Vector3(0f, 2f, 0f), "Stone", radius: 0.3f);
        var stoneLog = stone.SceneObject.AddComponent<ContactLog>();
        scene.Seconds(1);

        Assert.Equal(0, scene.Engine.ExceptionCount);
        Assert.Equal(["Limb"], stoneLog.CollisionNames);
    }

    /// <summary>A kinematic figure with a body of its own (a small sphere) and an empty child limb to give shapes to.</summary>
    private static (Rigidbody Figure, SceneObject Limb) Figure(PhysicsScene scene, Vector3 at)
    {
        // The limb joins the scene with no offset and before it has a shape, so shapes added by a
        // test join a figure that is already in the scene.
        var figure = scene.Ball(at, "Figure", radius: 0.2f, kinematic: true, gravity: false);
        var limb = new SceneObject("Limb");
        scene.Engine.Scene.Add(limb, figure.SceneObject);
        return (figure, limb);
    }
}
