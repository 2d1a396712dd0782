namespace CatapultKeep.Platform.Tests.Core;

/// <summary>A slow frame catches up on a few physics steps at most, and the clock advances only by what was stepped.</summary>
public sealed class CatchUpTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, 1, 1.0)]
    [InlineData(2.5f / 60f, 1f, 2, 2.5)]
    [InlineData(0.5f, 1f, 4, 4.0)]
    [InlineData(5f, 1f, 4, 4.0)]
    [InlineData(0.5f, 2f, 8, 8.0)]
    [InlineData(0.5f, 0.5f, 2, 2.0)]
    public void A_slow_frame_steps_at_most_the_cap_and_the_clock_keeps_pace_with_the_physics(float frameSeconds, float timeScale, int steps, double sixtieths)
    {
        using var host = new HeadlessHost();
        var counter = host.Engine.Scene.CreateObject("c").AddComponent<StepCounter>();
        host.Engine.Time.TimeScale = timeScale;

        host.Engine.RunFrame(frameSeconds);

        Assert.Equal(steps, counter.Steps);
        Assert.Equal(sixtieths / 60.0, host.Engine.Time.Time, 4);
        Assert.Equal(sixtieths / 60.0, host.Engine.Time.DeltaTime, 4);
    }

    [Fact]
    public void A_frame_rate_below_the_cap_runs_game_time_slower_without_a_pile_of_steps()
    {
        using var host = new HeadlessHost();
        var counter = host.Engine.Scene.CreateObject("c").AddComponent<StepCounter>();
        host.Engine.Time.MaximumStepsPerFrame = 2;

        // Ten frames of a tenth of a second each: the game sees a third of that time.
        for (int i = 0; i < 10; i++)
        {
            host.Engine.RunFrame(0.1f);
        }

        Assert.Equal(20, counter.Steps);
        Assert.Equal(20 / 60.0, host.Engine.Time.Time, 4);
        Assert.Equal(1.0, host.Engine.Time.UnscaledTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Time.MaximumStepsPerFrame = 0);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;

        protected override void FixedStep() => Steps++;
    }
}
