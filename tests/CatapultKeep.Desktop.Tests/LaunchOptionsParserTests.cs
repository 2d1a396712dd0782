/*
 * Pins down what LaunchOptionsParser.Parse returns for the game's command line. A run that may
 * start has exit code 0 and options, bad input has exit code 2, no options and an error, and
 * --help has exit code 0 with output but no options.
 */
namespace CatapultKeep.Desktop.Tests;

public class LaunchOptionsParserTests
{
    private const string DefaultData = "/tmp/catapult-default";

    [Fact]
    public void No_flags_give_the_defaults()
    {
        var parse = LaunchOptionsParser.Parse([], DefaultData);
        Assert.Equal(0, parse.ExitCode);
        var options = Assert.IsType<LaunchOptions>(parse.Options);
        // With no --data-dir, the folder passed as the second argument is used, as a full path.
        Assert.Equal(Path.GetFullPath(DefaultData), options.DataDirectory);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal(1, options.Seed);
        Assert.Equal(SceneChoice.Auto, options.Scene);
        Assert.Equal((1280, 720, 60), (options.Width, options.Height, options.TargetFps));
        // The size and frame rate hold defaults here, so these two flags are what tells a default
        // from a value the player typed.
        Assert.False(options.SizeGiven || options.FpsGiven);
    }

    [Fact]
    public void Good_flags_are_all_read()
    {
        // Includes values at the edge of what is allowed: a negative seed and a frame rate of 0
        // are both accepted.
        var parse = LaunchOptionsParser.Parse(
            ["--data-dir", "/tmp/ck", "--frames", "120", "--screenshot", "/tmp/shot.png", "--seed", "-7", "--scene", "stress", "--figures", "50", "--width", "1920", "--height", "1080", "--fps", "0", "--msaa"],
            DefaultData);
        Assert.Equal(0, parse.ExitCode);
        Assert.Equal(string.Empty, parse.Error);
        var o = parse.Options!;
        Assert.Equal("/tmp/ck", o.DataDirectory);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/shot.png", o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(SceneChoice.Stress, o.Scene);
        Assert.Equal((50, 1920, 1080, 0, true), (o.Figures, o.Width, o.Height, o.TargetFps, o.Multisample));
        Assert.True(o.SizeGiven && o.FpsGiven);
        // One dimension is enough to count as a given size.
        Assert.True(LaunchOptionsParser.Parse(["--height", "600"], DefaultData).Options!.SizeGiven);

        // Parsed apart from the flags above because --headless together with --screenshot is
        // refused.
        var headless = LaunchOptionsParser.Parse(["--headless", "--frames", "5"], DefaultData).Options!;
        Assert.True(headless.Headless);

        var battle = LaunchOptionsParser.Parse(["--scene", "battle", "--level", "3", "--army", "200"], DefaultData).Options!;
        Assert.Equal((SceneChoice.Battle, 3, 200), (battle.Scene, battle.Level, battle.Army));
    }

    /// <summary>
    /// The rows cover unknown flags, missing values, stray words, flags that clash, and numbers
    /// that are malformed or out of range; 99999999999 is a whole number but exceeds the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--width", "100")]
    [InlineData("--scene", "moon")]
    [InlineData("--army", "-1")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("stray")]
    [InlineData("--autoplay", "--levels", "0-14")]
    [InlineData("--data-dir")]
    public void Bad_flags_and_numbers_exit_with_2_and_a_message(params string[] args)
    {
        var parse = LaunchOptionsParser.Parse(args, DefaultData);
        Assert.Equal(2, parse.ExitCode);
        Assert.Null(parse.Options);
        Assert.Contains("--help", parse.Error, StringComparison.Ordinal);
        // The closing hint alone is 35 characters, so an error must have at least 41: the hint by
        // itself does not pass, it has to come with some account of the problem.
        Assert.True(parse.Error.Length > "Run with --help to see the options.".Length + 5, parse.Error);
    }

    [Fact]
    public void The_message_names_the_problem()
    {
        Assert.Contains("--bogus", LaunchOptionsParser.Parse(["--bogus"], DefaultData).Error, StringComparison.Ordinal);
        Assert.Contains("ten", LaunchOptionsParser.Parse(["--frames", "ten"], DefaultData).Error, StringComparison.Ordinal);
        // Zero parses as a number, so its message states the lower limit, whereas "ten" above is
        // quoted back.
        Assert.Contains("--frames must be at least 1", LaunchOptionsParser.Parse(["--frames", "0"], DefaultData).Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_flags_and_runs_nothing()
    {
        var parse = LaunchOptionsParser.Parse(["--help"], DefaultData);
        Assert.Equal(0, parse.ExitCode);
        // Exit code 0 does not promise options: a caller has to check for null before starting the
        // game.
        Assert.Null(parse.Options);
        foreach (var flag in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--scene" })
        {
            Assert.Contains(flag, parse.Output, StringComparison.Ordinal);
        }
    }
}
