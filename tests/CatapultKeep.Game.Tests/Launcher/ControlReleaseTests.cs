/*
 * Plays scripted pointer taps and holds against a headless LauncherScene and checks what the
 * launcher makes of them. Apart from the last test, each one pins the draw, starts the level and
 * steps to a chosen moment of the charge. A release at 0.5 seconds is dropped, one at 1.1 seconds
 * or later is queued until the charge completes, and one at full charge fires at once. Launches
 * are counted through the scene's probes, so a count of zero means no copy was made, not that it
 * has already left.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>What a release does at each moment of the charge: nothing, a queued early shot, or a shot.</summary>
public sealed class ControlReleaseTests
{
    [Fact]
    public void Release_in_the_first_second_queues_nothing_and_does_not_flash()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        scene.Host.StepSeconds(0.5);

        scene.Tap();

        Assert.False(scene.Control.IsTaskRunning("EarlyFire"));
        Assert.Equal(LauncherScene.NormalColor, scene.Charge._image!.Color);
        scene.Host.StepSeconds(0.1);
        Assert.Equal(Vector3.One, scene.Charge.SceneObject.LocalScale);
        // A queued shot would go off once the charge completes, so the count is read a second
        // after that moment.
        scene.WaitUntilReady();
        scene.Host.StepSeconds(1);
        Assert.Equal(0, scene.LaunchedCount());
    }

    [Fact]
    public void Several_early_releases_queue_one_shot_and_flash_each_time()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        var footman = scene.Templates[BulletDraw.FallbackIndex];
        scene.StartLevel();
        // Just past the first second. The three rounds below add 1.2 seconds and twelve frames,
        // which still ends before the charge is full, so the count stays zero throughout.
        scene.Host.StepSeconds(1.1);

        for (int release = 0; release < 3; release++)
        {
            // Put back to normal by hand, so that the red seen below comes from this release and
            // not from an earlier one.
            scene.Charge._image!.Color = LauncherScene.NormalColor;
            scene.Tap();
            scene.Host.StepFrames(2);
            Assert.Equal(LauncherScene.EarlyColor, scene.Charge._image.Color);
            Assert.True(scene.Charge.SceneObject.LocalScale.X > 1f, $"release {release} did not pulse the indicator");
            scene.Host.StepSeconds(0.4);
            Assert.Equal(0, scene.LaunchedCount());
        }

        Assert.True(scene.Host.RunUntil(() => scene.LaunchedCount() > 0, 2));
        Assert.Single(scene.Launched(footman));
        // The queued shot has used up the charge, so the launcher is charging again.
        Assert.False(scene.Control.isOrder);
        Assert.Equal(LauncherScene.NormalColor, scene.Charge._image!.Color);

        // The next charge completes with nothing queued: no second shot.
        scene.Host.StepSeconds(4);
        Assert.Single(scene.Launched(footman));
        Assert.True(scene.Control.isOrder);
    }

    [Fact]
    public void Release_while_ready_fires_once_and_starts_the_next_charge()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        var footman = scene.Templates[BulletDraw.FallbackIndex];
        scene.StartLevel();
        scene.WaitUntilReady();
        Assert.Equal(1f, scene.Charge.Progress);

        scene.Tap();

        Assert.Single(scene.Launched(footman));
        Assert.False(scene.Control.isOrder);
        Assert.False(scene.Control.IsTaskRunning("EarlyFire"));
        Assert.Equal(LauncherScene.NormalColor, scene.Charge._image!.Color);
        Assert.False(scene.Trajectory.Enabled);
        Assert.False(scene.AimMarker.GetComponent<MeshRenderer>()!.Enabled);
        // Tap ends with the frame that sees the release, so the new charge has barely begun.
        Assert.True(scene.Charge.Progress < 0.05f);

        // Together with the next wait this brackets the charge: not ready after 2.8 seconds, ready
        // within 0.5 more.
        scene.Host.StepSeconds(2.8);
        Assert.False(scene.Control.isOrder);
        scene.WaitUntilReady(0.5);
        scene.Host.StepSeconds(2);
        Assert.Single(scene.Launched(footman));
    }

    [Fact]
    public void Queued_shot_still_fires_after_the_level_has_ended()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        var footman = scene.Templates[BulletDraw.FallbackIndex];
        scene.StartLevel();
        scene.Host.StepSeconds(1.5);
        scene.Tap();

        // Ended only after the tap has queued its shot, since a release after the end is ignored.
        scene.Level.isComplete = true;
        scene.Host.StepSeconds(2);

        Assert.Single(scene.Launched(footman));
    }

    [Fact]
    public void Release_after_the_level_has_ended_does_nothing()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        scene.WaitUntilReady();
        scene.Level.isComplete = true;

        scene.Tap();
        scene.Host.StepSeconds(4);

        Assert.Equal(0, scene.LaunchedCount());
        // Still ready: the ignored release did not use up the charge.
        Assert.True(scene.Control.isOrder);
    }

    [Fact]
    public void Holding_without_release_shows_the_preview_and_moves_the_marker_but_never_fires()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var markerStart = scene.AimMarker.Position;

        scene.Pointer.Press(400f, 300f);
        // Long enough for more than two charges, so a launcher that fired by itself when full
        // would be caught.
        scene.Host.StepSeconds(8);

        Assert.True(scene.Control.isOrder);
        Assert.Equal(0, scene.LaunchedCount());
        Assert.True(scene.Trajectory.Enabled);
        Assert.True(scene.AimMarker.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(scene.Trajectory.lineRenderer!.PositionCount > 2);
        var end = scene.Trajectory.LastSegment;
        // The ground box is centred at -0.5 and is 1 high, so its top is at 0 and the preview ends
        // one unit above it.
        Assert.Equal(1f, end.Y, 3);
        Assert.True(Vector3.Distance(scene.AimMarker.Position, end) < 0.01f, $"marker at {scene.AimMarker.Position}, end at {end}");
        Assert.True(Vector3.Distance(markerStart, end) > 1f);
    }

    [Fact]
    public void Before_the_level_starts_the_launcher_takes_no_input()
    {
        using var scene = LauncherScene.Create();

        scene.Pointer.Press(400f, 300f);
        // Longer than a full charge, so a missing shot comes from the level not being started and
        // not from too short a wait.
        scene.Host.StepSeconds(4);
        scene.Release();

        Assert.False(scene.Control.isOrderToStart);
        Assert.False(scene.Trajectory.Enabled);
        Assert.Equal(0, scene.LaunchedCount());
    }
}
