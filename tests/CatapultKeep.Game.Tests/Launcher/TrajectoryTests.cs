/*
 * These tests call SimulatePath on a Trajectory placed over a flat ground box and read back its
 * points, its line and its LastSegment. The path is stepped from the launch point and only some
 * steps are recorded. A ray then looks for ground under the end, and a hit moves the end to one
 * unit above that ground. PreviewScene builds the world. Most cases about the end point switch
 * gravity off, so that the path is a straight line that can be worked out by hand.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The preview component: its start point, its point array, the line it draws and the ground test.</summary>
public sealed class TrajectoryTests
{
    [Fact]
    public void The_preview_starts_at_the_launch_point_plus_its_unrotated_centre_of_mass_and_draws_a_narrowing_line()
    {
        using var scene = new PreviewScene();
        var launch = scene.LaunchPoint(new Vector3(2f, 6f, 1f), centreOfMass: new Vector3(0f, 0.5f, 0.25f));
        // The quarter turn shows whether the centre of mass gets rotated. Unrotated, (2, 6, 1) +
        // (0, 0.5, 0.25) gives (2, 6.5, 1.25); a turned offset would move the start along x
        // instead of z.
        launch.Rotation = Euler.ToQuaternion(0f, 90f, 0f);

        scene.Trajectory.SimulatePath(launch, new Vector3(0f, 4f, 15f), 1f, 0f);

        var points = scene.Trajectory.Segments;
        Assert.Equal(new Vector3(2f, 6.5f, 1.25f), points[0]);
        var line = scene.Trajectory.lineRenderer!;
        Assert.Equal(0.5f, line.StartWidth);
        Assert.Equal(0.01f, line.EndWidth);
        Assert.Equal(points[0], line.SceneObject.Position);
        Assert.Equal(points.ToArray(), line.Positions.ToArray());
        Assert.True(points.Length > 3);
    }

    [Fact]
    public void The_point_array_is_reused_unless_the_segment_count_changes()
    {
        using var scene = new PreviewScene();
        var launch = scene.LaunchPoint(new Vector3(0f, 6f, 0f));
        var force = new Vector3(0f, 5f, 10f);

        scene.Trajectory.SimulatePath(launch, force, 1f, 0f);
        var first = scene.Trajectory.SegmentArray;
        scene.Trajectory.SimulatePath(launch, force * 2f, 1f, 0f);
        // A different force changes the path but not the segment count, so the same array object
        // must be filled again. Only the new maxSegmentCount of 40 below calls for another array.
        Assert.Same(first, scene.Trajectory.SegmentArray);
        Assert.Equal(300, first!.Length);

        scene.Trajectory.maxSegmentCount = 40;
        scene.Trajectory.SimulatePath(launch, force, 1f, 0f);
        Assert.NotSame(first, scene.Trajectory.SegmentArray);
        Assert.Equal(40, scene.Trajectory.SegmentArray!.Length);
    }

    [Fact]
    public void A_path_ending_after_step_13_ends_one_unit_above_the_ground_under_its_last_recorded_point()
    {
        using var scene = new PreviewScene();
        scene.Gravity = Vector3.Zero;
        // 0.1 down and 0.5 along z per step: recorded are the start and steps 0 and 10.
        var launch = scene.LaunchPoint(new Vector3(0f, 2.05f, 0f));

        // The height after step n is 2.05 - 0.1 × (n + 1), which is 0.75 after step 12 and 0.65
        // after step 13, the first below the floor height of 0.7. The last recorded point is that
        // of step 10, at z = 11 × 0.5 = 5.5, so the end takes its z from there and not from step
        // 13, where z is 7.
        scene.Trajectory.SimulatePath(launch, new Vector3(0f, -6f, 30f), 1f, 0f);

        Assert.Equal(3, scene.Trajectory.Segments.Length);
        var end = scene.Trajectory.LastSegment;
        Assert.Equal(5.5f, end.Z, 4);
        Assert.Equal(1f, end.Y, 4);
    }

    /// <summary>The ray starts one unit above the end point and reaches five units down: ground up to four units under it is found.</summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(3.9f, true)]
    [InlineData(4f, true)]
    [InlineData(4.1f, false)]
    [InlineData(8f, false)]
    public void The_ground_test_finds_ground_up_to_four_units_below(float depth, bool found)
    {
        using var scene = new PreviewScene(groundTop: -depth);
        scene.Gravity = Vector3.Zero;
        var start = new Vector3(0f, 5f, 0f);
        var launch = scene.LaunchPoint(start);

        // Straight down from 5 to just above the floor height: the last recorded point is at height 0.
        scene.Trajectory.maxSegmentCount = 2;
        // A force of -300 moves the path 5 units down per step, so the single step allowed by a
        // count of 2 lands at height 0.
        scene.Trajectory.SimulatePath(launch, new Vector3(0f, -300f, 0f), 1f, 0f);

        var end = scene.Trajectory.LastSegment;
        Assert.Equal(0f, scene.Trajectory.Segments[1].Y, 4);
        // The ray runs from height 1 down to -4. Ground at -3.9 is hit and puts the end at -2.9,
        // while ground at -4.1 is missed and leaves the end at 0.
        Assert.Equal(found ? 1f - depth : 0f, end.Y, 4);
    }

    [Fact]
    public void The_ground_test_sees_only_the_masked_layers_and_no_triggers()
    {
        using var scene = new PreviewScene(groundTop: -2f, groundLayer: "Water");
        scene.Gravity = Vector3.Zero;
        var launch = scene.LaunchPoint(new Vector3(0f, 5f, 0f));
        // Two surfaces lie within reach and both must be ignored: the ground at -2 is on an
        // unmasked layer, and this zone is on the masked layer but is a trigger. A hit would move
        // the end to -1 or to 0.1, so an end still at 0 proves that neither counted.
        var zone = scene.AddBox("Zone", new Vector3(0f, -1f, 0f), new Vector3(10f, 0.2f, 10f), "Ground");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Trajectory.maxSegmentCount = 2;

        scene.Trajectory.SimulatePath(launch, new Vector3(0f, -300f, 0f), 1f, 0f);

        Assert.Equal(0f, scene.Trajectory.LastSegment.Y, 4);
    }

    [Fact]
    public void A_start_at_the_floor_height_draws_one_point_and_tests_the_ground_under_the_previous_end()
    {
        using var scene = new PreviewScene();
        // The end of an earlier path is planted here. A start at 0.7 records no further point, so
        // the ray goes down from this old end and finds the ground at 0, which gives (10, 1, 10)
        // and not a point near the launch.
        scene.Trajectory.LastSegment = new Vector3(10f, 3f, 10f);
        var launch = scene.LaunchPoint(new Vector3(0f, 0.7f, 0f));

        scene.Trajectory.SimulatePath(launch, new Vector3(0f, 5f, 5f), 1f, 0f);

        Assert.Equal(1, scene.Trajectory.lineRenderer!.PositionCount);
        Assert.Equal(new Vector3(10f, 1f, 10f), scene.Trajectory.LastSegment);
    }

    /// <summary>
    /// The start point is drawn whatever the count says, so zero and negative counts must not reach
    /// the array as its size.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_segment_count_below_two_draws_the_start_alone(int maxSegmentCount)
    {
        using var scene = new PreviewScene();
        scene.Trajectory.maxSegmentCount = maxSegmentCount;
        var launch = scene.LaunchPoint(new Vector3(0f, 6f, 0f));

        scene.Trajectory.SimulatePath(launch, new Vector3(0f, 5f, 5f), 1f, 0f);

        Assert.Equal(1, scene.Trajectory.lineRenderer!.PositionCount);
        Assert.Equal(new Vector3(0f, 6f, 0f), scene.Trajectory.lineRenderer.GetPosition(0));
    }

    [Fact]
    public void Enabled_shows_and_hides_the_line_not_the_component()
    {
        using var scene = new PreviewScene();

        scene.Trajectory.Enabled = true;
        Assert.True(scene.Trajectory.lineRenderer!.Enabled);
        scene.Trajectory.Enabled = false;
        Assert.False(scene.Trajectory.lineRenderer.Enabled);
        // Trajectory has an Enabled of its own that hides the one of Component. The cast reaches
        // the base property, which must stay true while the line is switched off.
        Assert.True(((Component)scene.Trajectory).Enabled);
    }

    /// <summary>A trajectory with its line over a flat static ground.</summary>
    private sealed class PreviewScene : IDisposable
    {
        private readonly GameFixture _game = new();

        public PreviewScene(float groundTop = 0f, string groundLayer = "Ground")
        {
            // The box is one unit thick, so its centre lies half a unit below the wanted top.
            AddBox("Ground", new Vector3(0f, groundTop - 0.5f, 0f), new Vector3(400f, 1f, 400f), groundLayer);
            var line = new SceneObject("Trajectory");
            var renderer = line.AddComponent<LineRenderer>();
            Trajectory = line.AddComponent<Trajectory>();
            Trajectory.lineRenderer = renderer;
            // The mask stays on the "Ground" layer whatever layer the box was given, which is how
            // a test makes the ground invisible to the ray.
            Trajectory._mask = LayerMask.Of(_game.Engine.Layers["Ground"]);
            _game.Engine.Scene.Add(line);
        }

        public Trajectory Trajectory { get; }

        public Vector3 Gravity
        {
            set => _game.Engine.GetSystem<PhysicsWorld>().Gravity = value;
        }

        public SceneObject LaunchPoint(Vector3 position, Vector3? centreOfMass = null)
        {
            var launch = new SceneObject("BulletPosition") { LocalPosition = position };
            var body = launch.AddComponent<Rigidbody>();
            // A kinematic body is not moved by gravity, so the launch point stays where the test
            // put it.
            body.IsKinematic = true;
            body.CenterOfMass = centreOfMass ?? Vector3.Zero;
            return _game.Engine.Scene.Add(launch);
        }

        public SceneObject AddBox(string name, Vector3 position, Vector3 size, string layer)
        {
            var box = new SceneObject(name) { LocalPosition = position, Layer = _game.Engine.Layers[layer] };
            box.AddComponent<BoxCollider>().Size = size;
            return _game.Engine.Scene.Add(box);
        }

        public void Dispose() => _game.Dispose();
    }
}
