/*
 * Checks how renderers hold their materials, when they count as visible, how a line tapers and
 * which sky is active. The tests build scene objects in a headless engine, mostly through
 * NewRenderer, change them through their public properties, and read back either the renderer or
 * the counts and sky of RenderWorld. Those reads follow a change directly, with no engine step
 * between, so the world has to be up to date at once.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Material_copies_the_shared_material_once_and_leaves_other_renderers_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Team", Color.Red);
        var a = NewRenderer(host, shared);
        var b = NewRenderer(host, shared);

        // Reading Material is what makes the private copy; a second read has to return that same
        // instance, or a colour set through the first would be lost.
        var own = a.Material;
        own.Color = Color.Blue;

        Assert.Same(own, a.Material);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The slot list has to show the copy as well, since a slot still holding the shared
        // material would be red.
        Assert.Equal(Color.Blue, a.MaterialSlots[0].Color);
    }

    [Fact]
    public void Setting_the_material_list_gives_exactly_that_list()
    {
        using var host = new HeadlessHost();
        var death = new Material("Death", Color.Gray);
        var renderer = NewRenderer(host, new Material("Skin"));
        renderer.SharedMaterials = [new Material("A"), new Material("B")];

        // As a dying unit is painted: shared material first, then a list as long as the old one.
        renderer.SharedMaterial = death;
        // The length is read after SharedMaterial was set, so the final count of 2 also proves
        // that setting the single material did not shrink the list to one slot.
        var list = new Material[renderer.SharedMaterials.Length];
        Array.Fill(list, death);
        renderer.Materials = list;

        Assert.Equal(2, renderer.MaterialCount);
        Assert.All(renderer.SharedMaterials, m => Assert.Same(death, m));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Painting_every_slot_keeps_the_slot_count_and_gives_an_empty_renderer_one(int slots, int after)
    {
        using var host = new HeadlessHost();
        var death = new Material("Death", Color.Gray);
        var renderer = host.Engine.Scene.CreateObject("part").AddComponent<MeshRenderer>();
        var before = Enumerable.Range(0, slots).Select(i => new Material($"M{i}")).ToArray();
        // With 0 slots this assigns an empty list, the case in which painting has to add a slot: 0
        // becomes 1, while 3 stays 3.
        renderer.SharedMaterials = before;

        renderer.PaintAllSlots(death);

        Assert.Equal(after, renderer.MaterialCount);
        Assert.All(renderer.SharedMaterials, m => Assert.Same(death, m));
        // Painting must not write through to the array the caller handed in; if the renderer kept
        // that array and filled it in place, the old entries would now be the death material.
        Assert.All(before, m => Assert.NotSame(death, m));
    }

    [Fact]
    public void Disabling_a_renderer_or_deactivating_its_object_takes_it_off_the_draw_list()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<RenderWorld>();
        var renderer = NewRenderer(host, new Material("M"));
        // The line joins an object that is already in the scene and has no points yet, and still
        // has to be counted.
        var line = renderer.SceneObject.AddComponent<LineRenderer>();
        Assert.Equal(1, world.VisibleMeshRendererCount);
        Assert.Equal(1, world.VisibleLineCount);

        renderer.Enabled = false;
        line.Enabled = false;
        Assert.Equal(0, world.VisibleMeshRendererCount);
        Assert.Equal(0, world.VisibleLineCount);

        renderer.Enabled = true;
        // The renderer is enabled again first, so the drop to zero can come from the inactive
        // object alone.
        renderer.SceneObject.SetActive(false);
        Assert.Equal(0, world.VisibleMeshRendererCount);
        renderer.SceneObject.SetActive(true);
        Assert.Equal(1, world.VisibleMeshRendererCount);

        // A copy is registered on its own, not mistaken for its original.
        host.Engine.Scene.Instantiate(renderer.SceneObject);
        Assert.Equal(2, world.VisibleMeshRendererCount);
    }

    [Fact]
    public void A_line_keeps_its_points_and_narrows_from_start_to_end()
    {
        var line = new LineRenderer { StartWidth = 0.5f, EndWidth = 0.01f };
        line.SetPositions([Vector3.Zero, Vector3.UnitX, new Vector3(2f, 1f, 0f)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2f, 1f, 0f), line.GetPosition(2));
        Assert.Equal(0.5f, line.WidthAt(0f));
        // Halfway along, the width is the mean of both ends: (0.5 + 0.01) / 2 = 0.255.
        Assert.Equal(0.255f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.01f, line.WidthAt(1f), 5);
        // Setting the count to zero drops the points, so even index 0 is then out of range.
        line.PositionCount = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(0));
    }

    [Fact]
    public void The_sky_of_the_main_camera_wins_over_the_scene_sky()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<RenderWorld>();
        var sceneSky = host.Engine.GetSystem<RenderSettings>().Sky;
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        o.AddComponent<Camera>();
        host.Engine.Scene.Add(o);
        // A main camera without a Skybox leaves the scene sky in force.
        Assert.Same(sceneSky, world.ActiveSky);

        var night = new SkyMaterial("Night", Color.Black, Color.Blue, Color.Black);
        // The Skybox arrives after the camera has joined the scene and the sky has been read once,
        // so an answer remembered from that first read would fail here.
        o.AddComponent<Skybox>().Material = night;
        Assert.Same(night, world.ActiveSky);
    }

    /// <summary>
    /// Puts a cube with one material slot on its own object in the scene. It assigns SharedMaterial
    /// rather than Material, so two renderers given the same material hold the same instance, which
    /// the copying test depends on.
    /// </summary>
    private static MeshRenderer NewRenderer(HeadlessHost host, Material material)
    {
        var o = new SceneObject("Part");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.SharedMaterial = material;
        host.Engine.Scene.Add(o);
        return renderer;
    }
}
