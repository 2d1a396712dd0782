using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// The batcher leaves out copies whose bounds lie wholly outside the camera's view: a plane taken
/// from the wrong row or column of the matrix would drop copies that are on screen.
/// </summary>
public sealed class FrustumTests
{
    private static Frustum Build(out Camera camera)
    {
        var host = new HeadlessHost();
        host.Engine.GetSystem<Screen>().SetSize(1280, 720);
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0f, 5f, -10f), LocalEulerAngles = new Vector3(20f, 30f, 0f) };
        camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        host.Engine.Scene.Add(o);
        return new Frustum(camera.ViewMatrix * camera.GetProjectionMatrix(1280f / 720f));
    }

    // A point on screen (pixels, y down) at a depth in front of the camera, back in the world.
    private static Vector3 AtScreen(Camera camera, float x, float y, float depth)
    {
        float tan = MathF.Tan(camera.FieldOfView * Euler.DegToRad * 0.5f);
        float ndcX = (x / 1280f * 2f) - 1f;
        float ndcY = 1f - (y / 720f * 2f);
        var local = new Vector3(ndcX * tan * (1280f / 720f) * depth, ndcY * tan * depth, depth);
        var o = camera.SceneObject;
        return o.Position + (o.Right * local.X) + (o.Up * local.Y) + (o.Forward * local.Z);
    }

    public static TheoryData<string, float, float, float, float, bool> Spheres() => new()
    {
        { "the middle of the screen", 640f, 360f, 20f, 0.5f, true },
        { "a corner", 2f, 2f, 20f, 0.1f, true },
        { "beyond the right edge by more than its radius", 1280f + 200f, 360f, 10f, 0.5f, false },
        { "beyond the top edge", 640f, -300f, 10f, 0.5f, false },
        { "beyond the right edge, reaching in", 1280f + 20f, 360f, 10f, 1f, true },
        { "behind the camera", 640f, 360f, -5f, 1f, false },
        { "past the far plane", 640f, 360f, 5000f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_seen_when_any_of_it_is_in_view(string where, float x, float y, float depth, float radius, bool seen)
    {
        var frustum = Build(out var camera);
        Assert.True(seen == frustum.Sees(AtScreen(camera, x, y, depth), radius), where);
    }

    [Fact]
    public void A_copy_counts_by_its_placed_bounds_and_no_camera_hides_nothing()
    {
        var frustum = Build(out var camera);
        var beside = AtScreen(camera, 1280f + 120f, 360f, 10f);
        // A unit cube there is out of view; scaled up four times about that point, it reaches in.
        Assert.False(frustum.Sees(Mesh.Cube, Matrix4x4.CreateTranslation(beside)));
        Assert.True(frustum.Sees(Mesh.Cube, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(beside)));
        Assert.True(default(Frustum).Sees(beside, 0.1f));
    }
}
