namespace CatapultKeep.Game;

/// <summary>
/// The player's own settings, kept in settings.json apart from the progress (the rules' sound and
/// vibration switches stay with the progress). Every property has its default here, so a field
/// missing from the file (one added in a later version, or deleted by hand) reads as its default.
/// To add a setting: add a property with its default to the section it belongs in and, when it has
/// a range, clamp it in that section's <c>Clamp</c>; the file picks it up by its camel-case name.
/// </summary>
public sealed class UserSettings
{
    /// <summary>The layout of the file this build writes; a file with another version is set aside.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public WindowSettings Window { get; set; } = new();

    public DisplaySettings Display { get; set; } = new();

    public AudioSettings Audio { get; set; } = new();

    public PlaySettings Play { get; set; } = new();

    public BindingSettings Bindings { get; set; } = new();

    /// <summary>
    /// Puts sections the file left out (or set to null) back to their defaults and every value
    /// back into its range; returns a line per value that had to be changed.
    /// </summary>
    internal List<string> Normalize()
    {
        var changes = new List<string>();
        Window ??= new();
        Display ??= new();
        Audio ??= new();
        Play ??= new();
        Bindings ??= new();
        Window.Clamp(changes);
        Display.Clamp(changes);
        Audio.Clamp(changes);
        Bindings.Clamp(changes);
        return changes;
    }

    internal static float Clamp(float value, float min, float max, float fallback, string name, List<string> changes)
    {
        float kept = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        if (!kept.Equals(value))
        {
            changes.Add($"{name} {value} is outside {min} to {max}; using {kept}.");
        }

        return kept;
    }

    internal static int Clamp(int value, int min, int max, string name, List<string> changes)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value)
        {
            changes.Add($"{name} {value} is outside {min} to {max}; using {kept}.");
        }

        return kept;
    }
}

/// <summary>The window as the player left it. The position is null until the window was first placed.</summary>
public sealed class WindowSettings
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    private const int MaxSide = 16384;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Left edge on the desktop, in screen pixels; null centres the window on the first monitor.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    /// <summary>Borderless fullscreen on the monitor the window is on.</summary>
    public bool Fullscreen { get; set; }

    internal void Clamp(List<string> changes)
    {
        Width = UserSettings.Clamp(Width, MinWidth, MaxSide, "window.width", changes);
        Height = UserSettings.Clamp(Height, MinHeight, MaxSide, "window.height", changes);
        if (X is { } x)
        {
            X = UserSettings.Clamp(x, -MaxSide, MaxSide, "window.x", changes);
        }

        if (Y is { } y)
        {
            Y = UserSettings.Clamp(y, -MaxSide, MaxSide, "window.y", changes);
        }
    }
}

/// <summary>How frames are shown.</summary>
public sealed class DisplaySettings
{
    /// <summary>The frame caps the settings panel offers; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    /// <summary>Waits for the monitor's refresh before showing a frame (no tearing).</summary>
    public bool Vsync { get; set; } = true;

    /// <summary>Frames per second at most; 0 is no cap (vsync may still hold it to the monitor's rate).</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>Size of the buttons, bars and text against their normal size.</summary>
    public float UiScale { get; set; } = 1f;

    internal void Clamp(List<string> changes)
    {
        FrameCap = UserSettings.Clamp(FrameCap, 0, 1000, "display.frameCap", changes);
        if (FrameCap is > 0 and < 15)
        {
            changes.Add($"display.frameCap {FrameCap} is below 15; using 15.");
            FrameCap = 15;
        }

        UiScale = UserSettings.Clamp(UiScale, MinUiScale, MaxUiScale, 1f, "display.uiScale", changes);
    }
}

/// <summary>Loudness, each 0 (silent) to 1 (full). The sound switch of the progress mutes both.</summary>
public sealed class AudioSettings
{
    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.6f;

    internal void Clamp(List<string> changes)
    {
        EffectsVolume = UserSettings.Clamp(EffectsVolume, 0f, 1f, 1f, "audio.effectsVolume", changes);
        MusicVolume = UserSettings.Clamp(MusicVolume, 0f, 1f, 0.6f, "audio.musicVolume", changes);
    }
}

/// <summary>How the game behaves around play.</summary>
public sealed class PlaySettings
{
    /// <summary>Opens the pause menu when the window loses focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The camera shakes at big blows; off for players who find it uncomfortable.</summary>
    public bool CameraShake { get; set; } = true;
}
