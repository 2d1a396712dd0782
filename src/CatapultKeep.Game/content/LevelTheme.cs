using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The look of a level: the ground and its scenery's colours, the sky, the fog a level with its
/// fog switch on shows, and the light. One of four: "grass", "snow", "desert" and "night".
/// </summary>
public sealed class LevelTheme
{
    private LevelTheme(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Color Ground { get; private init; }

    /// <summary>The beaten paths from the spawn points to the castle.</summary>
    public Color Path { get; private init; }

    /// <summary>The sides of the ground slab and the cliffs around it.</summary>
    public Color Earth { get; private init; }

    /// <summary>The land far below the field's edge, out to the horizon.</summary>
    public Color Lowland { get; private init; }

    public Color Rock { get; private init; }

    public Color Foliage { get; private init; }

    public Color FoliageDark { get; private init; }

    public Color Bark { get; private init; }

    /// <summary>Small ground cover scattered over the field: tufts, flowers, pebbles or snow lumps.</summary>
    public Color Tuft { get; private init; }

    public Color Accent { get; private init; }

    /// <summary>The castle's stone.</summary>
    public Color Masonry { get; private init; }

    /// <summary>The flight path's dashes and the landing ring: chosen to stand out at least 3:1 from this look's ground.</summary>
    public Color FlightPath { get; private init; }

    /// <summary>The border round the flight path's dashes, the other way from the dashes in lightness.</summary>
    public Color FlightPathEdge { get; private init; }

    public SkyMaterial Sky { get; private init; } = null!;

    public Color FogColor { get; private init; }

    public float FogDensity { get; private init; }

    /// <summary>The light haze of a level without fog: it fades the land far beyond the field into the sky.</summary>
    public float HazeDensity { get; private init; } = 0.0045f;

    public Color AmbientSky { get; private init; }

    public Color AmbientGround { get; private init; }

    public Vector3 SunDirection { get; private init; }

    public Color SunColor { get; private init; }

    public float SunIntensity { get; private init; }

    public static LevelTheme Grass { get; } = new("grass")
    {
        FlightPath = Hex("#1d2f9e"),
        FlightPathEdge = Hex("#fff8d0"),
        Lowland = Hex("#35502b"),
        Ground = Hex("#6fa64f"),
        Path = Hex("#b59a6a"),
        Earth = Hex("#6b4f34"),
        Rock = Hex("#8d8a84"),
        Foliage = Hex("#4f8f3a"),
        FoliageDark = Hex("#3a6f2c"),
        Bark = Hex("#6b4a2c"),
        Tuft = Hex("#8cc461"),
        Accent = Hex("#f5e35a"),
        Masonry = Hex("#b9b2a6"),
        Sky = new SkyMaterial("Grass Sky", Hex("#3f7fd6"), Hex("#cfe3f2"), Hex("#6d7d5c")),
        FogColor = Hex("#cfe3f2"),
        FogDensity = 0.008f,
        AmbientSky = new Color(0.5f, 0.56f, 0.66f),
        AmbientGround = new Color(0.32f, 0.3f, 0.22f),
        SunDirection = new Vector3(-0.35f, -1f, 0.45f),
        SunColor = new Color(1f, 0.96f, 0.88f),
        SunIntensity = 0.85f,
    };

    public static LevelTheme Snow { get; } = new("snow")
    {
        FlightPath = Hex("#e8431c"),
        FlightPathEdge = Hex("#4a1206"),
        Lowland = Hex("#b8c4cf"),
        Ground = Hex("#e8eef2"),
        Path = Hex("#d6dde4"),
        Earth = Hex("#8c96a3"),
        Rock = Hex("#7f8a96"),
        Foliage = Hex("#2f5e4a"),
        FoliageDark = Hex("#244a3a"),
        Bark = Hex("#5a4636"),
        Tuft = Hex("#ffffff"),
        Accent = Hex("#a9dcf2"),
        Masonry = Hex("#a9adb6"),
        Sky = new SkyMaterial("Snow Sky", Hex("#8fb3d9"), Hex("#eef3f7"), Hex("#c9d2da")),
        FogColor = Hex("#eef3f7"),
        FogDensity = 0.009f,
        AmbientSky = new Color(0.62f, 0.67f, 0.76f),
        AmbientGround = new Color(0.45f, 0.47f, 0.5f),
        SunDirection = new Vector3(-0.5f, -0.8f, 0.35f),
        SunColor = new Color(0.95f, 0.97f, 1f),
        SunIntensity = 0.7f,
    };

    public static LevelTheme Desert { get; } = new("desert")
    {
        FlightPath = Hex("#2f4bd8"),
        FlightPathEdge = Hex("#0e1640"),
        Lowland = Hex("#9a7444"),
        Ground = Hex("#d9b879"),
        Path = Hex("#c29a5c"),
        Earth = Hex("#a8703f"),
        Rock = Hex("#b8875a"),
        Foliage = Hex("#5e8f3e"),
        FoliageDark = Hex("#4a7530"),
        Bark = Hex("#8a6a3e"),
        Tuft = Hex("#b39a5a"),
        Accent = Hex("#e8704a"),
        Masonry = Hex("#d8c49a"),
        Sky = new SkyMaterial("Desert Sky", Hex("#4a8ad0"), Hex("#f2dcb0"), Hex("#b89060")),
        FogColor = Hex("#f2dcb0"),
        FogDensity = 0.007f,
        AmbientSky = new Color(0.58f, 0.55f, 0.52f),
        AmbientGround = new Color(0.42f, 0.33f, 0.22f),
        SunDirection = new Vector3(-0.25f, -1f, 0.55f),
        SunColor = new Color(1f, 0.92f, 0.78f),
        SunIntensity = 0.95f,
    };

    public static LevelTheme Night { get; } = new("night")
    {
        FlightPath = Hex("#ffe04a"),
        FlightPathEdge = Hex("#1a1200"),
        Lowland = Hex("#1e2a22"),
        Ground = Hex("#4d7049"),
        Path = Hex("#7a7262"),
        Earth = Hex("#2e261f"),
        Rock = Hex("#5c6270"),
        Foliage = Hex("#2c4a34"),
        FoliageDark = Hex("#203a28"),
        Bark = Hex("#3d2f24"),
        Tuft = Hex("#62905a"),
        Accent = Hex("#9fd0ff"),
        Masonry = Hex("#7a7e8a"),
        Sky = new SkyMaterial("Night Sky", Hex("#0b1230"), Hex("#3a4a78"), Hex("#1a2230")),
        FogColor = Hex("#3a4a78"),
        FogDensity = 0.012f,
        AmbientSky = new Color(0.52f, 0.58f, 0.82f),
        AmbientGround = new Color(0.3f, 0.3f, 0.38f),
        SunDirection = new Vector3(0.4f, -0.9f, 0.3f),
        SunColor = new Color(0.78f, 0.86f, 1f),
        SunIntensity = 0.85f,
    };

    public static IReadOnlyList<LevelTheme> All { get; } = [Grass, Snow, Desert, Night];

    /// <summary>The theme named <paramref name="name"/>, or null.</summary>
    public static LevelTheme? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    /// <summary>Lights the scene for this look and sets its sky and fog colours (the level switches the fog itself).</summary>
    public void Apply(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Sky = Sky;
        settings.FogColor = FogColor;
        settings.FogDensity = FogDensity;
        settings.AmbientSky = AmbientSky;
        settings.AmbientGround = AmbientGround;
        settings.SunDirection = SunDirection;
        settings.SunColor = SunColor;
        settings.SunIntensity = SunIntensity;
    }

    public override string ToString() => Name;

    private static Color Hex(string hex) => Color.FromHex(hex);
}
