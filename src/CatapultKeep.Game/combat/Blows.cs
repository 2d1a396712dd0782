using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The melee blow that a unit's own strike and the strike relay both deal.</summary>
internal static class Blows
{
    /// <summary>
    /// Hurts <paramref name="target"/> by <paramref name="damage"/>: a unit through its
    /// <see cref="Unit.GetDamage"/> (the blow coming from <paramref name="source"/>), else any
    /// other stats holder (the main point) directly, followed by the level's loss test. A missing
    /// or destroyed target takes nothing. The components met are handed back for the callers'
    /// scratch fields.
    /// </summary>
    public static void Melee(SceneObject? target, SceneObject source, int damage, out Unit? unit, out States? states)
    {
        unit = null;
        states = null;
        if (!SceneEntity.Exists(target))
        {
            return;
        }

        unit = target.GetComponent<Unit>();
        if (SceneEntity.Exists(unit))
        {
            unit.GetDamage(source, damage);
            return;
        }

        states = target.GetComponent<States>();
        if (SceneEntity.Exists(states))
        {
            states.currentHealth -= damage;
            RunLossTest();
        }
    }

    /// <summary>The level's loss test after a blow on the main point (or any other stats holder).</summary>
    public static void RunLossTest()
    {
        var level = Level.Instance;
        if (SceneEntity.Exists(level) && SceneEntity.Exists(MainPoint.Instance))
        {
            level.CheckFail();
        }
    }
}
