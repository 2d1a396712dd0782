using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The stats of everything that fights or is fought over: copies per launcher shot, health,
/// damage, attack reach and speed. A fresh copy gets the upgrades the player bought, by its name,
/// once, before its first frame.
/// </summary>
public class States : Component
{
    /// <summary>How many copies one launcher shot makes before the bought extra is added.</summary>
    public int unitCount;

    public int health;

    public int currentHealth;

    public int damage;

    /// <summary>Attack reach; set by units from their attack class.</summary>
    protected float distance;

    public float speed;

    /// <summary>Reads the attack reach (the field itself stays for derived classes only).</summary>
    public float AttackDistance => distance;

    /// <summary>Adds the saved upgrades of this copy's kind (found by its object name), then fills the health.</summary>
    public void Params()
    {
        var upgrades = KindUpgrades.ForCopy(SceneObject.Name);
        if (upgrades is not null)
        {
            damage += upgrades.Damage();
            if (upgrades.Health is { } bought)
            {
                health += bought();
            }
        }

        currentHealth = health;
    }

    protected override void Start() => Params();
}
