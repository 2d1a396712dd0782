using System.Numerics;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The preview's ballistic model on its own: what it records and where it stops.</summary>
public sealed class PathPredictionTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Fact]
    public void The_first_recorded_point_is_the_start_plus_one_step_of_force_and_gravity()
    {
        var start = new Vector3(1f, 5f, -2f);
        var force = new Vector3(3f, 12f, 20f);
        var segments = new Vector3[300];
        var last = Vector3.Zero;

        int count = PathPrediction.Run(start, force, 1f, 0f, Dt, Gravity, 10000, 10f, segments, ref last);

        Assert.True(count > 2);
        Assert.Equal(start, segments[0]);
        AssertNear(start + (force * Dt) + (Gravity * Dt * Dt), segments[1]);
        Assert.Equal(segments[count - 1], last);
    }

    [Fact]
    public void A_path_that_never_comes_down_stops_at_three_hundred_points_after_step_2980()
    {
        var start = new Vector3(0f, 10f, 0f);
        var force = new Vector3(0f, 0f, 6f);
        var segments = new Vector3[300];
        var last = Vector3.Zero;

        int count = PathPrediction.Run(start, force, 1f, 0f, Dt, Vector3.Zero, 10000, 10f, segments, ref last);

        Assert.Equal(300, count);
        // Without gravity each step moves by force * dt, so a point tells its step: after step i it is i + 1 steps out.
        AssertNear(start + (force * Dt * 2981f), last, 1e-2f);
        Assert.Equal(segments[299], last);
    }

    [Fact]
    public void A_path_dropping_to_0_7_after_step_13_records_the_start_and_steps_0_and_10()
    {
        // 0.1 down per step: after step 12 the height is 0.75, after step 13 it is 0.65.
        var start = new Vector3(0f, 2.05f, 0f);
        var force = new Vector3(0f, -6f, 0f);
        var segments = new Vector3[300];
        var last = Vector3.Zero;

        int count = PathPrediction.Run(start, force, 1f, 0f, Dt, Vector3.Zero, 10000, 10f, segments, ref last);

        Assert.Equal(3, count);
        Assert.Equal(1.95f, segments[1].Y, 4);
        Assert.Equal(0.95f, segments[2].Y, 4);
        Assert.Equal(segments[2], last);
    }

    /// <summary>
    /// Which of the first 16 steps are recorded, for whole and other moduli: the step index is
    /// taken as a float and its exact remainder tested, so 0.3 (not exactly 0.3 as a float)
    /// divides no step but 0.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 0, 10 })]
    [InlineData(1f, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData(3f, new[] { 0, 3, 6, 9, 12, 15 })]
    [InlineData(-4f, new[] { 0, 4, 8, 12 })]
    [InlineData(2.5f, new[] { 0, 5, 10, 15 })]
    [InlineData(0.5f, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData(0.3f, new[] { 0 })]
    [InlineData(1e9f, new[] { 0 })]
    [InlineData(float.PositiveInfinity, new[] { 0 })]
    [InlineData(0f, new int[0])]
    [InlineData(float.NaN, new int[0])]
    public void Recorded_steps_follow_the_remainder_of_the_step_index(float modulo, int[] expectedSteps)
    {
        var start = new Vector3(0f, 10f, 0f);
        // One unit along z per step: a point after step i lies i + 1 units out.
        var force = new Vector3(0f, 0f, 60f);
        var segments = new Vector3[40];
        var last = Vector3.Zero;

        int count = PathPrediction.Run(start, force, 1f, 0f, Dt, Vector3.Zero, 16, modulo, segments, ref last);

        var steps = segments.Skip(1).Take(count - 1).Select(p => (int)MathF.Round(p.Z - start.Z) - 1).ToArray();
        Assert.Equal(expectedSteps, steps);
    }

    [Theory]
    [InlineData(0.7f, 10000, 300)]
    [InlineData(0.2f, 10000, 300)]
    [InlineData(5f, 0, 300)]
    [InlineData(5f, 10000, 1)]
    public void A_path_that_cannot_start_is_the_start_alone_and_keeps_the_last_end(float height, int maxIterations, int length)
    {
        var start = new Vector3(2f, height, 3f);
        var segments = new Vector3[length];
        var previous = new Vector3(7f, 8f, 9f);
        var last = previous;

        int count = PathPrediction.Run(start, new Vector3(0f, 5f, 5f), 1f, 0f, Dt, Gravity, maxIterations, 10f, segments, ref last);

        Assert.Equal(1, count);
        Assert.Equal(start, segments[0]);
        Assert.Equal(previous, last);
    }

    [Fact]
    public void Mass_and_drag_scale_the_step()
    {
        var start = new Vector3(0f, 50f, 0f);
        var force = new Vector3(0f, 0f, 12f);
        var segments = new Vector3[300];
        var last = Vector3.Zero;

        PathPrediction.Run(start, force, 2f, 6f, Dt, Gravity, 10000, 10f, segments, ref last);

        var expectedStep = ((force / 2f * Dt) + (Gravity * Dt * Dt)) * (1f - (Dt * 6f));
        AssertNear(start + expectedStep, segments[1]);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
