/*
 * Pins down the short money texts that UITools makes from whole numbers and from doubles. The
 * separators come from the current culture, so the tests that depend on them set one through
 * CultureScope, which puts the old culture back when disposed.
 */
using System.Globalization;

namespace CatapultKeep.Game.Tests.Economy;

public sealed class MoneyFormatTests
{
    /// <summary>
    /// Rounding can carry without changing the suffix: 99,999 is 99.999K and gives 100K, and
    /// 999,999 gives 1000K, not 1M. Negative amounts are not shortened. Of the two values just
    /// under 10^18, the one ending in 936 becomes exactly 10^18 when converted to a double, while
    /// the one ending in 900 stays below it.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_234L, "1.23K")]
    [InlineData(99_999L, "100K")]
    [InlineData(100_000L, "100K")]
    [InlineData(123_456L, "123.5K")]
    [InlineData(999_999L, "1000K")]
    [InlineData(1_500_000L, "1.5M")]
    [InlineData(12_345_678L, "12.35M")]
    [InlineData(123_456_789L, "123.5M")]
    [InlineData(1_234_567_890L, "1.23B")]
    [InlineData(12_345_678_901L, "12.3B")]
    [InlineData(1_234_000_000_000L, "1.23T")]
    [InlineData(12_340_000_000_000L, "12.3T")]
    [InlineData(1_230_000_000_000_000L, "1.23Qa")]
    [InlineData(12_300_000_000_000_000L, "12.3Qa")]
    [InlineData(999_999_999_999_999_936L, "1Qi")]
    [InlineData(999_999_999_999_999_900L, "1000Qa")]
    [InlineData(-5L, "-5")]
    [InlineData(-1_500L, "-1,500")]
    [InlineData(long.MaxValue, "9.22Qi")]
    public void Shrink_worker_gives_the_short_text(long value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, UITools.ShrinkWorker(value));
    }

    [Theory]
    [InlineData(1_234L, "1,23K")]
    [InlineData(-1_500L, "-1.500")]
    [InlineData(12_345_678L, "12,35M")]
    public void Shrink_worker_uses_the_separators_of_the_current_culture(long value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal(expected, UITools.ShrinkWorker(value));
    }

    [Theory]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(1234.4, "1.23K")]
    public void To_money_format_rounds_halves_to_even(double value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, UITools.ToMoneyFormat(value));
    }

    [Fact]
    public void To_money_format_of_a_value_out_of_range_throws()
    {
        Assert.Throws<OverflowException>(() => UITools.ToMoneyFormat(1e19));
        // No culture is set in this test, so a decimal comma is turned into a point before
        // comparing.
        Assert.Equal("9.22Qi", UITools.ToMoneyFormat(long.MaxValue).Replace(',', '.'));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
