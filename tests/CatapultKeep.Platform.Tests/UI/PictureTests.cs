using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public class PictureTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>Every way of reading a picture: each must see the put-off drawing done.</summary>
    public static TheoryData<string> Readers => ["pixels", "pixel", "version"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_picture_drawn_on_first_use_is_drawn_once_when_first_read_and_looks_as_if_drawn_at_once(string reader)
    {
        int drawings = 0;
        var late = Picture.DrawnOnFirstUse("late", 32, 32, c =>
        {
            drawings++;
            Disc(c);
        });
        var early = new Picture("early", 32, 32).Draw(Disc);
        Assert.Equal(0, drawings);

        Read(late, reader);
        Assert.Equal(1, drawings);

        Assert.Equal(early.Version, late.Version);
        Assert.True(early.Pixels.SequenceEqual(late.Pixels));
        Assert.Equal(1, drawings);
    }

    [Fact]
    public void Painting_over_a_put_off_picture_comes_after_its_own_drawing()
    {
        var picture = Picture.DrawnOnFirstUse("late", 8, 8, c => c.Clear(Red));
        picture.SetPixel(1, 1, Color.White);
        picture.Draw(c => c.Circle(new Vector2(1f, 1f), 0.3f, Color.White));

        Assert.Equal(Red, picture.GetPixel(0, 0));
        Assert.Equal(Color.White, picture.GetPixel(1, 1));
        Assert.Equal(Color.White, picture.GetPixel(7, 7));
        Assert.Equal(3, picture.Version);
    }

    private static void Disc(PictureCanvas c) => c.Circle(new Vector2(0.5f, 0.5f), 0.3f, Red);

    private static void Read(Picture picture, string reader)
    {
        switch (reader)
        {
            case "pixels":
                _ = picture.Pixels[0];
                break;
            case "pixel":
                _ = picture.GetPixel(16, 16);
                break;
            default:
                _ = picture.Version;
                break;
        }
    }
}
