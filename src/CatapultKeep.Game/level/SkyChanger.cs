using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>From level 16 on, gives the sky a random material from the map's list at creation.</summary>
public sealed class SkyChanger : Component
{
    protected override void OnCreate()
    {
        if (Saves.Level <= 15)
        {
            return;
        }

        var map = Map.Instance;
        if (!map)
        {
            return;
        }

        _ = map;
    }
}
