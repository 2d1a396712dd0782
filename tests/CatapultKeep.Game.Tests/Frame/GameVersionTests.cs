/*
 * Checks that GameVersion.Describe keeps a pre-release label, cuts the text after the plus sign to
 * seven characters in brackets, and turns null into "unknown".
 */
namespace CatapultKeep.Game.Tests.Frame;

public class GameVersionTests
{
    [Theory]
    [InlineData("1.2.0+c47a2f5e590febb33449f2fe9f3c385099554ed9", "1.2.0 (c47a2f5)")]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0-rc.1+abc", "1.2.0-rc.1 (abc)")]
    [InlineData(null, "unknown")]
    public void The_pause_menu_shows_the_version_and_a_short_commit(string? stamped, string shown) =>
        Assert.Equal(shown, GameVersion.Describe(stamped));

    [Fact]
    public void The_build_carries_a_version() => Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
}
