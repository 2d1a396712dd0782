using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Along +X from the origin: a trigger at 1, a box on "Near" at 3, a body on "Far" at 6, a box on "Near" at 9 (all 1 wide).</summary>
    private static PhysicsScene Corridor(out Rigidbody farBody)
    {
        var scene = new PhysicsScene();
        int near = scene.Engine.Layers.Define("Near");
        int far = scene.Engine.Layers.Define("Far");
        scene.Static<BoxCollider>("Mist", new Vector3(1f, 0f, 0f), near).IsTrigger = true;
        scene.Static<BoxCollider>("NearWall", new Vector3(3f, 0f, 0f), near);
        farBody = scene.Box(new Vector3(6f, 0f, 0f), Vector3.One, "FarCrate", kinematic: true);
        farBody.SceneObject.Layer = far;
        scene.Static<BoxCollider>("BackWall", new Vector3(9f, 0f, 0f), near);
        return scene;
    }

    public static TheoryData<string, float, bool, string?, float> Rays => new()
    {
        // mask, reach, triggers count, expected object, expected distance
        { "Near,Far", 20f, true, "Mist", 0.5f },
        { "Near,Far", 20f, false, "NearWall", 2.5f },
        { "Far", 20f, true, "FarCrate", 5.5f },
        { "Near", 20f, false, "NearWall", 2.5f },
        { "Near,Far", 2f, false, null, 0f },
        { "", 20f, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_stops_at_the_first_hit_in_its_mask(string mask, float reach, bool triggers, string? expected, float distance)
    {
        using var scene = Corridor(out _);
        var layers = mask.Length == 0 ? LayerMask.None : scene.Engine.Layers.Mask(mask.Split(','));

        bool hit = scene.Physics.Raycast(new Vector3(0f, 0.1f, 0.2f), new Vector3(2f, 0f, 0f), reach, layers, out var result, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null)
        {
            return;
        }

        Assert.Equal(expected, result.SceneObject.Name);
        Assert.Equal(distance, result.Distance, 1e-3f);
        RigidbodyForceTests.AssertClose(new Vector3(distance, 0.1f, 0.2f), result.Point);
        RigidbodyForceTests.AssertClose(-Vector3.UnitX, result.Normal);
        Assert.Same(result.SceneObject.GetComponent<Collider>(), result.Collider);
    }

    [Fact]
    public void Ray_reports_the_body_of_the_shape_it_hits()
    {
        using var scene = Corridor(out var farBody);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, scene.Engine.Layers.Mask("Far"), out var hit));
        Assert.Same(farBody, hit.Rigidbody);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, scene.Engine.Layers.Mask("Near"), out hit, includeTriggers: false));
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Ray_starting_inside_a_shape_finds_the_next_one()
    {
        using var scene = Corridor(out _);

        Assert.True(scene.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, 20f, LayerMask.All, out var hit));
        Assert.Equal("FarCrate", hit.SceneObject.Name);
    }

    [Fact]
    public void Ground_ray_from_above_finds_the_ground_height()
    {
        // The stand-up ray: from 10 above the unit, straight down, 15 long, ground layers only.
        using var scene = new PhysicsScene();
        int ground = scene.Engine.Layers.Define("Ground");
        scene.Ground(top: 1.25f, layer: ground);
        scene.Ball(new Vector3(0f, 3f, 0f), kinematic: true);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 13f, 0f), -Vector3.UnitY, 15f, LayerMask.Of(ground), out var hit));
        Assert.Equal(1.25f, hit.Point.Y, 1e-3f);
        RigidbodyForceTests.AssertClose(Vector3.UnitY, hit.Normal);
    }

    /// <summary>Units scattered round the origin, made in a fixed order but placed far from that order.</summary>
    private static List<string> Search(int seed, int searches)
    {
        using var scene = new PhysicsScene(seed);
        int units = scene.Engine.Layers.Define("Units");
        var random = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var place = new Vector3((float)((random.NextDouble() * 30) - 15), 0.5f, (float)((random.NextDouble() * 30) - 15));
            var unit = scene.Ball(place, $"Unit{i}", kinematic: true, layer: i % 5 == 0 ? 0 : units);
            unit.SceneObject.Tag = i % 2 == 0 ? "Enemy" : "Friend";
        }

        scene.Seconds(0.5);
        var found = new List<string>();
        var results = new List<Collider>();
        for (int s = 0; s < searches; s++)
        {
            scene.Physics.OverlapSphere(Vector3.Zero, 9f, LayerMask.Of(units), results);
            found.Add(string.Join(",", results.Select(r => r.SceneObject.Name)));
        }

        return found;
    }

    [Fact]
    public void Overlap_returns_the_same_hits_in_the_same_order_on_every_run()
    {
        var first = Search(seed: 1, searches: 3);
        var second = Search(seed: 2, searches: 1);

        Assert.NotEqual(string.Empty, first[0]);
        Assert.All(first, f => Assert.Equal(first[0], f));
        Assert.Equal(first[0], second[0]);

        // Creation order, not distance order.
        var numbers = first[0].Split(',').Select(n => int.Parse(n["Unit".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.Order(), numbers);
        Assert.DoesNotContain(numbers, n => n % 5 == 0);
    }

    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.55f, true)]
    public void Overlap_takes_shapes_that_touch_the_sphere(float radius, bool found)
    {
        using var scene = new PhysicsScene();
        // A box whose nearest face is 1 from the centre, reached by a corner-free straight line.
        scene.Static<BoxCollider>("Crate", new Vector3(1.5f, 0f, 0f));
        scene.Static<SphereCollider>("Far", new Vector3(0f, 0f, 5f));
        var results = new List<Collider>();

        int count = scene.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0f), radius, LayerMask.All, results);

        Assert.Equal(found ? 1 : 0, count);
        Assert.Equal(count, results.Count);
    }

    public enum Figure
    {
        TurnedBox,
        BoxCorner,
        CapsuleTip,
        CapsuleSide,
        LyingCapsule,
        SphereOnChildOfBody,
    }

    /// <summary>
    /// Each figure is met by a sphere just short of it and one just over: the test is exact in
    /// the shape's own frame (turns, capsule axes and a body's centre of mass included), not a
    /// box around it.
    /// </summary>
    [Theory]
    [InlineData(Figure.TurnedBox, 0.45f, false)]
    [InlineData(Figure.TurnedBox, 0.55f, true)]
    [InlineData(Figure.BoxCorner, 0.82f, false)]
    [InlineData(Figure.BoxCorner, 0.92f, true)]
    [InlineData(Figure.CapsuleTip, 0.45f, false)]
    [InlineData(Figure.CapsuleTip, 0.55f, true)]
    [InlineData(Figure.CapsuleSide, 0.5f, false)]
    [InlineData(Figure.CapsuleSide, 0.6f, true)]
    [InlineData(Figure.LyingCapsule, 0.45f, false)]
    [InlineData(Figure.LyingCapsule, 0.55f, true)]
    [InlineData(Figure.SphereOnChildOfBody, 0.45f, false)]
    [InlineData(Figure.SphereOnChildOfBody, 0.55f, true)]
    public void Overlap_is_exact_for_every_kind_of_shape(Figure figure, float radius, bool found)
    {
        using var scene = new PhysicsScene();
        Vector3 centre;
        switch (figure)
        {
            case Figure.TurnedBox:
                // A unit cube turned 45 degrees about Y puts an edge 0.707 out along X.
                scene.Static<BoxCollider>("Shape", Vector3.Zero).SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                centre = new Vector3(0.7071f + 0.5f, 0f, 0f);
                break;
            case Figure.BoxCorner:
                // The corner (0.5, 0.5, 0.5) is 0.866 from (1, 1, 1), though the box around the sphere reaches the cube.
                scene.Static<BoxCollider>("Shape", Vector3.Zero);
                centre = Vector3.One;
                break;
            case Figure.CapsuleTip:
            case Figure.CapsuleSide:
            {
                var capsule = scene.Static<CapsuleCollider>("Shape", Vector3.Zero);
                capsule.Radius = 0.25f;
                capsule.Height = 2f;
                centre = figure == Figure.CapsuleTip ? new Vector3(0f, 1.5f, 0f) : new Vector3(0.8f, 0.3f, 0f);
                break;
            }

            case Figure.LyingCapsule:
            {
                var capsule = scene.Static<CapsuleCollider>("Shape", Vector3.Zero);
                capsule.Radius = 0.25f;
                capsule.Height = 2f;
                capsule.Axis = CapsuleAxis.X;
                centre = new Vector3(1.5f, 0f, 0f);
                break;
            }

            default:
            {
                // The body's centre of mass lies between its two spheres; the child one is met.
                var root = new SceneObject("Root");
                root.AddComponent<Rigidbody>().IsKinematic = true;
                root.AddComponent<SphereCollider>().Radius = 0.5f;
                var child = new SceneObject("Shape");
                child.LocalPosition = new Vector3(2f, 0f, 0f);
                child.AddComponent<SphereCollider>().Radius = 0.5f;
                root.AttachChildRaw(child);
                scene.Engine.Scene.Add(root);
                centre = new Vector3(3f, 0f, 0f);
                break;
            }
        }

        scene.Steps(1);
        var results = new List<Collider>();
        scene.Physics.OverlapSphere(centre, radius, LayerMask.All, results);

        Assert.Equal(found, results.Any(r => r.SceneObject.Name == "Shape"));
    }

    [Fact]
    public void Overlap_can_leave_triggers_out()
    {
        using var scene = new PhysicsScene();
        scene.Static<SphereCollider>("Zone", Vector3.Zero).IsTrigger = true;
        scene.Static<SphereCollider>("Rock", new Vector3(0.5f, 0f, 0f));
        var results = new List<Collider>();

        scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.All, results, includeTriggers: false);

        Assert.Equal(["Rock"], results.Select(r => r.SceneObject.Name));
    }
}
