using System.Numerics;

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

    /// <summary>
    /// A crowd as in a battle: kinematic units on two root layers, each with limb shapes on a
    /// third layer (one limb a trigger), made in an order unrelated to where they stand, among
    /// many rocks on the default layer (so that even a mask of every limb holds few of the shapes).
    /// </summary>
    private sealed class Crowd : IDisposable
    {
        public Crowd(int units = 60)
        {
            Scene = new PhysicsScene();
            RedLayer = Scene.Engine.Layers.Define("Red");
            BlueLayer = Scene.Engine.Layers.Define("Blue");
            LimbLayer = Scene.Engine.Layers.Define("Limbs");
            DeadLayer = Scene.Engine.Layers.Define("Dead");
            var random = new Random(11);
            for (int i = 0; i < units; i++)
            {
                var root = new SceneObject($"Unit{i}") { Layer = i % 3 == 0 ? BlueLayer : RedLayer };
                root.LocalPosition = new Vector3(Next(random, 20f), 1f, Next(random, 20f));
                root.AddComponent<Rigidbody>().IsKinematic = true;
                var capsule = root.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 2f;
                for (int l = 0; l < 2; l++)
                {
                    var limb = new SceneObject($"Unit{i}Limb{l}") { Layer = LimbLayer };
                    limb.LocalPosition = new Vector3(l - 0.5f, 0.5f, 0.3f);
                    var sphere = limb.AddComponent<SphereCollider>();
                    sphere.Radius = 0.2f;
                    sphere.IsTrigger = l == 1;
                    root.AttachChildRaw(limb);
                }

                Scene.Engine.Scene.Add(root);
                Units.Add(root);
            }

            for (int i = 0; i < 500; i++)
            {
                Scene.Static<BoxCollider>($"Rock{i}", new Vector3(Next(random, 30f), 0f, Next(random, 30f)));
            }

            Scene.Steps(2);
        }

        public PhysicsScene Scene { get; }

        public int RedLayer { get; }

        public int BlueLayer { get; }

        public int LimbLayer { get; }

        public int DeadLayer { get; }

        public List<SceneObject> Units { get; } = [];

        public static float Next(Random random, float half) => (float)((random.NextDouble() * 2 * half) - half);

        /// <summary>Walks every unit a little, so the tree's boxes lag behind and are loose.</summary>
        public void Walk(Random random)
        {
            foreach (var unit in Units)
            {
                unit.Position += new Vector3(Next(random, 0.3f), 0f, Next(random, 0.3f));
            }

            Scene.Steps(1);
        }

        /// <summary>The names a query finds, in its order.</summary>
        public List<string> Find(Vector3 centre, float radius, LayerMask mask, bool triggers)
        {
            var results = new List<Collider>();
            Scene.Physics.OverlapSphere(centre, radius, mask, results, triggers);
            return [.. results.Select(r => r.SceneObject.Name)];
        }

        /// <summary>
        /// What the query over every layer finds (the whole tree walked), kept to the mask's layers
        /// as they are now: the same shapes in the same order as a masked query must give.
        /// </summary>
        public List<string> FindThroughEveryLayer(Vector3 centre, float radius, LayerMask mask, bool triggers)
        {
            var results = new List<Collider>();
            Scene.Physics.OverlapSphere(centre, radius, LayerMask.All, results, triggers);
            return [.. results.Where(r => mask.Contains(r.SceneObject.Layer)).Select(r => r.SceneObject.Name)];
        }

        public void Dispose() => Scene.Dispose();
    }

    public enum MaskKind
    {
        Red,
        RedAndBlue,
        BlueAndLimbs,
        Limbs,
        RedAndRocks,
        Dead,
    }

    private static LayerMask MaskOf(Crowd crowd, MaskKind kind) => kind switch
    {
        MaskKind.Red => LayerMask.Of(crowd.RedLayer),
        MaskKind.RedAndBlue => LayerMask.Of(crowd.RedLayer).With(crowd.BlueLayer),
        MaskKind.BlueAndLimbs => LayerMask.Of(crowd.BlueLayer).With(crowd.LimbLayer),
        MaskKind.Limbs => LayerMask.Of(crowd.LimbLayer),
        MaskKind.RedAndRocks => LayerMask.Of(crowd.RedLayer).With(0),
        _ => LayerMask.Of(crowd.DeadLayer),
    };

    /// <summary>
    /// Masked queries look only at the shapes on the mask's layers; across many random spheres over
    /// a walking crowd they find exactly what the whole tree gives, in the same order, for masks
    /// of one layer and of several.
    /// </summary>
    [Theory]
    [InlineData(MaskKind.Red, true)]
    [InlineData(MaskKind.RedAndBlue, true)]
    [InlineData(MaskKind.RedAndBlue, false)]
    [InlineData(MaskKind.BlueAndLimbs, true)]
    [InlineData(MaskKind.Limbs, false)]
    [InlineData(MaskKind.RedAndRocks, true)]
    public void Masked_overlap_finds_what_the_whole_tree_finds(MaskKind kind, bool triggers)
    {
        using var crowd = new Crowd();
        var mask = MaskOf(crowd, kind);
        var random = new Random(3);
        int found = 0;
        for (int round = 0; round < 10; round++)
        {
            crowd.Walk(random);
            for (int q = 0; q < 20; q++)
            {
                var centre = new Vector3(Crowd.Next(random, 25f), (float)random.NextDouble() * 2f, Crowd.Next(random, 25f));
                float radius = (float)random.NextDouble() * 12f;
                var expected = crowd.FindThroughEveryLayer(centre, radius, mask, triggers);
                Assert.Equal(expected, crowd.Find(centre, radius, mask, triggers));
                found += expected.Count;
            }
        }

        Assert.True(found > 100, $"only {found} shapes found: the spheres miss the crowd");
    }

    /// <summary>
    /// The first accepted collider is the one a look through the full list finds, whether the query
    /// reads layer groups (one or several) or walks the tree (rocks make most of the world), and
    /// whether the test takes everything, refuses the nearest candidates, or takes nothing.
    /// </summary>
    [Theory]
    [InlineData(MaskKind.Red, true)]
    [InlineData(MaskKind.RedAndBlue, true)]
    [InlineData(MaskKind.BlueAndLimbs, false)]
    [InlineData(MaskKind.RedAndRocks, true)]
    public void First_overlap_is_the_first_accepted_of_the_full_list(MaskKind kind, bool triggers)
    {
        using var crowd = new Crowd();
        var mask = MaskOf(crowd, kind);
        var random = new Random(5);
        Func<Collider, bool>[] tests =
        [
            _ => true,
            c => c.SceneObject.Name.GetHashCode(StringComparison.Ordinal) % 3 == 0,
            _ => false,
        ];
        var results = new List<Collider>();
        int answered = 0;
        for (int round = 0; round < 5; round++)
        {
            crowd.Walk(random);
            for (int q = 0; q < 20; q++)
            {
                var centre = new Vector3(Crowd.Next(random, 25f), (float)random.NextDouble() * 2f, Crowd.Next(random, 25f));
                float radius = (float)random.NextDouble() * 12f;
                crowd.Scene.Physics.OverlapSphere(centre, radius, mask, results, triggers);
                foreach (var accept in tests)
                {
                    var expected = results.FirstOrDefault(accept);
                    Assert.Same(expected, crowd.Scene.Physics.FirstOverlapSphere(centre, radius, mask, accept, triggers));
                    answered += expected is null ? 0 : 1;
                }
            }
        }

        Assert.True(answered > 50, $"only {answered} answers: the spheres miss the crowd");
    }

    /// <summary>
    /// A layer set between steps counts at once: a unit dying to "Dead" leaves its side's searches
    /// and joins the dead layer's before the next step; coming back, or a shape enabled again,
    /// takes its place in creation order; a layer number outside the layers matches no mask.
    /// </summary>
    [Fact]
    public void Masked_overlap_sees_layer_changes_before_the_next_step()
    {
        using var crowd = new Crowd(units: 30);
        var everywhere = new Vector3(0f, 1f, 0f);
        var red = LayerMask.Of(crowd.RedLayer);
        var dead = LayerMask.Of(crowd.DeadLayer);
        var redAndDead = red.With(crowd.DeadLayer);
        var redBefore = crowd.Find(everywhere, 40f, red, true);
        var dying = crowd.Units.Where(u => u.Layer == crowd.RedLayer).Take(4).ToList();
        Assert.Equal(4, dying.Count);

        foreach (var unit in dying)
        {
            unit.Layer = crowd.DeadLayer;
        }

        dying[0].GetChild(0).Layer = crowd.RedLayer;
        dying[1].GetChild(1).Layer = 40;
        dying[2].GetComponent<Collider>()!.Enabled = false;
        dying[2].GetComponent<Collider>()!.Enabled = true;

        var names = dying.Select(u => u.Name).ToHashSet();
        var redNow = crowd.Find(everywhere, 40f, red, true);
        Assert.Equal(redBefore.Count - 3, redNow.Count);
        Assert.DoesNotContain(redNow, names.Contains);
        Assert.Contains(dying[0].GetChild(0).Name, redNow);
        Assert.Equal(dying.Select(u => u.Name), crowd.Find(everywhere, 40f, dead, true));
        foreach (var mask in new[] { red, dead, redAndDead, LayerMask.Of(crowd.LimbLayer) })
        {
            Assert.Equal(crowd.FindThroughEveryLayer(everywhere, 40f, mask, true), crowd.Find(everywhere, 40f, mask, true));
        }

        Assert.DoesNotContain(dying[1].GetChild(1).Name, crowd.Find(everywhere, 40f, LayerMask.All, true));

        // Back on their side, and the far layer back to limbs: as before, the same order.
        foreach (var unit in dying)
        {
            unit.Layer = crowd.RedLayer;
        }

        dying[0].GetChild(0).Layer = crowd.LimbLayer;
        dying[1].GetChild(1).Layer = crowd.LimbLayer;
        Assert.Equal(redBefore, crowd.Find(everywhere, 40f, red, true));
        crowd.Scene.Steps(1);
        Assert.Equal(redBefore, crowd.Find(everywhere, 40f, red, true));
        Assert.Empty(crowd.Find(everywhere, 40f, dead, true));
    }
}
