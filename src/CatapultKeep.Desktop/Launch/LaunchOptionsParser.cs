/*
 * Turns the command line into a LaunchParse holding either options to run with or text and an exit
 * code. Parse declares the options, and the helpers below it check single values: each reports a
 * problem through AddError and returns a null or default that is not used afterwards. A validator
 * then checks combinations of options. Any error ends Parse early; otherwise the invoked action
 * builds the LaunchOptions from the checked values.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using CatapultKeep.Game;

namespace CatapultKeep.Desktop;

/// <summary>
/// Reads the command line. Unknown flags, missing or malformed values and values out of range
/// give a message naming the problem and exit code 2; --help prints the options and exit code 0.
/// </summary>
internal static class LaunchOptionsParser
{
    /// <summary>The names --scene takes, in the order --help lists them.</summary>
    public static readonly IReadOnlyList<(string Name, SceneChoice Scene)> SceneNames =
    [
        ("game", SceneChoice.Game), ("showcase", SceneChoice.Showcase), ("figures", SceneChoice.Figures), ("battle", SceneChoice.Battle), ("stress", SceneChoice.Stress),
    ];

    /// <summary>The largest window side asked for; beyond it the system's window refuses (an X error).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The most figures the stress scene places.</summary>
    public const int MaxFigures = 10_000;

    /// <summary>The longest the bot may look at a level-end window, in seconds.</summary>
    public const float MaxLingerSeconds = 3600f;

    /// <summary>
    /// Prints nothing and does not end the process: the messages come back as strings in the
    /// result. Its Options are null after an error and also after --help, so a caller must test
    /// them before running.
    /// </summary>
    public static LaunchParse Parse(IReadOnlyList<string> args, string defaultDataDirectory)
    {
        // The options' own defaults are the ones an option left out takes.
        var defaults = new LaunchOptions { DataDirectory = defaultDataDirectory };
        // Has no default value: null means the option was left out, and the action then uses
        // defaultDataDirectory.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and logs (default: the user's data folder).", HelpName = "DIR", CustomParser = r => NamedPath(r, folder: true) };
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (nothing is drawn, sound is recorded)." };
        // Null, for an option left out, means no limit. Zero is refused, so a limited run has at
        // least one frame.
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit as a player closing the window would.", HelpName = "N", CustomParser = r => WholeNumber(r, 1, int.MaxValue) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting.", HelpName = "FILE", CustomParser = r => NamedPath(r, folder: false) };
        // The bounds are the whole int range, so a negative seed is accepted.
        var seed = Number("--seed", "Seed of the game's random numbers.", "N", defaults.Seed, int.MinValue, int.MaxValue);
        var scene = new Option<SceneChoice>("--scene") { Description = "What to run: game (the default), showcase, figures, battle or stress.", HelpName = "NAME", DefaultValueFactory = _ => SceneChoice.Auto, CustomParser = SceneName };
        // Levels count from 0, so the highest one accepted is one less than LevelCount.
        var level = Number("--level", $"Level template (0 to {GameBootstrap.LevelCount - 1}) the battle scene plays.", "N", defaults.Level, 0, GameBootstrap.LevelCount - 1);
        var pose = new Option<ShowcasePose>("--pose") { Description = "With --scene battle: what it shows after four seconds: play, fight (close over the front line), shop, complete, fail, pause or settings.", HelpName = "NAME", DefaultValueFactory = _ => ShowcasePose.Play };
        var army = Number("--army", "With --scene battle: soldiers (and as many enemies) brought onto the field over the first second, besides the level's waves.", "N", defaults.Army, 0, MaxFigures);
        var figures = Number("--figures", "Figures on the field in the stress scene.", "N", defaults.Figures, 0, MaxFigures);
        var width = Number("--width", "Window width in pixels.", "PX", defaults.Width, 320, MaxWindowSide);
        var height = Number("--height", "Window height in pixels.", "PX", defaults.Height, 240, MaxWindowSide);
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling (slow on software renderers)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play, through the same input a player has." };
        float lingerDefault = defaults.AutoplayLinger;
        // Seconds returns null only after adding an error, so the fallback here merely satisfies
        // the type and never reaches a run.
        var linger = new Option<float>("--autoplay-linger") { Description = "With --autoplay: seconds the bot looks at a level-end window before pressing on.", HelpName = "S", DefaultValueFactory = _ => lingerDefault, CustomParser = r => Seconds(r, MaxLingerSeconds) ?? lingerDefault };
        var replay = new Option<string?>("--replay") { Description = "Re-run a replay file: watch it in the window, or with --headless check it (exit 0 same end state, 1 different, 2 unplayable).", HelpName = "FILE" };
        var fps = Number("--fps", "Frames per second to hold; 0 runs unthrottled.", "N", defaults.TargetFps, 0, 1000);

        var root = new RootCommand("Catapult Keep: defend the castle with its launcher.")
        {
            dataDir, headless, frames, screenshot, seed, scene, level, pose, army, figures, width, height, fps, msaa, autoplay, linger, replay,
        };
        // Runs as part of parsing, so its errors land in the same list as those of single values
        // and are reported together with them.
        root.Validators.Add(r =>
        {
            // Auto is what a left-out --scene gives, so it must pass along with Game: --replay
            // with --scene game is accepted, with --scene battle refused.
            if (r.GetValue(replay) is not null && (r.GetValue(autoplay) || r.GetValue(scene) is not (SceneChoice.Auto or SceneChoice.Game)))
            {
                r.AddError("--replay plays what was recorded: it cannot be combined with --autoplay or another --scene.");
            }

            // The tokens, not the value: a bad file name has its own error already.
            if (r.GetValue(headless) && r.GetResult(screenshot) is { Tokens.Count: > 0 })
            {
                r.AddError("--screenshot needs the window; it cannot be combined with --headless.");
            }
        });

        // Filled in by the action below. It stays null when the action does not run, as with
        // --help, where the library's own action runs instead.
        LaunchOptions? options = null;
        // Runs only after parsing without errors, so every value read here has passed its checks.
        // Relative paths are made absolute now, so a later change of the working folder cannot
        // redirect them.
        root.SetAction(r =>
        {
            options = new LaunchOptions
            {
                DataDirectory = r.GetValue(dataDir) is { } given ? Path.GetFullPath(given) : defaultDataDirectory,
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                ScreenshotPath = r.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
                Seed = r.GetValue(seed),
                Scene = r.GetValue(scene),
                Level = r.GetValue(level),
                Pose = r.GetValue(pose),
                Figures = r.GetValue(figures),
                Army = r.GetValue(army),
                Width = r.GetValue(width),
                Height = r.GetValue(height),
                SizeGiven = Given(r, width) || Given(r, height),
                TargetFps = r.GetValue(fps),
                FpsGiven = Given(r, fps),
                Multisample = r.GetValue(msaa),
                Autoplay = r.GetValue(autoplay),
                AutoplayLinger = r.GetValue(linger),
                ReplayPath = r.GetValue(replay) is { } replayFile ? Path.GetFullPath(replayFile) : null,
            };
            return 0;
        });

        var result = root.Parse(args);
        // Errors are handled before Invoke, so the wording and the exit code are the ones set here
        // and not the library's.
        if (result.Errors.Count > 0)
        {
            // One mistake can be reported more than once, so equal messages are merged.
            var message = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message).Distinct());
            return new LaunchParse(null, LaunchParse.BadUsage, string.Empty, message + Environment.NewLine + "Run with --help to see the options." + Environment.NewLine);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        // Runs the action above, or the help. Its text goes into the two writers, which are read
        // before they are disposed.
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return new LaunchParse(options, code, output.ToString(), error.ToString());
    }

    /// <summary>A whole-number option from <paramref name="minimum"/> to <paramref name="maximum"/>, <paramref name="fallback"/> when left out.</summary>
    private static Option<int> Number(string name, string description, string helpName, int fallback, int minimum, int maximum) => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = r => WholeNumber(r, minimum, maximum) ?? fallback,
    };

    /// <summary>
    /// The library makes an implicit result for an option that falls back to its default. Asking
    /// for a non-implicit one tells a typed "--width 1280" from no --width at all, though both give
    /// 1280.
    /// </summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// The argument's parent is the option it belongs to, whose name, such as "--seed", opens the
    /// error message.
    /// </summary>
    private static string Flag(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the value";

    /// <summary>The one token of an option, or null (with an error) when there is none.</summary>
    private static string? Token(ArgumentResult r)
    {
        if (r.Tokens.Count == 1)
        {
            return r.Tokens[0].Value;
        }

        r.AddError($"{Flag(r)} needs a value.");
        return null;
    }

    /// <summary>
    /// Null means an error has been added already, so callers add none of their own.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, int minimum, int maximum)
    {
        if (Token(r) is not { } text)
        {
            return null;
        }

        // Only digits with an optional leading sign pass: "-3" does, "5.0" and "1,000" do not. A
        // number too large for int, such as 3000000000, fails here too and gets this message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            r.AddError($"{Flag(r)} takes a whole number, not \"{text}\".");
            return null;
        }

        if (value < minimum || value > maximum)
        {
            // With no real upper limit, naming int.MaxValue would only puzzle the player: --frames
            // 0 gives "must be at least 1, not 0".
            r.AddError(maximum == int.MaxValue ? $"{Flag(r)} must be at least {minimum}, not {value}." : $"{Flag(r)} must be from {minimum} to {maximum}, not {value}.");
            return null;
        }

        return value;
    }

    /// <summary>
    /// The counterpart of WholeNumber for fractions, from 0 to the maximum, both included.
    /// </summary>
    private static float? Seconds(ArgumentResult r, float maximum)
    {
        if (Token(r) is not { } text)
        {
            return null;
        }

        // The invariant culture makes the decimal sign a point whatever the system's language.
        // "NaN" parses as a float, so it is refused separately.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || float.IsNaN(value))
        {
            r.AddError($"{Flag(r)} takes a number of seconds, not \"{text}\".");
            return null;
        }

        // An infinite value gets past the parse and is refused here as above the maximum.
        if (!(value >= 0f && value <= maximum))
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{Flag(r)} must be from 0 to {maximum} seconds, not {text}."));
            return null;
        }

        return value;
    }

    /// <summary>
    /// Case is ignored, so "Battle" works. "auto" is not among the names and is refused; Auto comes
    /// only from leaving the option out or along with an error.
    /// </summary>
    private static SceneChoice SceneName(ArgumentResult r)
    {
        if (Token(r) is not { } text)
        {
            return SceneChoice.Auto;
        }

        foreach (var (name, choice) in SceneNames)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                return choice;
            }
        }

        r.AddError($"--scene takes one of {string.Join(", ", SceneNames.Select(n => n.Name))}, not \"{text}\".");
        return SceneChoice.Auto;
    }

    /// <summary>A file or folder name: not empty or blank (which would mean the working folder, or make a folder named " "), and a file is not a folder.</summary>
    private static string? NamedPath(ArgumentResult r, bool folder)
    {
        if (Token(r) is not { } text)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{Flag(r)} needs a {(folder ? "folder" : "file")} name, not \"{text}\".");
            return null;
        }

        // The trailing separator shows that a folder is meant even when it does not exist yet:
        // "shots/" is refused either way.
        if (!folder && (Directory.Exists(text) || text.EndsWith(Path.DirectorySeparatorChar) || text.EndsWith(Path.AltDirectorySeparatorChar)))
        {
            r.AddError($"{Flag(r)} needs a file name; \"{text}\" is a folder.");
            return null;
        }

        // Applies to every name that is not a folder, so another option using this helper would
        // have to end in .png as well. "a.PNG" passes, "a" does not.
        if (!folder && !string.Equals(Path.GetExtension(text), ".png", StringComparison.OrdinalIgnoreCase))
        {
            r.AddError($"{Flag(r)} writes a PNG: give a name ending in .png, not \"{text}\".");
            return null;
        }

        // A folder that does not exist yet passes; only a name already taken by a file is refused.
        if (folder && File.Exists(text))
        {
            r.AddError($"{Flag(r)} needs a folder; \"{text}\" is a file.");
            return null;
        }

        return text;
    }
}
