/*
 * Projects points of each shipped level through its own camera and checks them against a 1280 x
 * 720 screen. The test loads a level, places a footman halfway between the gate and the farthest
 * spawn point, and measures its height with ScreenSpan. InView then checks the launcher and every
 * spawn point. Both helpers rely on the screen size set in the test.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Presentation;

/// <summary>The camera of every shipped level, at 1280 x 720: figures big enough to read, the launcher and the whole way in view.</summary>
public sealed class FramingTests
{
    /// <summary>
    /// One case for each index below LevelCount, so raising that count brings new levels under the
    /// test by itself.
    /// </summary>
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, GameBootstrap.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_footman_at_mid_field_stands_at_least_40_pixels_tall_with_the_launcher_and_every_spawn_point_in_view(int index)
    {
        using var game = new GameFixture();
        // Must be set before StartGame, which loads the level that Location names.
        Saves.Location = index;
        game.StartGame();
        // InView has the same 1280 and 720 written in, so the two must change together.
        game.Engine.GetSystem<Screen>().SetSize(1280, 720);
        var camera = Camera.Main!;
        var gate = MainPoint.Instance!.SceneObject.Position with { Y = 0f };
        var spawns = game.Level.SceneObject.FindChild("SpawnPoints")!.Children.Select(s => s.Position).ToList();
        // Distance is measured from the gate, so the midpoint lies on the longest way: a gate at z
        // = -30 and a spawn at z = 30 put the footman at z = 0.
        var farthest = spawns.MaxBy(s => Vector3.Distance(s, gate));

        var footman = game.Engine.Scene.Instantiate(game.Engine.Templates.Load(TemplateNames.EnemyFootman)!, (gate + farthest) * 0.5f, Quaternion.Identity);
        var (top, bottom) = ScreenSpan(camera, footman);

        // Screen rows grow downward, so the height is bottom minus top.
        Assert.True(bottom - top >= 40f, $"Level {index}: a footman at mid-field is {bottom - top:0.0} px tall.");
        var launcher = Control.Instance!.SceneObject;
        Assert.True(InView(camera, launcher.Position + new Vector3(0f, 1.3f, 0f)), $"Level {index}: the launcher's beam is out of view.");
        foreach (var spawn in spawns)
        {
            Assert.True(InView(camera, spawn), $"Level {index}: the spawn point at {spawn} is out of view.");
        }
    }

    private static bool InView(Camera camera, Vector3 world)
    {
        // A point behind the camera can still project to coordinates inside the screen, so the
        // depth has to be positive as well.
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X is >= 0f and <= 1280f && p.Y is >= 0f and <= 720f;
    }

    /// <summary>The highest and lowest screen rows the figure's drawn parts reach.</summary>
    private static (float Top, float Bottom) ScreenSpan(Camera camera, SceneObject figure)
    {
        var renderers = new List<MeshRenderer>();
        figure.GetComponentsInChildren(renderers);
        // The extremes are replaced by the first corner measured. A figure without renderers keeps
        // them, and its height then comes out hugely negative and fails the 40 pixel check.
        float top = float.MaxValue;
        float bottom = float.MinValue;
        foreach (var renderer in renderers)
        {
            var mesh = renderer.Mesh!;
            var world = renderer.SceneObject.LocalToWorldMatrix;
            // Each bit of the counter picks min or max on one axis: corner 5, binary 101, takes
            // max X, min Y and max Z.
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // The corners are turned into world space before projection, so rotated or scaled
                // parts are measured as they stand. The span covers the bounding boxes, not the
                // exact outline.
                float y = camera.WorldToScreenPoint(Vector3.Transform(local, world)).Y;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        }

        return (top, bottom);
    }
}
