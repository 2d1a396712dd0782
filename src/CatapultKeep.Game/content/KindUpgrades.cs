namespace CatapultKeep.Game;

/// <summary>One progress field of <see cref="Saves"/>, by reference: the shop raises it, the stats and the launcher read it.</summary>
public delegate ref int SavedField();

/// <summary>What an upgrade is for: one of the player's soldier kinds, the stones or the big arrows.</summary>
public enum UpgradeKind
{
    Footman,
    Archer,
    Knight,
    Giant,
    Reaper,
    LightCavalry,
    HeavyCavalry,
    Stone,
    Arrows,
}

/// <summary>
/// The saved upgrades of one kind, found by its template name: how many more the launcher throws
/// per shot, and the health and damage that the stats add to every fresh copy. The fields are
/// the progress fields of <see cref="Saves"/>, stored under their own names.
/// </summary>
public sealed class KindUpgrades
{
    private KindUpgrades(UpgradeKind kind, string templateName, bool isSoldier, SavedField count, SavedField? health, SavedField damage)
    {
        Kind = kind;
        TemplateName = templateName;
        IsSoldier = isSoldier;
        Count = count;
        Health = health;
        Damage = damage;
    }

    public UpgradeKind Kind { get; }

    public string TemplateName { get; }

    /// <summary>A soldier kind: the launcher throws the bought extra soldiers with every shot of it.</summary>
    public bool IsSoldier { get; }

    /// <summary>The extra copies bought: soldiers per shot, stones per throw, big arrows per volley.</summary>
    public SavedField Count { get; }

    /// <summary>The health bought, for the soldier kinds; the projectiles have none.</summary>
    public SavedField? Health { get; }

    public SavedField Damage { get; }

    /// <summary>Every kind, in the order of <see cref="UpgradeKind"/>.</summary>
    public static IReadOnlyList<KindUpgrades> All { get; } =
    [
        Soldier(UpgradeKind.Footman, TemplateNames.Footman, () => ref Saves.FootmanCount, () => ref Saves.FootmanHealth, () => ref Saves.FootmanDamage),
        Soldier(UpgradeKind.Archer, TemplateNames.Archer, () => ref Saves.ArcherCount, () => ref Saves.ArcherHealth, () => ref Saves.ArcherDamage),
        Soldier(UpgradeKind.Knight, TemplateNames.Knight, () => ref Saves.KnightCount, () => ref Saves.KnightHealth, () => ref Saves.KnightDamage),
        Soldier(UpgradeKind.Giant, TemplateNames.Bigman, () => ref Saves.BigManCount, () => ref Saves.BigManHealth, () => ref Saves.BigManDamage),
        Soldier(UpgradeKind.Reaper, TemplateNames.Reaper, () => ref Saves.ReaperCount, () => ref Saves.ReaperHealth, () => ref Saves.ReaperDamage),
        Soldier(UpgradeKind.LightCavalry, TemplateNames.Horse, () => ref Saves.HorseCount, () => ref Saves.HorseHealth, () => ref Saves.HorseDamage),
        Soldier(UpgradeKind.HeavyCavalry, TemplateNames.Mammoth, () => ref Saves.MammothCount, () => ref Saves.MammothHealth, () => ref Saves.MammothDamage),
        new(UpgradeKind.Stone, TemplateNames.Stone, false, () => ref Saves.StoneCount, null, () => ref Saves.StoneDamage),
        new(UpgradeKind.Arrows, TemplateNames.BigArrow, false, () => ref Saves.BigArrowCount, null, () => ref Saves.BigArrowDamage),
    ];

    // After All: static fields are set in the order they are written.
    private static readonly Dictionary<string, KindUpgrades> s_byTemplate = All.ToDictionary(k => k.TemplateName, StringComparer.Ordinal);
    private static readonly Dictionary<string, KindUpgrades> s_byCopy = All.ToDictionary(k => k.TemplateName + "(Clone)", StringComparer.Ordinal);

    public static KindUpgrades Of(UpgradeKind kind) => All[(int)kind];

    /// <summary>The kind of a template name ("Horse"), or null for templates that take no upgrades.</summary>
    public static KindUpgrades? ForTemplate(string templateName) => s_byTemplate.GetValueOrDefault(templateName);

    /// <summary>The kind of a copy's object name ("Horse(Clone)"), or null for objects that take no upgrades.</summary>
    public static KindUpgrades? ForCopy(string objectName) => s_byCopy.GetValueOrDefault(objectName);

    /// <summary>The soldiers bought for the soldier kind of a template name; 0 for anything else.</summary>
    public static int SoldierCount(string templateName) => ForTemplate(templateName) is { IsSoldier: true } kind ? kind.Count() : 0;

    private static KindUpgrades Soldier(UpgradeKind kind, string templateName, SavedField count, SavedField health, SavedField damage) =>
        new(kind, templateName, true, count, health, damage);
}
