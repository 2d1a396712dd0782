/*
 * Turns the command line into a checked BalanceOptions, or into an exit code with text for the
 * caller to print. Validators add their errors during parsing, and any error returns before the
 * command is invoked. Otherwise Invoke runs the action, which fills the captured options variable,
 * and whatever the library prints is collected in string writers.
 */
using System.CommandLine;

namespace CatapultKeep.Balance;

/// <summary>What the balance run plays and where its report goes.</summary>
internal sealed record BalanceOptions(LevelRange Levels, int FirstSeed, int Seeds, string? ReportPath)
{
    public const int BadUsage = 2;

    /// <summary>The options, or null with the exit code and what to print.</summary>
    public static (BalanceOptions? Options, int ExitCode, string Output, string Error) Parse(IReadOnlyList<string> args)
    {
        var levels = new Option<string>("--levels") { Description = "Levels to report (e.g. 0-14 or 3). Each seed plays from a fresh start through the last of them, buying upgrades as a player would.", HelpName = "A-B", Required = true };
        var seed = new Option<int>("--seed") { Description = "The first seed.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var seeds = new Option<int>("--seeds") { Description = "How many seeds to play the levels with, one run each, from --seed on.", HelpName = "N", DefaultValueFactory = _ => 3 };
        var report = new Option<string?>("--report") { Description = "Write the report (Markdown, with a PNG chart beside it) to FILE.", HelpName = "FILE" };
        // Only a given value below 1 is refused here: 0 fails and 1 passes, while the default has
        // no token to check.
        seeds.Validators.Add(r =>
        {
            // Read the token itself: a value that is not a number already has its own error.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < 1)
            {
                r.AddError("--seeds must be at least 1.");
            }
        });
        var root = new RootCommand("The balance run: the autoplay bot plays levels headless and the results go into a report.") { levels, seed, seeds, report };
        root.Validators.Add(r =>
        {
            // A missing --levels is left to the Required check.
            if (r.GetValue(levels) is { } range)
            {
                if (!LevelRange.TryParse(range, out var parsed))
                {
                    r.AddError($"--levels takes a level or a range such as 0-14, not \"{range}\".");
                }
                else if (parsed.Last >= CatapultKeep.Game.GameBootstrap.LevelCount)
                {
                    // Past the shipped levels there is nothing to play: no rows of made-up results.
                    r.AddError($"--levels goes from 0 to {CatapultKeep.Game.GameBootstrap.LevelCount - 1} (the shipped levels), not \"{range}\".");
                }
            }

            // Looks only at a path that was typed. A blank one, an existing directory or a
            // trailing separator is refused, so "out/" fails even when no such folder exists.
            if (r.GetResult(report) is { Tokens: [{ } token] } && (string.IsNullOrWhiteSpace(token.Value) || Directory.Exists(token.Value)
                || token.Value.EndsWith(Path.DirectorySeparatorChar) || token.Value.EndsWith(Path.AltDirectorySeparatorChar)))
            {
                r.AddError($"--report needs a file name for the report, not \"{token.Value}\".");
            }
        });

        // Stays null unless the action runs; --help, for instance, prints its text and leaves it
        // null, which tells the caller to exit with the code.
        BalanceOptions? options = null;
        root.SetAction(r =>
        {
            // The return value can be ignored because the validator above has already accepted the
            // same text.
            LevelRange.TryParse(r.GetValue(levels)!, out var range);
            // The full path gives BalanceReport a directory part to create, even for a bare file
            // name. Null means no report is written.
            options = new BalanceOptions(range, r.GetValue(seed), r.GetValue(seeds), r.GetValue(report) is { } file ? Path.GetFullPath(file) : null);
            return 0;
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return (null, BadUsage, "", string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)) + Environment.NewLine + "Run with --help to see the options." + Environment.NewLine);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (options, code, output.ToString(), error.ToString());
    }
}
