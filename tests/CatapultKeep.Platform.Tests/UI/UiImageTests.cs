/*
 * Tests two UiImage properties on bare images, without an engine: the limits on FillAmount and the
 * choice of picture to show.
 */
namespace CatapultKeep.Platform.Tests.UI;

public class UiImageTests
{
    /// <summary>
    /// NaN needs its own handling, because an ordinary clamp lets it through; here it must become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_zero_and_one(float written, float stored)
    {
        var image = new UiImage { FillAmount = written };
        Assert.Equal(stored, image.FillAmount);
    }

    [Fact]
    public void Override_picture_wins_while_set()
    {
        var normal = new Picture("Normal", 16, 16);
        var off = new Picture("Off", 16, 16);
        var image = new UiImage { Picture = normal };
        Assert.Same(normal, image.ActivePicture);
        image.OverridePicture = off;
        Assert.Same(off, image.ActivePicture);
        // Null lifts the override, and the untouched Picture shows again.
        image.OverridePicture = null;
        Assert.Same(normal, image.ActivePicture);
    }
}
