/*
 * Holds keys on a LauncherScene and compares the launcher's angles with the smoothed step and with
 * the ends of its ranges. StartedAt sets the starting angles and starts the level, and the tests
 * then step frames and read the angles from Control and the scene objects. One test adds force to
 * the launch strength, and another follows the marker's world rotation over many frames.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>Turning and tilting from the joystick, smoothed and kept within the ranges; the aim marker kept flat.</summary>
public sealed class AimingTests
{
    /// <summary>
    /// This has to match the length of one host frame, since the expected step is computed from it.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float Sensitivity = 2f;

    [Theory]
    [InlineData(Key.D, 30f, 0f, 1f, 0f)]
    [InlineData(Key.A, 30f, 0f, -1f, 0f)]
    [InlineData(Key.W, 30f, 0f, 0f, -1f)]
    [InlineData(Key.S, 30f, 0f, 0f, 1f)]
    public void One_frame_of_full_stick_moves_by_the_smoothed_step(Key key, float startYaw, float startTilt, float yawSign, float tiltSign)
    {
        using var scene = StartedAt(startYaw, startTilt);
        scene.Pointer.SetKey(key, true);

        scene.Host.StepFrame();

        // target = angle ± s, then lerp by dt·s: a frame moves s·dt·s.
        float step = Sensitivity * Dt * Sensitivity;
        // With these constants the step is 2 · 1/60 · 2, about 0.0667 degrees, so D takes the yaw
        // from 30 to about 30.0667.
        Assert.Equal(startYaw + (yawSign * step), scene.Control.horisontalRorate, 4);
        Assert.Equal(startTilt + (tiltSign * step), scene.Control.verticalRotate, 4);
        Assert.Equal(Euler.Wrap360(scene.Control.horisontalRorate), scene.Control.SceneObject.LocalEulerAngles.Y, 3);
        // The scene object reports angles from 0 to 360, so a tilt of -0.0667 has to be compared
        // as 359.9333.
        Assert.Equal(Euler.Wrap360(scene.Control.verticalRotate), scene.VerticalModule.LocalEulerAngles.X, 3);
    }

    /// <summary>The fixture's ranges: turn ±30 around the start, tilt 20 below and 10 above it.</summary>
    [Theory]
    [InlineData(Key.D, 60f, 20f)]
    [InlineData(Key.A, 0f, 20f)]
    [InlineData(Key.W, 30f, 0f)]
    [InlineData(Key.S, 30f, 30f)]
    public void Holding_the_stick_stops_at_the_end_of_the_range(Key key, float yaw, float tilt)
    {
        using var scene = StartedAt(30f, 20f);
        scene.Pointer.SetKey(key, true);

        // At about 4 degrees a second, the 30 degrees to the far end take at least 7.5 s; a minute
        // also leaves time for the smoothing to settle.
        scene.Host.StepSeconds(60);

        Assert.Equal(yaw, scene.Control.horisontalRorate, 2);
        Assert.Equal(tilt, scene.Control.verticalRotate, 2);
    }

    [Fact]
    public void The_launch_strength_is_the_default_plus_the_added_force()
    {
        using var scene = StartedAt(0f, 0f);
        scene.Control.addForce = 7f;

        scene.Host.StepFrame();

        Assert.Equal(LauncherScene.DefaultForce + 7f, scene.Control.totalForce);
    }

    [Fact]
    public void The_aim_marker_stays_flat_while_the_launcher_turns_and_tilts()
    {
        using var scene = StartedAt(10f, 0f);
        var flat = Euler.ToQuaternion(-90f, 0f, 0f);
        scene.Pointer.SetKey(Key.D, true);
        scene.Pointer.SetKey(Key.W, true);
        scene.Pointer.Press(400f, 300f);

        for (int frame = 0; frame < 30; frame++)
        {
            scene.Host.StepFrame();
            // A quaternion and its negative are the same rotation, so the absolute value of the
            // dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(flat, scene.AimMarker.Rotation)) > 0.99999f, $"frame {frame}: {scene.AimMarker.EulerAngles}");
        }

        // Thirty frames of 0.0667 degrees make about 2, so the yaw nears 12 and the tilt -2. This
        // shows that the launcher really moved while the marker stayed flat.
        Assert.True(scene.Control.horisontalRorate > 11f);
        Assert.True(scene.Control.verticalRotate < -1f);
    }

    private static LauncherScene StartedAt(float yaw, float tilt)
    {
        var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        // The angles are set before the level starts because the ranges are laid around the
        // starting angles.
        scene.Control.SceneObject.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        scene.VerticalModule.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        scene.StartLevel();
        // Stops early if the scene's sensitivity differs from the constant used in the expected
        // step.
        Assert.Equal(Sensitivity, scene.Control.sensivityRotate);
        return scene;
    }
}
