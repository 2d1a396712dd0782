using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Stress;

/// <summary>What is on the field, counted for the runner's reports.</summary>
internal static class SceneCensus
{
    /// <summary>Units that have not died (the dead lie on the field until they are cleared).</summary>
    public static int AliveUnits(Engine engine)
    {
        int alive = 0;
        foreach (var unit in engine.Scene.FindAll<Unit>(false))
        {
            if (!unit.isDie)
            {
                alive++;
            }
        }

        return alive;
    }

    /// <summary>Stones, bombs and arrows in flight or lying about.</summary>
    public static int Projectiles(Engine engine) =>
        engine.Scene.FindAll<Stone>(false).Count + engine.Scene.FindAll<Bomb>(false).Count + engine.Scene.FindAll<Arrow>(false).Count;
}
