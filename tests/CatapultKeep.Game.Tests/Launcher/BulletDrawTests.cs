/*
 * Checks BulletDraw.Choose, which turns a roll from 0 to 99 and a list of allow flags into an
 * index from 0 to 8. The tests write the flags as a string of ones and zeros, and Flags turns the
 * character at each position into the flag for that index. A roll whose own kind is not allowed
 * gives index 2 or, in the upper bands, the next allowed kind.
 */
namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The draw table: which projectile-list entry each roll gives under the level's allow flags.</summary>
public sealed class BulletDrawTests
{
    private const string AllOn = "111111111";
    private const string AllOff = "000000000";

    /// <summary>Every band of the roll, with all flags on, all off, and the fallthroughs of the upper bands.</summary>
    [Theory]
    [InlineData(0, 20, AllOn, 0)]
    [InlineData(21, 40, AllOn, 1)]
    [InlineData(41, 50, AllOn, 2)]
    [InlineData(51, 60, AllOn, 3)]
    [InlineData(61, 70, AllOn, 4)]
    [InlineData(71, 80, AllOn, 5)]
    [InlineData(81, 85, AllOn, 6)]
    [InlineData(86, 90, AllOn, 6)]
    [InlineData(91, 95, AllOn, 7)]
    [InlineData(96, 99, AllOn, 8)]
    [InlineData(0, 99, AllOff, 2)]
    [InlineData(0, 20, "011111111", 2)]
    [InlineData(21, 40, "101111111", 2)]
    [InlineData(41, 50, "110111111", 2)]
    [InlineData(51, 60, "111011111", 2)]
    [InlineData(61, 70, "111101111", 2)]
    [InlineData(71, 80, "111110111", 2)]
    [InlineData(81, 85, "111111011", 2)]
    [InlineData(86, 90, "111111011", 7)]
    [InlineData(86, 90, "111111001", 8)]
    [InlineData(86, 90, "111111000", 2)]
    [InlineData(91, 95, "111111101", 8)]
    [InlineData(91, 95, "111111100", 2)]
    [InlineData(96, 99, "111111110", 2)]
    public void Every_roll_of_a_band_gives_the_bands_entry(int first, int last, string flags, int expected)
    {
        var allowed = Flags(flags);
        // Both ends of the band are included, so a boundary moved by one roll fails here.
        for (int r = first; r <= last; r++)
        {
            Assert.True(expected == BulletDraw.Choose(r, allowed), $"roll {r} with flags {flags}");
        }
    }

    /// <summary>
    /// With kind 6 off, rolls 81 to 85 go straight to 2, while 86 to 90 try 7, then 8, and only
    /// then 2. Hence 83 gives 2 but 88 gives 7.
    /// </summary>
    [Theory]
    [InlineData(83, "111111011", 2)]
    [InlineData(88, "111111011", 7)]
    [InlineData(86, "111111001", 8)]
    [InlineData(93, "111111101", 8)]
    public void Upper_bands_fall_through_to_the_next_allowed_kind(int roll, string flags, int expected) =>
        Assert.Equal(expected, BulletDraw.Choose(roll, Flags(flags)));

    [Fact]
    public void With_every_kind_allowed_the_rolls_split_as_the_shop_promises()
    {
        var counts = new int[9];
        for (int r = 0; r < BulletDraw.RollRange; r++)
        {
            counts[BulletDraw.Choose(r, Flags(AllOn))]++;
        }

        // The first band runs from 0 to 20 inclusive and so has 21 rolls, while the last, 96 to
        // 99, has 4. Index 6 collects two bands of 5. The counts add up to 100.
        Assert.Equal([21, 20, 10, 10, 10, 10, 10, 5, 4], counts);
    }

    [Fact]
    public void A_short_flag_list_counts_the_missing_kinds_as_not_allowed()
    {
        bool[] firstThree = [true, true, true];

        Assert.Equal(0, BulletDraw.Choose(5, firstThree));
        // Roll 55 belongs to kind 3, which lies past the end of the three flags, so it falls back
        // to 2 and does not read out of range.
        Assert.Equal(2, BulletDraw.Choose(55, firstThree));
        Assert.Equal(2, BulletDraw.Choose(99, firstThree));
    }

    private static bool[] Flags(string bits) => [.. bits.Select(c => c == '1')];
}
