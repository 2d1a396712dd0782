using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>From level 16 on, gives the sky a random material from the map's list at its creation, and the haze its horizon's colour.</summary>
public sealed class SkyChanger : Component
{
    protected override void OnCreate()
    {
        if (Saves.Level <= 15)
        {
            return;
        }

        var skies = Map.Instance!.Skyboxes;
        if (skies.Count == 0)
        {
            return;
        }

        int i = Random.Range(0, skies.Count);
        var sky = skies[i];
        GetComponent<Skybox>()!.Material = sky;
        LevelLook.MatchHaze(Engine.GetSystem<RenderSettings>(), sky);
    }
}
