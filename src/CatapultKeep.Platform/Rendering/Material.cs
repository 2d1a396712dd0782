namespace CatapultKeep.Platform;

/// <summary>
/// How a surface looks: its colour (alpha below 1 draws it see-through), an optional glow that
/// light does not darken, and an unlit switch for flat markers. Materials are shared by
/// reference: changing one changes every renderer that uses it (see <see cref="Renderer.Material"/>
/// for a renderer's own copy).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its plain colour, without light and shade (still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>The renderer this copy was made for, when it is a renderer's own copy.</summary>
    internal Renderer? InstanceOwner { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public override string ToString() => Name;
}

/// <summary>A sky drawn as a vertical gradient: zenith, horizon and nadir colours.</summary>
public sealed class SkyMaterial
{
    public SkyMaterial(string name, Color top, Color horizon, Color bottom)
    {
        Name = name;
        Top = top;
        Horizon = horizon;
        Bottom = bottom;
    }

    public string Name { get; set; }

    public Color Top { get; set; }

    public Color Horizon { get; set; }

    public Color Bottom { get; set; }

    /// <summary>How tightly the horizon colour hugs the horizon: 1 is a plain blend, higher is a thinner band.</summary>
    public float HorizonSharpness { get; set; } = 2f;

    /// <summary>The sky colour in a direction whose height (y of the unit vector) is <paramref name="elevation"/>.</summary>
    public Color Sample(float elevation)
    {
        elevation = Math.Clamp(elevation, -1f, 1f);
        float t = 1f - MathF.Pow(1f - MathF.Abs(elevation), HorizonSharpness);
        return Color.Lerp(Horizon, elevation >= 0f ? Top : Bottom, t);
    }

    public override string ToString() => Name;
}
