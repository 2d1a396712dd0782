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

    /// <summary>Adds the saved upgrades listed for this object's name, then fills the health.</summary>
    public void Params()
    {
        switch (SceneObject.Name)
        {
            case "FootmanPhysic(Clone)":
                damage += Saves.FootmanDamage;
                health += Saves.FootmanHealth;
                break;
            case "ArcherPhysic(Clone)":
                damage += Saves.ArcherDamage;
                health += Saves.ArcherHealth;
                break;
            case "KnightPhysic(Clone)":
                damage += Saves.KnightDamage;
                health += Saves.KnightHealth;
                break;
            case "BigmanPhysic(Clone)":
                damage += Saves.BigManDamage;
                health += Saves.BigManHealth;
                break;
            case "ReaperPhysic(Clone)":
                damage += Saves.ReaperDamage;
                health += Saves.ReaperHealth;
                break;
            case "Horse(Clone)":
                damage += Saves.HorseDamage;
                health += Saves.HorseHealth;
                break;
            case "Mammoth(Clone)":
                damage += Saves.MammothDamage;
                health += Saves.MammothHealth;
                break;
            case "Stone(Clone)":
                damage += Saves.StoneDamage;
                break;
            case "BigArrow(Clone)":
                damage += Saves.BigArrowDamage;
                break;
        }

        currentHealth = health;
    }

    protected override void Start() => Params();
}
