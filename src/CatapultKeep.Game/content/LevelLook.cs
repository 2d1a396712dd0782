using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>On a level's root: when the level is made, lights the scene for its look, sets the sky and the fog's colour and starts the look's music.</summary>
public sealed class LevelLook : Component
{
    /// <summary>The level's look; shared by every copy of the level.</summary>
    public LevelTheme? theme;

    protected override void OnCreate()
    {
        if (theme is not null)
        {
            theme.Apply(Engine.GetSystem<RenderSettings>());
            var music = Music.Instance;
            if (Exists(music))
            {
                music.PlayFor(theme);
            }
        }
    }
}
