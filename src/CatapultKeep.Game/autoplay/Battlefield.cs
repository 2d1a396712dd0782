using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Lines up two armies on the first level's field: the player's soldiers in front of the keep,
/// the enemies before their spawn point, in the same grid every run so the numbers compare.
/// </summary>
public static class Battlefield
{
    private const int Columns = 17;
    private const float Spacing = 0.9f;
    private const float GapFromCentre = 3f;

    /// <summary>Health that outlasts any measured stretch, so the crowd stays the same size throughout.</summary>
    private const int LastingHealth = 100_000_000;

    /// <summary>
    /// Places soldiers number <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1
    /// of each army under the level, in their slots of the grid (one archer in four soldiers, one
    /// brute in five enemies).
    /// </summary>
    public static (List<Unit> Soldiers, List<Unit> Enemies) Deploy(Engine engine, Level level, int first, int count)
    {
        var soldiers = new List<Unit>(count);
        var enemies = new List<Unit>(count);
        int archers = 0;
        for (int i = first; i < first + count; i++)
        {
            archers += i % 4 == 3 ? 1 : 0;
        }

        if (engine.Templates.Load(TemplateNames.Archer) is { } archer)
        {
            Ballistics.ReserveArrows(engine, archer, archers);
        }

        for (int i = first; i < first + count; i++)
        {
            string name = i % 4 == 3 ? "ArcherPhysic" : "FootmanPhysic";
            soldiers.Add(Place(engine, level, name, Slot(i, towardsKeep: true), yaw: 0f));
            string enemy = i % 5 == 4 ? "EnemyBrute" : "EnemyFootman";
            enemies.Add(Place(engine, level, enemy, Slot(i, towardsKeep: false), yaw: 180f));
        }

        // The armies took the copies the level had made of its enemies and of the launcher's
        // soldiers: it makes them again.
        level.PrepareEnemies();
        level.PrepareShots();
        BattleRoom.Reserve(engine, BattleRoom.UnitsToCome(engine));
        return (soldiers, enemies);
    }

    /// <summary>
    /// Fills the units with so much health that nobody dies while measured: blows, searches and
    /// counter-attacks go on as in a real fight, only the crowd does not thin out. Call after Start
    /// (which fills the health from the unit's stats).
    /// </summary>
    public static void MakeLasting(List<Unit> units)
    {
        foreach (var unit in units)
        {
            if (SceneEntity.Exists(unit))
            {
                unit.health = LastingHealth;
                unit.currentHealth = LastingHealth;
            }
        }
    }

    /// <summary>
    /// Wakes the player's soldiers, which were placed as a landing leaves them (body held, root
    /// sphere solid); call after their first frame so their Start has run. Enemies wake by themselves.
    /// </summary>
    public static void Wake(List<Unit> soldiers)
    {
        foreach (var unit in soldiers)
        {
            if (SceneEntity.Exists(unit))
            {
                unit.WakeUp();
            }
        }
    }

    private static Unit Place(Engine engine, Level level, string name, Vector3 at, float yaw)
    {
        var template = engine.Templates.Load(name);
        if (!SceneEntity.Exists(template))
        {
            throw new InvalidOperationException($"No template named {name}.");
        }

        var copy = engine.Scene.Instantiate(template, at, Euler.ToQuaternion(0f, yaw, 0f), level.SceneObject);
        var body = copy.GetComponent<Rigidbody>();
        if (SceneEntity.Exists(body))
        {
            body.IsKinematic = true;
        }

        var sphere = copy.GetComponent<SphereCollider>();
        if (SceneEntity.Exists(sphere))
        {
            sphere.IsTrigger = false;
        }

        var unit = copy.GetComponent<Unit>();
        return SceneEntity.Exists(unit) ? unit : throw new InvalidOperationException($"{name} has no unit.");
    }

    private static Vector3 Slot(int i, bool towardsKeep)
    {
        float x = ((i % Columns) - ((Columns - 1) / 2f)) * Spacing;
        float z = GapFromCentre + ((i / Columns) * Spacing);
        return new Vector3(x, 0f, towardsKeep ? -z : z);
    }
}
