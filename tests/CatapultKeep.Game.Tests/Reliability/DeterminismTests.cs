namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A level played with the same seed, each time in a fresh engine, ends the same way: nothing
/// that shapes play may carry from one engine to the next or come from outside the seed.
/// </summary>
public sealed class DeterminismTests
{
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 7)]
    public void TheSameLevelAndSeed_PlayTheSameInTwoFreshEngines(int level, int seed)
    {
        var first = BalanceRunner.PlayLevel(level, seed);
        var second = BalanceRunner.PlayLevel(level, seed);

        Assert.Equal(first, second);
    }
}
