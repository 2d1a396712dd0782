using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The look of the whole scene in one engine: fog, ambient and sun light, and the sky used when
/// no <see cref="Skybox"/> component overrides it. Reach it with <c>Engine.GetSystem&lt;RenderSettings&gt;()</c>.
/// </summary>
public sealed class RenderSettings : EngineSystem
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>The fog switch.</summary>
    public bool Fog { get; set; }

    /// <summary>The colour distant things fade into.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);

    /// <summary>Exponential-squared fog: the share of light that gets through d units is exp(-(density·d)²).</summary>
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>Light from the sky half of the world, added to every lit surface facing up.</summary>
    public Color AmbientSky { get; set; } = new(0.5f, 0.55f, 0.65f);

    /// <summary>Light bounced off the ground, added to every lit surface facing down.</summary>
    public Color AmbientGround { get; set; } = new(0.3f, 0.27f, 0.22f);

    /// <summary>The direction sunlight travels in (unit length; it points down for a sun above).</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    /// <summary>The sunlight's colour.</summary>
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>The sunlight's strength, 0 to 1.</summary>
    public float SunIntensity { get; set; } = 0.85f;

    /// <summary>The scene's sky; null draws the main camera's background colour.</summary>
    public SkyMaterial? Sky { get; set; } = new("Default Sky", new Color(0.28f, 0.48f, 0.78f), new Color(0.78f, 0.85f, 0.92f), new Color(0.42f, 0.4f, 0.36f));
}
