namespace CatapultKeep.Game;

/// <summary>
/// The names under which the game's object templates are registered. The soldier and projectile
/// names are fixed: the launcher and the upgrade table recognise the copies by them.
/// </summary>
public static class TemplateNames
{
    public const string Footman = "FootmanPhysic";
    public const string Archer = "ArcherPhysic";
    public const string Knight = "KnightPhysic";
    public const string Bigman = "BigmanPhysic";
    public const string Reaper = "ReaperPhysic";
    public const string Horse = "Horse";
    public const string Mammoth = "Mammoth";

    public const string Stone = "Stone";
    public const string BigArrow = "BigArrow";
    public const string Bomb = "Bomb";

    /// <summary>The arrow an archer shoots (either side).</summary>
    public const string Arrow = "Arrow";

    public const string EnemyFootman = "EnemyFootman";
    public const string EnemyArcher = "EnemyArcher";
    public const string EnemyBrute = "EnemyBrute";
    public const string EnemyRider = "EnemyRider";

    public const string Dust = "Dust";
    public const string HitSplash = "HitSplash";
    public const string Explosion = "Explosion";

    /// <summary>The player's soldier kinds, in the order of the projectile list's soldier entries.</summary>
    public static IReadOnlyList<string> Soldiers { get; } = [Footman, Archer, Knight, Bigman, Reaper, Horse, Mammoth];

    /// <summary>The enemy kinds the level files may send in their waves.</summary>
    public static IReadOnlyList<string> Enemies { get; } = [EnemyFootman, EnemyArcher, EnemyBrute, EnemyRider];

    /// <summary>The launched objects that are not soldiers, and the archers' arrow.</summary>
    public static IReadOnlyList<string> Projectiles { get; } = [Stone, Bomb, BigArrow, Arrow];

    public static IReadOnlyList<string> Effects { get; } = [Dust, HitSplash, Explosion];

    /// <summary>Every object template the content registers.</summary>
    public static IEnumerable<string> All => Soldiers.Concat(Enemies).Concat(Projectiles).Concat(Effects);
}
