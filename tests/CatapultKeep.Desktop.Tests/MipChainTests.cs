namespace CatapultKeep.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(128, 128, 8, 87380)]
    [InlineData(5, 2, 3, 52)] // 5x2, 2x1, 1x1: 13 pixels
    [InlineData(1, 4, 3, 28)] // 1x4, 1x2, 1x1: 7 pixels
    public void A_chain_runs_down_to_one_pixel_halving_each_side_as_the_upload_does(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
        var chain = new byte[bytes];
        Assert.Equal(levels, MipChain.Build(new byte[width * height * 4], width, height, chain));
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_above_it_rounded_and_a_one_pixel_side_is_its_own_neighbour()
    {
        // 3x2: the level below is one pixel, from the left two columns (the odd third is left out, as the card does).
        byte[] pixels =
        [
            10, 0, 0, 255,   20, 1, 0, 255,   200, 2, 0, 0,
            30, 0, 0, 255,   41, 1, 0, 255,   100, 2, 0, 0,
        ];
        var chain = new byte[MipChain.ByteCount(3, 2)];

        MipChain.Build(pixels, 3, 2, chain);

        Assert.Equal(pixels, chain[..24]);
        // Level 1 is 1x1 from the left two columns: (10 + 20 + 30 + 41 + 2) / 4 = 25.
        Assert.Equal(new byte[] { 25, 1, 0, 255 }, chain[24..28]);
        Assert.Equal(28, chain.Length);

        // A side of one pixel: the column is its own neighbour, (10 + 10 + 31 + 31 + 2) / 4 = 21.
        byte[] tall = [10, 0, 0, 255, 31, 0, 0, 255];
        var tallChain = new byte[MipChain.ByteCount(1, 2)];
        MipChain.Build(tall, 1, 2, tallChain);
        Assert.Equal(new byte[] { 21, 0, 0, 255 }, tallChain[8..12]);
    }
}
