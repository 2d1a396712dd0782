using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A foot enemy from the level's waves: spawned standing, it wakes at once, falls back on the
/// main point and searches again every second, so a soldier coming within reach draws it off.
/// </summary>
public class Enemy : Unit
{
    protected override void Start()
    {
        base.Start();
        StartStanding();
    }

    /// <summary>Enemies are spawned standing: nothing to land.</summary>
    protected override bool CanLandOn(Collider other) => false;

    protected override bool StandUp(int step, out Wait wait)
    {
        wait = default;
        return false;
    }
}
