using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CatapultKeep.Desktop;

/// <summary>
/// Reads the command line. Unknown flags, missing or malformed values and values out of range
/// give a message naming the problem and exit code 2; --help prints the options and exit code 0.
/// </summary>
internal static partial class LaunchOptionsParser
{
    private static readonly Regex s_typeName = TypeNamePattern();

    public static LaunchParse Parse(IReadOnlyList<string> args, string defaultDataDirectory)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and logs (default: the user's data folder).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (nothing is drawn, sound is recorded)." };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit as a player closing the window would.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting.", HelpName = "FILE" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var scene = new Option<SceneChoice>("--scene") { Description = "What to run: game (the default), showcase, figures, battle or stress.", HelpName = "NAME", DefaultValueFactory = _ => SceneChoice.Auto };
        var level = new Option<int>("--level") { Description = "Level template (0 to 14) the battle scene plays.", HelpName = "N", DefaultValueFactory = _ => 0 };
        var army = new Option<int>("--army") { Description = "With --scene battle: soldiers (and as many enemies) brought onto the field over the first second, besides the level's waves.", HelpName = "N", DefaultValueFactory = _ => 0 };
        var figures = new Option<int>("--figures") { Description = "Figures on the field in the stress scene.", HelpName = "N", DefaultValueFactory = _ => 200 };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "PX", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "PX", DefaultValueFactory = _ => 720 };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling (slow on software renderers)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play, through the same input a player has." };
        var linger = new Option<float>("--autoplay-linger") { Description = "With --autoplay: seconds the bot looks at a level-end window before pressing on.", HelpName = "S", DefaultValueFactory = _ => 2f };
        var replay = new Option<string?>("--replay") { Description = "Re-run a replay file: watch it in the window, or with --headless check it (exit 0 same end state, 1 different, 2 unplayable).", HelpName = "FILE" };
        var fps = new Option<int>("--fps") { Description = "Frames per second to hold; 0 runs unthrottled.", HelpName = "N", DefaultValueFactory = _ => 60 };

        AtLeast(frames, 1);
        AtLeast(figures, 0);
        AtLeast(army, 0);
        AtLeast(level, 0);
        AtLeast(width, 320);
        AtLeast(height, 240);
        AtLeast(fps, 0);

        var root = new RootCommand("Catapult Keep: defend the castle with its launcher.")
        {
            dataDir, headless, frames, screenshot, seed, scene, level, army, figures, width, height, fps, msaa, autoplay, linger, replay,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(replay) is not null && (r.GetValue(autoplay) || r.GetValue(scene) is not (SceneChoice.Auto or SceneChoice.Game)))
            {
                r.AddError("--replay plays what was recorded: it cannot be combined with --autoplay or another --scene.");
            }

            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs the window; it cannot be combined with --headless.");
            }
        });

        LaunchOptions? options = null;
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
        if (result.Errors.Count > 0)
        {
            // Every typed option here takes a whole number; say so instead of naming a .NET type.
            var message = string.Join(Environment.NewLine, result.Errors.Select(e => s_typeName.Replace(e.Message, "as a whole number")));
            return new LaunchParse(null, LaunchParse.BadUsage, string.Empty, message + Environment.NewLine + "Run with --help to see the options." + Environment.NewLine);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return new LaunchParse(options, code, output.ToString(), error.ToString());
    }

    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    [GeneratedRegex("as expected type '[^']*'")]
    private static partial Regex TypeNamePattern();

    private static void AtLeast(Option option, int minimum) => option.Validators.Add(r =>
    {
        // Read the token itself: a value that is not a number already has its own error.
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value < minimum)
        {
            r.AddError($"{option.Name} must be at least {minimum}.");
        }
    });
}
