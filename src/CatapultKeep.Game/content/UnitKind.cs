using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// One kind of fighting figure as the content registers it: its template name, which side it
/// fights on, how it is built and how it strikes.
/// </summary>
internal sealed record UnitKind(string Name, bool IsEnemy, Func<SceneObject, Palette, FigureModel> Figure, AttackStyle Style)
{
    /// <summary>Scale of the whole figure (the big man and the brute stand half again as tall).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>A mounted kind: its gait, or null on foot.</summary>
    public MountGait? Gait { get; init; }

    public string Tag => IsEnemy ? GameTags.Enemy : GameTags.Friend;

    public string Opponents => IsEnemy ? GameTags.Friend : GameTags.Enemy;

    /// <summary>The player's seven soldiers and the enemy's four kinds.</summary>
    public static IReadOnlyList<UnitKind> All { get; } =
    [
        new(TemplateNames.Footman, false, SoldierFigures.Footman, AttackStyle.Slash),
        new(TemplateNames.Archer, false, SoldierFigures.Archer, AttackStyle.Shoot),
        new(TemplateNames.Knight, false, SoldierFigures.Knight, AttackStyle.Slash) { Scale = 1.08f },
        new(TemplateNames.Bigman, false, SoldierFigures.Bigman, AttackStyle.Smash) { Scale = 1.4f },
        new(TemplateNames.Reaper, false, SoldierFigures.Reaper, AttackStyle.Reap) { Scale = 1.05f },
        new(TemplateNames.Horse, false, MountFigures.LightCavalry, AttackStyle.Thrust) { Gait = MountGait.Gallop },
        new(TemplateNames.Mammoth, false, MountFigures.HeavyCavalry, AttackStyle.Hammer) { Gait = MountGait.Stride },
        new(TemplateNames.EnemyFootman, true, EnemyFigures.Fighter, AttackStyle.Slash),
        new(TemplateNames.EnemyArcher, true, EnemyFigures.Archer, AttackStyle.Shoot),
        new(TemplateNames.EnemyBrute, true, EnemyFigures.Brute, AttackStyle.Smash) { Scale = 1.5f },
        new(TemplateNames.EnemyRider, true, MountFigures.EnemyRider, AttackStyle.Chop) { Gait = MountGait.Trot },
    ];
}
