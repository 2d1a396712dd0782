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
        var main = MainPoint.Instance;
        if (main)
        {
            mainTargetAttack = main!.SceneObject;
        }

        WakeUp();
        StartTask(nameof(СheckNearEnemis), СheckNearEnemis());
    }

    /// <summary>Enemies are spawned standing: nothing to land.</summary>
    protected override IEnumerator<Wait> Landing(Collider other)
    {
        yield break;
    }

    protected override IEnumerator<Wait> StandUp()
    {
        yield break;
    }

    /// <summary>The periodic search (its name begins with a Cyrillic С, as the scene data names it).</summary>
    private IEnumerator<Wait> СheckNearEnemis()
    {
        SearchTarget();
        yield return Wait.ForSeconds(1f);
        StartTask(nameof(СheckNearEnemis), СheckNearEnemis());
    }
}
