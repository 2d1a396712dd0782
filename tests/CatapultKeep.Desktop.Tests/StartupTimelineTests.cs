/*
 * Feeds StartupTimeline hand-made timestamps instead of the running clock, so the seconds and the
 * text it reports can be compared exactly.
 */
using System.Diagnostics;

namespace CatapultKeep.Desktop.Tests;

public class StartupTimelineTests
{
    /// <summary>
    /// Timestamps are in Stopwatch ticks, whose rate differs between machines, so seconds are
    /// scaled by Frequency.
    /// </summary>
    private static long At(double seconds) => (long)(seconds * Stopwatch.Frequency);

    private static StartupTimeline Timeline()
    {
        // Starting at 100 s shows that only differences count: the marks give stretches of 0.25,
        // 0.50 and 0.25, 1.00 in all, or 1.10 with 0.10 of runtime before Main.
        var timeline = new StartupTimeline(At(100));
        timeline.Mark("window", At(100.25));
        timeline.Mark("scene", At(100.75));
        timeline.Mark("first frame", At(101));
        return timeline;
    }

    [Theory]
    [InlineData(0.1, "first frame after 1.10 s (runtime 0.10, window 0.25, scene 0.50, first frame 0.25)")]
    [InlineData(null, "first frame after 1.00 s from Main (window 0.25, scene 0.50, first frame 0.25)")]
    public void The_line_gives_each_stretch_and_the_whole_from_the_process_start_when_known(double? beforeMain, string expected)
    {
        Assert.Equal(expected, Timeline().Describe(beforeMain));
    }

    [Fact]
    public void Work_beside_the_stretches_is_told_after_them_and_not_added_to_the_whole()
    {
        var timeline = Timeline();
        timeline.Beside("scene built", 0.6);

        Assert.Equal(1, timeline.Seconds, 6);
        Assert.Equal("first frame after 1.00 s from Main (window 0.25, scene 0.50, first frame 0.25); beside them: scene built 0.60", timeline.Describe(null));
    }

    [Fact]
    public void Marks_past_the_room_are_dropped_and_the_whole_ends_at_the_last_kept()
    {
        var timeline = new StartupTimeline(At(0));
        for (int i = 1; i <= 20; i++)
        {
            timeline.Mark($"m{i}", At(i));
        }

        // Marks lie one second apart from 0, so 12 seconds means m1 to m12 were kept and m13 to
        // m20 dropped.
        Assert.Equal(12, timeline.Seconds, 6);
        Assert.DoesNotContain("m13", timeline.Describe(null), StringComparison.Ordinal);
    }
}
