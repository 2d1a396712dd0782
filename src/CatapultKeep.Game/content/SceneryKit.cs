using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The materials of one level's ground, scenery and castle, in the colours of its look.</summary>
internal sealed class SceneryKit
{
    public SceneryKit(LevelTheme theme)
    {
        Theme = theme;
        Ground = new Material($"{theme.Name} Ground", theme.Ground);
        Path = new Material($"{theme.Name} Path", theme.Path);
        Earth = new Material($"{theme.Name} Earth", theme.Earth);
        Lowland = new Material($"{theme.Name} Lowland", theme.Lowland);
        Rock = new Material($"{theme.Name} Rock", theme.Rock);
        RockDark = new Material($"{theme.Name} Rock Dark", Shade(theme.Rock, 0.78f));
        Foliage = new Material($"{theme.Name} Foliage", theme.Foliage);
        FoliageDark = new Material($"{theme.Name} Foliage Dark", theme.FoliageDark);
        Bark = new Material($"{theme.Name} Bark", theme.Bark);
        Tuft = new Material($"{theme.Name} Tuft", theme.Tuft);
        Accent = new Material($"{theme.Name} Accent", theme.Accent) { Emission = theme == LevelTheme.Night ? Shade(theme.Accent, 0.6f) : Color.Black };
        Hill = new Material($"{theme.Name} Hill", Mix(theme.Lowland, theme.Ground, 0.35f));
        HillDark = new Material($"{theme.Name} Hill Dark", Mix(theme.Lowland, theme.FoliageDark, 0.5f));
        AimRing = new Material($"{theme.Name} Aim Ring", theme.FlightPath) { Unlit = true };
        Masonry = new Material($"{theme.Name} Masonry", theme.Masonry);
        MasonryDark = new Material($"{theme.Name} Masonry Dark", Shade(theme.Masonry, 0.8f));
        Ice = new Material($"{theme.Name} Ice", new Color(0.72f, 0.9f, 0.98f, 0.85f)) { Emission = new Color(0.08f, 0.14f, 0.2f) };
        Snowcap = new Material($"{theme.Name} Snowcap", Color.FromHex("#f6f9fb"));
    }

    public LevelTheme Theme { get; }

    public Material Ground { get; }

    public Material Path { get; }

    public Material Earth { get; }

    /// <summary>The land far below the field's edge.</summary>
    public Material Lowland { get; }

    public Material Rock { get; }

    /// <summary>The hills around the field, between the low land's colour and the field's.</summary>
    public Material Hill { get; }

    public Material HillDark { get; }

    public Material RockDark { get; }

    public Material Foliage { get; }

    public Material FoliageDark { get; }

    public Material Bark { get; }

    public Material Tuft { get; }

    public Material Accent { get; }

    public Material Masonry { get; }

    /// <summary>The landing ring of the flight path, unlit so it reads at night too.</summary>
    public Material AimRing { get; }

    public Material MasonryDark { get; }

    public Material Ice { get; }

    public Material Snowcap { get; }

    public bool Snowy => Theme == LevelTheme.Snow;

    /// <summary>Between <paramref name="a"/> and <paramref name="b"/> by <paramref name="t"/>.</summary>
    public static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);

    /// <summary>Darker or lighter by <paramref name="k"/>, keeping the alpha.</summary>
    public static Color Shade(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);
}
