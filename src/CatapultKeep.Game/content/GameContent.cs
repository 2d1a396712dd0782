using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The game's content in one engine: the stats table, the shared materials, the signs and every
/// object template built in code. <see cref="Register"/> sets it up once per engine (physics
/// layers, then the templates, each built on its first load); <see cref="Of"/> finds it again.
/// </summary>
/// <remarks>
/// <para>Templates: the soldiers "FootmanPhysic", "ArcherPhysic", "KnightPhysic", "BigmanPhysic",
/// "ReaperPhysic", "Horse" (light cavalry) and "Mammoth" (heavy cavalry); the enemies
/// "EnemyFootman", "EnemyArcher", "EnemyBrute" and "EnemyRider"; the projectiles "Stone",
/// "BigArrow", "Bomb" and the archers' "Arrow"; the effects "Dust", "HitSplash" and
/// "Explosion".</para>
/// <para>The projectile list, whose order is the index of the launcher's draw table and of each
/// level's isUseFriend flags: 0 footman, 1 archer, 2 stone (always available: the draw falls back
/// to it), 3 knight, 4 big arrows, 5 big man, 6 reaper, 7 light cavalry, 8 heavy cavalry. The
/// rarest draws of the table (6 to 8) are the strongest soldiers.</para>
/// </remarks>
public sealed class GameContent : EngineSystem
{
    /// <summary>The projectile list's templates, by index.</summary>
    public static IReadOnlyList<string> ProjectileOrder { get; } =
    [
        TemplateNames.Footman, TemplateNames.Archer, TemplateNames.Stone, TemplateNames.Knight, TemplateNames.BigArrow,
        TemplateNames.Bigman, TemplateNames.Reaper, TemplateNames.Horse, TemplateNames.Mammoth,
    ];

    private readonly Dictionary<AttackStyle, AnimatorController> _humanoid = [];
    private readonly Dictionary<(MountGait, AttackStyle), AnimatorController> _mounted = [];
    private AnimatorController? _mountIdle;
    private Picture[]? _signs;
    private Picture? _bombSign;
    private List<SkyMaterial>? _skies;

    private GameContent(UnitStatsTable stats)
    {
        Stats = stats;
    }

    public UnitStatsTable Stats { get; }

    public Palette Palette { get; } = new();

    /// <summary>Dead units are painted with it (the map's dethMaterial).</summary>
    public Material DeadMaterial => Palette.Dead;

    /// <summary>The signs of the projectile list, by index.</summary>
    public IReadOnlyList<Picture> Signs => _signs ??=
    [
        ProjectileSigns.Footman(), ProjectileSigns.Archer(), ProjectileSigns.Stone(), ProjectileSigns.Knight(), ProjectileSigns.BigArrows(),
        ProjectileSigns.Bigman(), ProjectileSigns.Reaper(), ProjectileSigns.LightCavalry(), ProjectileSigns.HeavyCavalry(),
    ];

    /// <summary>The bomb's sign (the map's BombSprite).</summary>
    public Picture BombSign => _bombSign ??= ProjectileSigns.Bomb();

    /// <summary>The bomb template (the map's Bomb).</summary>
    public SceneObject BombTemplate => Load(TemplateNames.Bomb);

    /// <summary>The skies the sky changer picks from after the fifteenth level: one per look of the levels.</summary>
    public IReadOnlyList<SkyMaterial> Skies => _skies ??= [.. LevelTheme.All.Select(t => t.Sky)];

    /// <summary>
    /// Sets the content up in <paramref name="engine"/>: defines the physics layers, reads the stats
    /// table (the shipped content/units.json unless <paramref name="unitsFile"/> names another) and
    /// registers every template. A second call returns the content already there.
    /// </summary>
    /// <exception cref="ContentFileException">The stats table is missing, damaged or incomplete.</exception>
    public static GameContent Register(Engine engine, string? unitsFile = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindSystem<GameContent>() is { } existing)
        {
            return existing;
        }

        var content = new GameContent(UnitStatsTable.Read(unitsFile ?? UnitStatsTable.DefaultPath));
        GameLayers.Setup(engine);
        engine.AddSystem(content);
        content.RegisterTemplates();
        return content;
    }

    /// <summary>The content registered in <paramref name="engine"/>, or null.</summary>
    public static GameContent? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindSystem<GameContent>();
    }

    /// <summary>A fresh projectile list for the map's bulletUnits: each entry's template and sign, in <see cref="ProjectileOrder"/>.</summary>
    public List<Map.Units> ProjectileList()
    {
        var list = new List<Map.Units>(ProjectileOrder.Count);
        for (int i = 0; i < ProjectileOrder.Count; i++)
        {
            list.Add(new Map.Units { typeOfUnit = Load(ProjectileOrder[i]), sign = Signs[i] });
        }

        return list;
    }

    /// <summary>Gives the map its shared level settings: the projectile list, the bomb and its sign, the dead units' material and the skies.</summary>
    public void ApplyTo(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.bulletUnits = ProjectileList();
        map.Bomb = BombTemplate;
        map.BombSprite = BombSign;
        map.dethMaterial = DeadMaterial;
        map.Skyboxes = [.. Skies];
    }

    internal AnimatorController HumanoidController(AttackStyle style)
    {
        if (!_humanoid.TryGetValue(style, out var controller))
        {
            _humanoid[style] = controller = UnitClips.Humanoid(style);
        }

        return controller;
    }

    internal AnimatorController MountedController(MountGait gait, AttackStyle style)
    {
        if (!_mounted.TryGetValue((gait, style), out var controller))
        {
            _mounted[(gait, style)] = controller = UnitClips.Mounted(gait, style);
        }

        return controller;
    }

    internal AnimatorController MountIdleController() => _mountIdle ??= UnitClips.MountIdle();

    private SceneObject Load(string name)
    {
        var template = Engine.Templates.Load(name);
        return SceneEntity.Exists(template) ? template : throw new InvalidOperationException($"The template \"{name}\" is not registered.");
    }

    private void RegisterTemplates()
    {
        var templates = Engine.Templates;
        foreach (var kind in UnitKind.All)
        {
            templates.Register(kind.Name, () => UnitTemplates.Build(this, kind));
        }

        templates.Register(TemplateNames.Stone, () => ProjectileTemplates.Stone(Engine, Stats[TemplateNames.Stone], Palette));
        templates.Register(TemplateNames.Bomb, () => ProjectileTemplates.Bomb(Engine, Stats[TemplateNames.Bomb], Palette, Load(TemplateNames.Explosion)));
        templates.Register(TemplateNames.BigArrow, () => ProjectileTemplates.BigArrow(Engine, Stats[TemplateNames.BigArrow], Palette));
        templates.Register(TemplateNames.Arrow, () => ProjectileTemplates.Arrow(Engine, Stats[TemplateNames.Arrow], Palette));
        templates.Register(TemplateNames.Dust, Effects.DustTemplate);
        templates.Register(TemplateNames.HitSplash, Effects.HitSplashTemplate);
        templates.Register(TemplateNames.Explosion, Effects.ExplosionTemplate);
    }
}
