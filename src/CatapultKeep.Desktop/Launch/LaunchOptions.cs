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

    /// <summary>What the battle scene shows after its first seconds.</summary>
    public CatapultKeep.Game.ShowcasePose Pose { get; init; }

    /// <summary>Figures on the field in the stress scene.</summary>
    public int Figures { get; init; } = 200;

    /// <summary>Soldiers per side the battle scene brings onto the field besides the level's waves.</summary>
    public int Army { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>--width or --height was given: it wins over the size kept in the settings.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A replay file to re-run (watched in the window, or checked with --headless), or null.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Frames per second to hold; 0 runs as fast as it can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>--fps was given: it wins over the frame cap in the settings.</summary>
    public bool FpsGiven { get; init; }

    /// <summary>Smooths edges with 4x multisampling.</summary>
    public bool Multisample { get; init; }

    /// <summary>The bot plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Seconds the bot looks at a level-end window.</summary>
    public float AutoplayLinger { get; init; } = 2f;
}

/// <summary>The result of reading the command line: options to run with, or an exit code and text to print.</summary>
internal sealed record LaunchParse(LaunchOptions? Options, int ExitCode, string Output, string Error)
{
    public const int BadUsage = 2;
}
