using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// On a level's root: when the level is made, lights the scene for its look, sets the sky and the
/// fog's colour, starts the look's music and frames the main camera on the level's field.
/// </summary>
public sealed class LevelLook : Component
{
    /// <summary>The level's look; shared by every copy of the level.</summary>
    public LevelTheme? theme;

    /// <summary>Where the camera stands for this level (world space, the level at the origin).</summary>
    public Vector3 cameraPosition;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 cameraTarget;

    /// <summary>The camera's vertical field of view in degrees; 0 leaves the camera as it is.</summary>
    public float cameraFieldOfView;

    /// <summary>
    /// The haze and the fog take the colour of the sky's horizon, so the far land fades into the
    /// sky that is drawn (a random one from level 16 on) with no band of another colour.
    /// </summary>
    internal static void MatchHaze(RenderSettings settings, SkyMaterial sky) => settings.FogColor = sky.Horizon;

    protected override void OnCreate()
    {
        var settings = Engine.GetSystem<RenderSettings>();
        if (theme is not null)
        {
            theme.Apply(settings);
            var music = Music.Instance;
            if (Exists(music))
            {
                music.PlayFor(theme);
            }
        }

        // Every level has at least the light haze that takes the far hills into the sky; a level
        // with its fog switch on has the look's thick fog.
        var level = GetComponent<Level>();
        bool thick = Exists(level) && level.isCustomFog;
        settings.Fog = true;
        if (theme is not null)
        {
            settings.FogDensity = thick ? theme.FogDensity : theme.HazeDensity;
            // The level's own sky, if one was picked for it already, else the look's.
            var own = GetComponentInChildren<Skybox>();
            MatchHaze(settings, Exists(own) && own.Material is { } picked ? picked : theme.Sky);
        }

        if (cameraFieldOfView > 0f && Camera.Main is { } camera && Exists(camera))
        {
            camera.FieldOfView = cameraFieldOfView;
            camera.SceneObject.Position = cameraPosition;
            camera.SceneObject.LookAt(cameraTarget);
        }
    }
}
