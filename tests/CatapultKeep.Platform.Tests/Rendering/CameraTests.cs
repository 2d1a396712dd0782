/*
 * Checks the camera's mapping between world and screen, the choice of the main camera and the
 * depth range of its projection. Build sets up a headless engine with a given screen size and one
 * tagged camera, and the tests compare projected points with positions worked out by hand. Screen
 * points are in pixels from the top left, with the depth in front of the camera as Z.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The field of view is set to 60 here
    /// because KnownPoints builds its positions from half that angle.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Build(Vector3 position, Vector3 euler, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost();
        host.Engine.GetSystem<Screen>().SetSize(width, height);
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = position, LocalEulerAngles = euler };
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        host.Engine.Scene.Add(o);
        return (host, camera);
    }

    public static TheoryData<Vector3, Vector3, Vector3> KnownPoints()
    {
        // At depth 10 the view reaches 10 * t up and down, and aspect times that to each side. A
        // point at -5 * t * aspect is thus halfway to the left edge: 640 - 320 = 320.
        float t = MathF.Tan(30f * Euler.DegToRad);
        float aspect = 1280f / 720f;
        return new()
        {
            // Straight ahead: the centre of the screen, depth 10.
            { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(640f, 360f, 10f) },
            // On the top edge of a 60-degree view: y = 0 (y runs down from the top).
            { Vector3.Zero, new Vector3(0f, 10f * t, 10f), new Vector3(640f, 0f, 10f) },
            { Vector3.Zero, new Vector3(0f, -10f * t, 10f), new Vector3(640f, 720f, 10f) },
            // +X shows on the right.
            { Vector3.Zero, new Vector3(10f * t * aspect, 0f, 10f), new Vector3(1280f, 360f, 10f) },
            { Vector3.Zero, new Vector3(-5f * t * aspect, 0f, 10f), new Vector3(320f, 360f, 10f) },
            // Turned 90 degrees (yaw): forward is +X, and +Z is now to the left.
            { new Vector3(0f, 90f, 0f), new Vector3(10f, 0f, 0f), new Vector3(640f, 360f, 10f) },
            { new Vector3(0f, 90f, 0f), new Vector3(10f, 0f, 10f * t * aspect), new Vector3(0f, 360f, 10f) },
            // Pitched 90 degrees down: forward is -Y, and +Z shows at the top.
            { new Vector3(90f, 0f, 0f), new Vector3(0f, -10f, 10f * t), new Vector3(640f, 0f, 10f) },
            // Behind the camera the depth is negative.
            { Vector3.Zero, new Vector3(0f, 0f, -4f), new Vector3(640f, 360f, -4f) },
        };
    }

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void World_to_screen_of_known_points(Vector3 cameraEuler, Vector3 world, Vector3 expected)
    {
        var (host, camera) = Build(Vector3.Zero, cameraEuler);
        // A deconstructed tuple cannot be declared with using, so a second variable takes on the
        // disposal.
        using var _host = host;
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);
        Assert.Equal(expected.Z, screen.Z, 3);
    }

    [Fact]
    public void A_moved_camera_and_the_screen_size_are_taken_into_account()
    {
        var (host, camera) = Build(new Vector3(5f, 2f, -3f), Vector3.Zero, 1920, 1080);
        using var _host = host;
        var screen = camera.WorldToScreenPoint(new Vector3(5f, 2f, 7f));
        // The point is 10 units straight ahead of the camera, so it lands in the middle of the
        // 1920 by 1080 screen, at 960 and 540.
        Assert.Equal(new Vector3(960f, 540f, 10f), screen);
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(640f, 360f)]
    [InlineData(1200f, 650f)]
    public void A_screen_point_and_its_ray_agree(float x, float y)
    {
        var (host, camera) = Build(new Vector3(1f, 4f, -6f), new Vector3(20f, 15f, 0f));
        using var _host = host;
        var direction = camera.ScreenPointToDirection(new Vector2(x, y));
        // Any positive distance along the ray should give the same pixel; 25 is just one such
        // length. The camera is moved, pitched and yawed, so an error in either direction of the
        // mapping shows up.
        var back = camera.WorldToScreenPoint(camera.SceneObject.Position + (direction * 25f));
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_projection_maps_near_and_far_to_the_clip_range()
    {
        var (host, tagged) = Build(Vector3.Zero, Vector3.Zero);
        using var _host = host;
        var other = new SceneObject("Other");
        other.AddComponent<Camera>();
        host.Engine.Scene.Add(other);
        // Camera.Main is static and takes no engine, so this host's engine is made current before
        // it is read.
        host.Engine.MakeCurrent();
        Assert.Same(tagged, Camera.Main);
        // With the tagged camera disabled, the search must fall back to an enabled camera even
        // though that one has no tag.
        tagged.Enabled = false;
        Assert.Same(other.GetComponent<Camera>(), Camera.Main);

        var projection = tagged.GetProjectionMatrix(16f / 9f);
        // System.Numerics multiplies row vectors, and the result must be divided by W to get the
        // clip depth. Forward is +Z here, so the near plane should come out at -1 and the far
        // plane at 1.
        var near = Vector4.Transform(new Vector4(0f, 0f, tagged.NearClip, 1f), projection);
        var far = Vector4.Transform(new Vector4(0f, 0f, tagged.FarClip, 1f), projection);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
