/*
 * Checks the tween system by running an engine headlessly and moving its clock by hand. A test
 * creates a host and a target, starts a tween, advances time with StepSeconds or StepFrame, and
 * then reads the target's value or the tween's state. Half-way values are compared loosely because
 * time moves in frames, while several final values are compared exactly because a tween must land
 * on its end.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Tweening;

public class TweenTests
{
    private sealed class Gauge : Component
    {
        public float Progress { get; set; }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The tests do so with a using variable named _,
    /// which is a real variable here and not a discard.
    /// </summary>
    private static (HeadlessHost Host, Gauge Gauge) WithGauge()
    {
        var host = new HeadlessHost();
        var so = new SceneObject("Indicator");
        var gauge = so.AddComponent<Gauge>();
        host.Engine.Scene.Add(so);
        return (host, gauge);
    }

    /// <summary>
    /// OutQuad is 1 - (1 - t)^2, so 0.5 gives 0.75, and a t of 1.5 is clamped to 1. Flash already
    /// reaches 1 at 0.125 and 0.875 but equals t at 0.25 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.Flash, 0f, 0f)]
    [InlineData(Ease.Flash, 0.125f, 1f)]
    [InlineData(Ease.Flash, 0.25f, 0.25f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.875f, 1f)]
    [InlineData(Ease.Flash, 1f, 1f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    public void Each_ease_starts_at_zero_and_ends_at_one(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        // No ease is set: half way through, OutQuad gives 0.75 where a linear tween would give
        // 0.5.
        Tween.Float(gauge, () => gauge.Progress, v => gauge.Progress = v, 1f, 1f);

        host.StepSeconds(0.5);

        Assert.Equal(0.75f, gauge.Progress, 2);
    }

    [Fact]
    public void A_linear_float_tween_takes_its_start_when_it_first_runs_and_completes_once_on_the_exact_end()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        gauge.Progress = 0.7f;
        int completions = 0;
        var tween = Tween.Float(gauge, () => gauge.Progress, v => gauge.Progress = v, 1f, 3f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completions++);
        // Changing the value after creation shows when the start is read: from 0 the half-way
        // value is 0.5, while a start of 0.7 captured at creation would give 0.85.
        gauge.Progress = 0f;

        host.StepSeconds(1.5);
        Assert.Equal(0.5f, gauge.Progress, 2);
        Assert.True(tween.IsActive);
        host.StepSeconds(1.5);
        Assert.Equal(1f, gauge.Progress);
        Assert.Equal(1, completions);
        host.StepSeconds(1);

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.Engine.GetSystem<Tweens>().ActiveCount);
    }

    [Fact]
    public void A_flashing_tween_blinks_between_its_ends_and_settles_on_the_exact_end_value()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        gauge.Progress = 0.3f;
        // The end is a sum of inexact floats, so the exact comparison below may fail if the last
        // write is an interpolated value and not the end itself.
        float end = gauge.Progress + 0.1f;
        bool completed = false;
        Tween.Float(gauge, () => gauge.Progress, v => gauge.Progress = v, end, 1f).SetEase(Ease.Flash).OnComplete(() => completed = true);
        var seen = new List<float>();

        for (int frame = 0; frame < 60; frame++)
        {
            host.StepFrame();
            seen.Add(gauge.Progress);
        }

        Assert.True(completed);
        Assert.Equal(end, gauge.Progress);
        Assert.Contains(seen.Take(20), v => MathF.Abs(v - end) < 1e-6f);
        // A value under 0.33 means an eased progress under 0.3, so the blink is seen near its
        // start as well as at its end.
        Assert.Contains(seen.Take(20), v => v < 0.3f + 0.03f);
        Assert.Contains(seen.Skip(20).Take(30), v => MathF.Abs(v - end) < 1e-6f);
    }

    [Fact]
    public void A_scale_pulse_chained_on_completion_returns_to_one_even_when_started_twice()
    {
        using var host = new HeadlessHost();
        var indicator = host.Engine.Scene.CreateObject("Indicator");
        void Pulse() => Tween.Scale(indicator, 1.5f, 0.1f).OnComplete(() => Tween.Scale(indicator, 1f, 0.1f));

        Pulse();
        host.StepSeconds(0.05);
        Assert.InRange(indicator.LocalScale.X, 1.1f, 1.5f);
        // The second pulse begins half way through the first one's growth. Growing and shrinking
        // take 0.2 s, so both pulses are over by 0.25 s, well within the next step.
        Pulse();
        host.StepSeconds(0.5);

        Assert.Equal(Vector3.One, indicator.LocalScale);
    }

    [Fact]
    public void A_vertical_move_sets_the_world_height_and_leaves_the_rest_of_the_position()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.Scene.CreateObject("Level");
        // The raised parent tells world height from local height: writing -0.085 as a local value
        // would leave the unit at 1.915.
        parent.LocalPosition = new Vector3(0f, 2f, 0f);
        var unit = host.Engine.Scene.CreateObject("Unit", parent);
        unit.Position = new Vector3(3f, 5f, 4f);

        Tween.MoveY(unit, -0.085f, 0.4f).SetEase(Ease.Linear);
        host.StepSeconds(0.2);
        Assert.Equal((5f - 0.085f) / 2f, unit.Position.Y, 1);
        host.StepSeconds(0.3);

        Assert.Equal(3f, unit.Position.X, 5);
        Assert.Equal(-0.085f, unit.Position.Y, 5);
        Assert.Equal(4f, unit.Position.Z, 5);
    }

    [Fact]
    public void A_look_at_turns_the_object_on_every_axis_to_face_the_point()
    {
        using var host = new HeadlessHost();
        var unit = host.Engine.Scene.CreateObject("Unit");
        var point = new Vector3(10f, 10f, 0f);

        Tween.LookAt(unit, point, 0.5f);
        host.StepSeconds(0.25);
        Vector3 midway = unit.Forward;
        host.StepSeconds(0.3);

        Vector3 facing = Vector3.Normalize(point);
        // Turning about the vertical axis alone keeps the forward level, and its dot product with
        // this 45 degree slope cannot pass 0.707, so both checks need pitch as well.
        Assert.True(Vector3.Dot(midway, facing) is > 0.75f and < 0.99f);
        Assert.Equal(1f, Vector3.Dot(unit.Forward, facing), 4);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_without_a_call()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        var block = host.Engine.Scene.CreateObject("Block");
        int calls = 0;
        int writes = 0;
        var scale = Tween.Scale(block, 3f, 1f).OnComplete(() => calls++);
        Tween.Float(gauge, () => gauge.Progress, v => writes++, 1f, 1f).OnComplete(() => calls++);
        host.StepSeconds(0.5);
        int writesBefore = writes;

        host.Engine.Scene.Destroy(block);
        host.Engine.Scene.Destroy(gauge);
        host.StepSeconds(1);

        Assert.Equal(0, calls);
        // Destroy does not cut the tween off at once: exactly one more write is expected before it
        // ends, and neither completion callback runs.
        Assert.Equal(writesBefore + 1, writes);
        Assert.False(scale.IsActive);
        Assert.Equal(0, host.Engine.GetSystem<Tweens>().ActiveCount);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Killing_a_tween_stops_it_where_it_is_without_its_callback()
    {
        using var host = new HeadlessHost();
        var block = host.Engine.Scene.CreateObject("Block");
        bool called = false;
        var tween = Tween.MoveY(block, 10f, 1f).OnComplete(() => called = true);
        host.StepSeconds(0.5);
        float stoppedAt = block.Position.Y;

        tween.Kill();
        // Chaining on a killed tween must not bring it back to life; the next second runs past its
        // old end to show that.
        tween.OnComplete(() => called = true).SetEase(Ease.Linear);
        host.StepSeconds(1);

        Assert.False(called);
        Assert.Equal(stoppedAt, block.Position.Y);
    }

    [Fact]
    public void Tweens_run_on_scaled_time_and_stand_still_at_time_scale_zero()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        Tween.Float(gauge, () => gauge.Progress, v => gauge.Progress = v, 1f, 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.25);

        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(1);
        Assert.Equal(0.25f, gauge.Progress, 2);
        // 0.25 s at normal speed plus 0.375 s at double speed makes the full 1 s, with nothing
        // gained during the stopped second.
        host.Engine.Time.TimeScale = 2f;
        host.StepSeconds(0.375);

        Assert.Equal(1f, gauge.Progress);
    }

    [Fact]
    public void A_throwing_setter_is_reported_once_and_its_tween_dropped()
    {
        var (host, gauge) = WithGauge();
        using var _ = host;
        bool called = false;
        Tween.Float(gauge, () => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f).OnComplete(() => called = true);

        // Two seconds span many frames, so a tween kept after its first throw would raise the
        // count above one.
        host.StepSeconds(2);

        Assert.Equal(1, host.Engine.ExceptionCount);
        Assert.False(called);
    }
}
