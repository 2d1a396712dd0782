/*
 * Checks how WindowPlacement.Fit turns a saved window rectangle into one that lies wholly on a
 * monitor. Each row of Cases holds a saved position and size with the rectangle expected for it,
 * and the one test runs them against the same two monitors standing side by side. The first
 * monitor also takes windows that have no usable position.
 */
using CatapultKeep.Game;

namespace CatapultKeep.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenArea s_left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea s_right = new(1920, 200, 1280, 720);

    /// <summary>
    /// Across both monitors, 1280 wide from x 1500 puts 420 on the left one and 860 on the right,
    /// so the right one wins and the corner is clamped to 1920, 200.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int, int[]> Cases => new()
    {
        { "first run: centred on the first monitor", null, null, 1280, 720, [320, 180, 1280, 720] },
        { "where it was left", 100, 50, 1280, 720, [100, 50, 1280, 720] },
        { "kept on the second monitor", 2000, 250, 1000, 600, [2000, 250, 1000, 600] },
        { "hanging off the bottom: pulled up", 100, 900, 800, 600, [100, 480, 800, 600] },
        { "across both monitors: onto the one with most of it", 1500, 100, 1280, 720, [1920, 200, 1280, 720] },
        { "above the top: pulled down", 100, -300, 800, 600, [100, 0, 800, 600] },
        { "mostly on the second monitor: moved onto it", 1800, 300, 1000, 600, [1920, 300, 1000, 600] },
        { "on a monitor that is gone: centred on the first", 5000, 3000, 1280, 720, [320, 180, 1280, 720] },
        { "bigger than its monitor: shrunk to it", 2000, 250, 3000, 2000, [1920, 200, 1280, 720] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_saved_window_is_fitted_onto_a_monitor(string kind, int? x, int? y, int width, int height, int[] expected)
    {
        var saved = new WindowSettings { X = x, Y = y, Width = width, Height = height };

        var placed = WindowPlacement.Fit(saved, [s_left, s_right]);

        Assert.True(new ScreenArea(expected[0], expected[1], expected[2], expected[3]) == placed, $"{kind}: {placed}");
    }
}
