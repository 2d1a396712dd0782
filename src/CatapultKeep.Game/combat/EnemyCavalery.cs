using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A mounted enemy: spawned standing and searching every second like <see cref="Enemy"/>, dying as a ragdoll like <see cref="Cavalery"/>.</summary>
public class EnemyCavalery : MountedUnit
{
    protected override DeathOpening Opening => DeathOpening.FacesStopCount;

    protected override void Start()
    {
        base.Start();
        StartStanding();
    }

    protected override bool CanLandOn(Collider other) => false;

    protected override bool StandUp(int step, out Wait wait)
    {
        wait = default;
        return false;
    }
}
