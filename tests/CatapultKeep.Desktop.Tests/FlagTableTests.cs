using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// Every flag the README's table documents is run, as the real game, with a quick example, so a
/// documented flag cannot be lost again; --help and the table list the same flags; values out of
/// range are refused with exit code 2 and a message, never a stack trace.
/// </summary>
public sealed partial class FlagTableTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A quick run (a few frames) of every flag in the README's table, by flag. A flag added to the
    /// table needs a line here: the arguments of a run that uses it and ends by itself with exit
    /// code 0. "{data}" is a fresh data folder, "{out}" a fresh folder for files the run writes,
    /// "{replay}" the replay a short bot run leaves in the data folder first.
    /// Flags that need the window go in <see cref="s_windowed"/> too.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_examples = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = ["--headless", "--frames", "3", "--data-dir", "{data}"],
        ["--headless"] = ["--headless", "--frames", "3", "--data-dir", "{data}"],
        ["--frames"] = ["--headless", "--frames", "30", "--data-dir", "{data}"],
        ["--screenshot"] = ["--frames", "3", "--screenshot", "{out}/shot.png", "--data-dir", "{data}"],
        ["--seed"] = ["--headless", "--frames", "3", "--seed", "42", "--data-dir", "{data}"],
        ["--autoplay"] = ["--headless", "--autoplay", "--frames", "120", "--data-dir", "{data}"],
        ["--scene"] = ["--headless", "--scene", "figures", "--frames", "3", "--data-dir", "{data}"],
        ["--level"] = ["--headless", "--scene", "battle", "--level", "3", "--frames", "60", "--data-dir", "{data}"],
        ["--autoplay-linger"] = ["--headless", "--autoplay", "--autoplay-linger", "0.5", "--frames", "60", "--data-dir", "{data}"],
        ["--width"] = ["--frames", "3", "--width", "800", "--data-dir", "{data}"],
        ["--height"] = ["--frames", "3", "--height", "600", "--data-dir", "{data}"],
        ["--fps"] = ["--frames", "10", "--fps", "0", "--data-dir", "{data}"],
        ["--msaa"] = ["--frames", "3", "--msaa", "--data-dir", "{data}"],
        ["--pose"] = ["--headless", "--scene", "battle", "--pose", "complete", "--frames", "250", "--data-dir", "{data}"],
        ["--army"] = ["--headless", "--scene", "battle", "--army", "20", "--frames", "30", "--data-dir", "{data}"],
        ["--figures"] = ["--headless", "--scene", "stress", "--figures", "20", "--frames", "10", "--data-dir", "{data}"],
        ["--replay"] = ["--replay", "{replay}", "--headless", "--data-dir", "{data}"],
        ["--version"] = ["--version"],
        ["--help"] = ["--help"],
    };

    private static readonly HashSet<string> s_windowed = new(StringComparer.Ordinal) { "--screenshot", "--width", "--height", "--fps", "--msaa" };

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ck-flags-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    [Trait("Category", "Slow")]
    public void Every_flag_in_the_README_table_runs()
    {
        var flags = ReadmeFlags();
        Assert.Contains("--data-dir", flags);
        var missing = flags.Where(f => !s_examples.ContainsKey(f)).ToList();
        Assert.True(missing.Count == 0,
            $"The README's flag table lists {string.Join(", ", missing)} but {nameof(FlagTableTests)}.s_examples has no quick run of it: add the arguments of a short run that uses the flag (and put it in s_windowed if it needs the window).");

        var failures = new ConcurrentQueue<string>();
        var skipped = new ConcurrentQueue<string>();
        Parallel.ForEach(flags, new ParallelOptions { MaxDegreeOfParallelism = 4 }, flag =>
        {
            bool windowed = s_windowed.Contains(flag);
            if (windowed && GameProcess.NoWindowReason is { } reason)
            {
                skipped.Enqueue($"{flag} ({reason})");
                return;
            }

            var folder = Directory.CreateDirectory(Path.Combine(_root.FullName, flag.TrimStart('-')));
            var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data")).FullName;
            var outDir = Directory.CreateDirectory(Path.Combine(folder.FullName, "out")).FullName;
            string replay = s_examples[flag].Contains("{replay}") ? RecordAReplay(folder.FullName, data) : "";
            var args = s_examples[flag].Select(a => a.Replace("{data}", data, StringComparison.Ordinal).Replace("{out}", outDir, StringComparison.Ordinal).Replace("{replay}", replay, StringComparison.Ordinal)).ToArray();
            var (code, _, error) = windowed ? GameProcess.RunInWindow(folder.FullName, args) : GameProcess.Run(folder.FullName, args);
            if (code != 0 || error.Contains("Unhandled exception", StringComparison.Ordinal))
            {
                var log = Path.Combine(data, "game.log");
                string lastLines = File.Exists(log) ? string.Join(" | ", File.ReadLines(log).TakeLast(3)) : "no game.log";
                failures.Enqueue($"{flag}: `{string.Join(' ', args)}` exited with {code}: {error.Trim()} (log: {lastLines})");
            }
            else if (flag == "--screenshot" && !File.Exists(Path.Combine(outDir, "shot.png")))
            {
                failures.Enqueue("--screenshot: no PNG was written");
            }
        });

        foreach (var skip in skipped)
        {
            output.WriteLine("not run, needs a window: " + skip);
        }

        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine, failures));
    }

    /// <summary>Seven seconds of the bot's play, quit: the level in play is kept as a replay.</summary>
    private static string RecordAReplay(string work, string data)
    {
        GameProcess.Run(work, ["--headless", "--autoplay", "--frames", "420", "--data-dir", data]);
        var replays = Path.Combine(data, "replays");
        return Directory.Exists(replays) ? Directory.GetFiles(replays).FirstOrDefault() ?? "none" : "none";
    }

    [Fact]
    public void Help_and_the_README_table_list_the_same_flags()
    {
        var parse = LaunchOptionsParser.Parse(["--help"], "/tmp/unused");
        Assert.Equal(0, parse.ExitCode);
        // The parser's own --version and the short forms of --help are not the game's flags.
        var inHelp = FlagPattern().Matches(parse.Output).Select(m => m.Value).Where(f => f is not "--version").ToHashSet(StringComparer.Ordinal);
        var inReadme = ReadmeFlags().ToHashSet(StringComparer.Ordinal);

        Assert.Equal([], inHelp.Except(inReadme).Order(StringComparer.Ordinal));
        Assert.Equal([], inReadme.Except(inHelp).Where(f => f is not "--version").Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("--scene moon", "game, showcase, figures, battle, stress")]
    [InlineData("--data-dir ''", "--data-dir needs a folder name")]
    [InlineData("--data-dir ' '", "--data-dir needs a folder name")]
    [InlineData("--level 15", "--level must be from 0 to 14")]
    [InlineData("--autoplay-linger -1", "--autoplay-linger must be from 0")]
    [InlineData("--autoplay-linger NaN", "--autoplay-linger takes a number of seconds")]
    [InlineData("--autoplay-linger 1e39", "--autoplay-linger must be from 0")]
    [InlineData("--width 99999999", "--width must be from 320 to 16384")]
    [InlineData("--height 10", "--height must be from 240")]
    [InlineData("--fps -1", "--fps must be from 0")]
    [InlineData("--figures -5", "--figures must be from 0")]
    [InlineData("--army -1", "--army must be from 0")]
    [InlineData("--frames ten", "--frames takes a whole number")]
    [InlineData("--seed 1.5", "--seed takes a whole number")]
    [InlineData("--screenshot /tmp", "is a folder")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--bogus", "--bogus")]
    public void A_value_out_of_range_exits_with_2_and_a_message(string line, string message)
    {
        var args = Arguments(line);
        var parse = LaunchOptionsParser.Parse(args, "/tmp/unused");

        Assert.Equal(2, parse.ExitCode);
        Assert.Null(parse.Options);
        Assert.Contains(message, parse.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", parse.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir ''")]
    [InlineData("--data-dir ' '")]
    [InlineData("--screenshot /tmp")]
    public void The_real_program_refuses_them_too_and_makes_nothing(string line)
    {
        var work = Directory.CreateDirectory(Path.Combine(_root.FullName, "work")).FullName;
        var (code, _, error) = GameProcess.Run(work, [.. Arguments(line), "--headless", "--frames", "1"]);

        Assert.Equal(2, code);
        Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_exits_non_zero()
    {
        if (GameProcess.NoWindowReason is { } reason)
        {
            output.WriteLine("not run: " + reason);
            return;
        }

        var data = Directory.CreateDirectory(Path.Combine(_root.FullName, "data")).FullName;
        // /proc takes no new folders, even from root.
        var (code, _, error) = GameProcess.RunInWindow(_root.FullName, "--frames", "3", "--screenshot", "/proc/ck-none/shot.png", "--data-dir", data);

        Assert.True(code == 1, $"exit code {code}: {error}");
        Assert.Contains("could not be written", error, StringComparison.Ordinal);
    }

    /// <summary>A line of flags with single-quoted values, split as a shell would.</summary>
    private static string[] Arguments(string line) =>
        [.. QuotedOrWord().Matches(line).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Value)];

    /// <summary>The flags named in the first column of the README's "Command-line flags" table.</summary>
    private static List<string> ReadmeFlags()
    {
        var readme = File.ReadAllLines(Path.Combine(Repository.Root(), "README.md"));
        int heading = Array.FindIndex(readme, l => l.Trim() == "## Command-line flags");
        Assert.True(heading >= 0, "README.md has no \"## Command-line flags\" section");
        var flags = new List<string>();
        foreach (var line in readme.Skip(heading + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2))
        {
            var firstCell = CellSeparator().Split(line)[1];
            flags.AddRange(FlagPattern().Matches(firstCell).Select(m => m.Value));
        }

        return [.. flags.Distinct()];
    }

    [GeneratedRegex(@"--[a-z][a-z0-9-]*")]
    private static partial Regex FlagPattern();

    // A table cell ends at a | that is not escaped (the scene row writes its names as game\|showcase).
    [GeneratedRegex(@"(?<!\\)\|")]
    private static partial Regex CellSeparator();

    [GeneratedRegex(@"'([^']*)'|\S+")]
    private static partial Regex QuotedOrWord();
}
