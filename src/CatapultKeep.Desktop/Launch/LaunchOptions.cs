namespace CatapultKeep.Desktop;

/// <summary>What to show in the window.</summary>
internal enum SceneChoice
{
    /// <summary>The game.</summary>
    Auto,
    Game,
    Showcase,

    /// <summary>The game's figures, projectiles and effects in a still line-up.</summary>
    Figures,

    /// <summary>A level in play with the launcher fired by a gunner (see --level).</summary>
    Battle,
    Stress,
}

/// <summary>The program's settings from its command line.</summary>
internal sealed record LaunchOptions
{
    public required string DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Seed { get; init; } = 1;

    public SceneChoice Scene { get; init; } = SceneChoice.Auto;

    /// <summary>The level template the battle scene plays.</summary>
    public int Level { get; init; }

    /// <summary>Figures on the field in the stress scene.</summary>
    public int Figures { get; init; } = 200;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frames per second to hold; 0 runs as fast as it can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Smooths edges with 4x multisampling.</summary>
    public bool Multisample { get; init; }

    /// <summary>The bot plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Levels for the balance run, or null for normal play.</summary>
    public LevelRange? Levels { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>Seconds the bot looks at a level-end window.</summary>
    public float AutoplayLinger { get; init; } = 2f;

    /// <summary>Seeds per level in the balance run.</summary>
    public int Seeds { get; init; } = 3;

    /// <summary>A replay file to re-run (watched in the window, or checked with --headless), or null.</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>An inclusive range of level numbers, written "A-B" or "A".</summary>
internal readonly record struct LevelRange(int First, int Last)
{
    public static bool TryParse(string text, out LevelRange range)
    {
        range = default;
        var parts = text.Split('-', 2);
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int first))
        {
            return false;
        }

        int last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out last))
        {
            return false;
        }

        if (last < first || last > 10_000)
        {
            return false;
        }

        range = new LevelRange(first, last);
        return true;
    }
}

/// <summary>The result of reading the command line: options to run with, or an exit code and text to print.</summary>
internal sealed record LaunchParse(LaunchOptions? Options, int ExitCode, string Output, string Error)
{
    public const int BadUsage = 2;
}
