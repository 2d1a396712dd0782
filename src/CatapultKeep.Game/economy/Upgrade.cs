namespace CatapultKeep.Game;

/// <summary>Which of a kind's saved upgrades an upgrade raises.</summary>
public enum UpgradeStat
{
    Count,
    Health,
    Damage,
}

/// <summary>The badge on an upgrade's picture: a "+1" or "+5" for more, a heart for health, a sword for damage.</summary>
public enum UpgradeBadge
{
    PlusOne,
    PlusFive,
    Health,
    Damage,
}

/// <summary>One upgrade of the shop: its caption, the saved field it raises and by how much, and what its picture shows.</summary>
public sealed class Upgrade
{
    public Upgrade(string caption, UpgradeKind kind, UpgradeStat stat, int amount)
    {
        Caption = caption;
        Kind = kind;
        Stat = stat;
        Amount = amount;
        var upgrades = KindUpgrades.Of(kind);
        Field = stat switch
        {
            UpgradeStat.Count => upgrades.Count,
            UpgradeStat.Health => upgrades.Health ?? throw new ArgumentException($"{kind} has no health to upgrade.", nameof(stat)),
            _ => upgrades.Damage,
        };
        Apply = Raise;
    }

    /// <summary>The button's caption, as the player reads it.</summary>
    public string Caption { get; }

    public UpgradeKind Kind { get; }

    public UpgradeStat Stat { get; }

    public int Amount { get; }

    /// <summary>The saved field the upgrade raises.</summary>
    public SavedField Field { get; }

    /// <summary>The purchase's effect: raises the saved field by the amount (the launcher and the stats read it later).</summary>
    public Action Apply { get; }

    public UpgradeBadge Badge => Stat switch
    {
        UpgradeStat.Health => UpgradeBadge.Health,
        UpgradeStat.Damage => UpgradeBadge.Damage,
        _ => Amount == 1 ? UpgradeBadge.PlusOne : UpgradeBadge.PlusFive,
    };

    private void Raise() => Field() += Amount;
}

/// <summary>
/// The shop's 27 upgrades in the order it offers them, three to a page. The captions are the
/// game's own text (the double space in "+1  Giant" included); the pictures are drawn from the
/// kind and the badge (<see cref="ShopPictures"/>).
/// </summary>
public static class UpgradeTable
{
    public static IReadOnlyList<Upgrade> All { get; } =
    [
        new("+1 Footman", UpgradeKind.Footman, UpgradeStat.Count, 1),
        new("+1 Archer", UpgradeKind.Archer, UpgradeStat.Count, 1),
        new("+5 HP Footman", UpgradeKind.Footman, UpgradeStat.Health, 5),
        new("+5 HP Archer", UpgradeKind.Archer, UpgradeStat.Health, 5),
        new("+5 Arrows", UpgradeKind.Arrows, UpgradeStat.Count, 5),
        new("+1 Knight", UpgradeKind.Knight, UpgradeStat.Count, 1),
        new("+5 HP Knight", UpgradeKind.Knight, UpgradeStat.Health, 5),
        new("+1 Stone", UpgradeKind.Stone, UpgradeStat.Count, 1),
        new("+1 Footman", UpgradeKind.Footman, UpgradeStat.Count, 1),
        new("+5 Arrows", UpgradeKind.Arrows, UpgradeStat.Count, 5),
        new("+1 Light cavalry", UpgradeKind.LightCavalry, UpgradeStat.Count, 1),
        new("+5 Damage Footman", UpgradeKind.Footman, UpgradeStat.Damage, 5),
        new("+5 Damage Archer", UpgradeKind.Archer, UpgradeStat.Damage, 5),
        new("+1 Archer", UpgradeKind.Archer, UpgradeStat.Count, 1),
        new("+5 Damage Knight", UpgradeKind.Knight, UpgradeStat.Damage, 5),
        new("+1 Heavy cavalry", UpgradeKind.HeavyCavalry, UpgradeStat.Count, 1),
        new("+5 Damage Giant", UpgradeKind.Giant, UpgradeStat.Damage, 5),
        new("+5 HP Reaper", UpgradeKind.Reaper, UpgradeStat.Health, 5),
        new("+5 HP Light cavalry", UpgradeKind.LightCavalry, UpgradeStat.Health, 5),
        new("+5 HP Heavy cavalry", UpgradeKind.HeavyCavalry, UpgradeStat.Health, 5),
        new("+1 Reaper", UpgradeKind.Reaper, UpgradeStat.Count, 1),
        new("+5 Damage Light cavalry", UpgradeKind.LightCavalry, UpgradeStat.Damage, 5),
        new("+1  Giant", UpgradeKind.Giant, UpgradeStat.Count, 1),
        new("+1 Heavy cavalry", UpgradeKind.HeavyCavalry, UpgradeStat.Count, 1),
        new("+5 Damage Reaper", UpgradeKind.Reaper, UpgradeStat.Damage, 5),
        new("+5 Damage Heavy cavalry", UpgradeKind.HeavyCavalry, UpgradeStat.Damage, 5),
        new("+5 HP Giant", UpgradeKind.Giant, UpgradeStat.Health, 5),
    ];
}
