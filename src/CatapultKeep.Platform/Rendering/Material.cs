namespace CatapultKeep.Platform;

/// <summary>
/// How a surface looks: its colour (alpha below 1 draws it see-through), an optional glow that
/// light does not darken, and an unlit switch for flat markers. Materials are shared by
/// reference: changing one changes every renderer that uses it (see <see cref="Renderer.Material"/>
/// for a renderer's own copy).
/// </summary>
public sealed class Material
{
    /// <summary>A white opaque material.</summary>
    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A material of one colour.</summary>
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

    /// <summary>Takes on everything <paramref name="source"/> has, as a copy made from it would (a recycled effect repaints its own material).</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
    }

    /// <summary>The material's name, for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>The surface colour; an opacity below 1 draws it see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its plain colour, without light and shade (still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>The renderer this copy was made for, when it is a renderer's own copy.</summary>
    internal Renderer? InstanceOwner { get; set; }

    /// <summary>Whether it is drawn see-through (opacity below 1).</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>A sky drawn as a vertical gradient: zenith, horizon and nadir colours.</summary>
public sealed class SkyMaterial
{
    /// <summary>A sky of three colours, blended from the top through the horizon to the bottom.</summary>
    public SkyMaterial(string name, Color top, Color horizon, Color bottom)
    {
        Name = name;
        Top = top;
        Horizon = horizon;
        Bottom = bottom;
    }

    /// <summary>The sky's name, for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>The colour straight up.</summary>
    public Color Top { get; set; }

    /// <summary>The colour at the horizon.</summary>
    public Color Horizon { get; set; }

    /// <summary>The colour straight down.</summary>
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

    /// <inheritdoc/>
    public override string ToString() => Name;
}
