namespace CatapultKeep.Desktop.Tests;

/// <summary>When the window shows a frame's picture late (while the next update runs) and when at once.</summary>
public sealed class LatePresentTests
{
    [Theory]
    [InlineData(1L, false, false, false)] // the first frame: start-up is timed to it
    [InlineData(2L, false, false, true)] // no time to spare: the fill overlaps the next update
    [InlineData(2L, true, false, false)] // time to spare: shown at once
    [InlineData(2L, false, true, false)] // vertical sync: the swap's wait is time to spare the pacer never sees
    [InlineData(500L, false, true, false)]
    public void A_picture_is_shown_late_only_when_no_frame_time_is_spare(long frame, bool waited, bool vsync, bool late) =>
        Assert.Equal(late, LatePresent.ShowsLate(frame, waited, vsync));
}
