using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>
/// A small playable scene for the launcher: the HUD parts the launcher and the level talk to, a
/// map with a nine-entry projectile list and a bomb, a level template with a flat ground, the
/// launcher facing +Z with its tilting part and launch point, the preview line and the aim marker.
/// The pointer is scripted; the projectile draw can be pinned with <see cref="PinRoll"/>.
/// </summary>
internal sealed class LauncherScene : IDisposable
{
    /// <summary>The launch strength: default force plus the added force.</summary>
    public const float DefaultForce = 18f;
    public const float AddForce = 2f;

    /// <summary>A roll in the band of entry 2, which every level allows.</summary>
    public const int FallbackRoll = 45;

    public static readonly Vector3 LauncherPosition = new(0f, 6f, 0f);

    private readonly List<(SceneObject Template, SceneObject Copy)> _launched = [];

    private LauncherScene(GameFixture game, bool[]? allowed)
    {
        Game = game;
        Pointer = new ScriptedInputSource();
        Engine.GetSystem<Input>().Source = Pointer;
        Ground = Engine.Layers["Ground"];

        BuildHud();
        Templates = BuildProjectileList();
        BombTemplate = ProjectileTemplates.Stone("Bomb", isBomb: true);
        foreach (var template in Templates.Append(BombTemplate))
        {
            Track(template);
        }

        BombSign = new Picture("BombSign", 1, 1);
        Engine.Templates.Register("Levels/Level_0", BuildLevelTemplate(allowed ?? AllAllowed()));

        var mapObject = new SceneObject("Map");
        Map = mapObject.AddComponent<Map>();
        Map._levelCount = 1;
        Map.Bomb = BombTemplate;
        Map.BombSprite = BombSign;
        for (int i = 0; i < Templates.Length; i++)
        {
            Map.bulletUnits.Add(new Map.Units { typeOfUnit = Templates[i], sign = new Picture($"Sign{i}", 1, 1) });
        }

        Engine.Scene.Add(mapObject);
        BuildLauncher();
        // The launcher subscribes to the level start before its first frame.
        Host.StepFrame();
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public ScriptedInputSource Pointer { get; }

    public int Ground { get; }

    public Map Map { get; }

    public Game.Level Level => Map.CurrentLevel!;

    /// <summary>The projectile list's templates by index: 2 is a footman, the fallback of the draw.</summary>
    public SceneObject[] Templates { get; }

    public SceneObject BombTemplate { get; }

    public Picture BombSign { get; }

    public Interface Hud { get; private set; } = null!;

    public IndicatorBullet Charge { get; private set; } = null!;

    public UiImage Sign { get; private set; } = null!;

    public Control Control { get; private set; } = null!;

    public Trajectory Trajectory { get; private set; } = null!;

    public SceneObject LaunchPoint { get; private set; } = null!;

    public SceneObject VerticalModule { get; private set; } = null!;

    public SceneObject AimMarker { get; private set; } = null!;

    public static Color EarlyColor => new(1f, 0f, 0f);

    public static Color NormalColor => new(0f, 1f, 0f);

    public static LauncherScene Create(int seed = 1, bool[]? allowed = null, IKeyValueStore? store = null) =>
        new(new GameFixture(store, seed), allowed);

    public static bool[] AllAllowed() => [true, true, true, true, true, true, true, true, true];

    /// <summary>Every draw of the launcher rolls this value from now on.</summary>
    public void PinRoll(int roll) => Control.rollOverride = () => roll;

    /// <summary>The player's tap on the start prompt.</summary>
    public void StartLevel() => Hud.OrderToStartGame();

    /// <summary>Puts the pointer down and keeps it there for a frame.</summary>
    public void Press()
    {
        Pointer.Press(400f, 300f);
        Host.StepFrame();
    }

    /// <summary>Lifts the pointer; the launcher sees the release in the frame that follows.</summary>
    public void Release()
    {
        Pointer.Release();
        Host.StepFrame();
    }

    public void Tap()
    {
        Press();
        Release();
    }

    /// <summary>Steps until the charge is full (at most <paramref name="maxSeconds"/>).</summary>
    public void WaitUntilReady(double maxSeconds = 5)
    {
        Assert.True(Host.RunUntil(() => Control.isOrder, maxSeconds), "the launcher never became ready");
    }

    /// <summary>Waits for the charge, then fires <paramref name="template"/> with one tap.</summary>
    public void FireReady(SceneObject template)
    {
        WaitUntilReady();
        Track(template);
        Control.currentBullet = template;
        Tap();
    }

    /// <summary>Every copy made of a tracked template so far, in the order made, whether or not it is still in the scene.</summary>
    public List<SceneObject> Launched(SceneObject template) =>
        [.. _launched.Where(l => ReferenceEquals(l.Template, template)).Select(l => l.Copy)];

    /// <summary>Every projectile copy made so far.</summary>
    public int LaunchedCount() => _launched.Count;

    /// <summary>Reports the copies of <paramref name="template"/> (the fixture's own templates are reported from the start).</summary>
    public void Track(SceneObject template)
    {
        var probe = template.GetComponent<LaunchProbe>();
        if (probe)
        {
            probe!.Created = copy => _launched.Add((template, copy));
        }
    }

    public void Dispose() => Game.Dispose();

    private static SceneObject[] BuildProjectileList() =>
    [
        ProjectileTemplates.Soldier("ArcherPhysic"),
        ProjectileTemplates.Soldier("KnightPhysic"),
        ProjectileTemplates.Soldier("FootmanPhysic"),
        ProjectileTemplates.Soldier("BigmanPhysic"),
        ProjectileTemplates.Soldier("ReaperPhysic"),
        ProjectileTemplates.Soldier("Horse", cavalry: true),
        ProjectileTemplates.Soldier("Mammoth", cavalry: true),
        ProjectileTemplates.Stone("Stone"),
        ProjectileTemplates.Arrows("BigArrow", 3),
    ];

    private void BuildHud()
    {
        var hud = new SceneObject("HUD");
        Hud = hud.AddComponent<Interface>();
        Hud._levelLabel = Child(hud, "LevelLabel").AddComponent<UiText>();
        Hud._levelvictory = Child(hud, "LevelVictory").AddComponent<UiText>();
        var joystick = Child(hud, "Joystick");
        joystick.AddComponent<Joystick>();
        joystick.SetActive(false);
        Hud.joystick = joystick;
        Hud.progressBar = Child(hud, "ProgressBar");
        Hud.updater = Child(hud, "Updater");
        Hud.hpBar = Child(hud, "HpBar");
        Hud.tapToStart = Child(hud, "TapToStart");
        Sign = Child(hud, "Sign").AddComponent<UiImage>();
        Hud.signOfbullet = Sign;
        Hud._windows = new Interface.WindowsPreset
        {
            Complete = Child(hud, "Complete").AddComponent<CompleteWindow>(),
            Fail = Child(hud, "Fail").AddComponent<CompleteWindow>(),
        };

        var charge = Child(hud, "Charge");
        var chargeImage = charge.AddComponent<UiImage>();
        chargeImage.Color = NormalColor;
        Charge = charge.AddComponent<IndicatorBullet>();
        Charge._image = chargeImage;
        Charge.earlyColor = EarlyColor;
        Engine.Scene.Add(hud);

        var castle = new SceneObject("Castle");
        var mainPoint = castle.AddComponent<MainPoint>();
        mainPoint.health = 100;
        Engine.Scene.Add(castle);
    }

    private SceneObject BuildLevelTemplate(bool[] allowed)
    {
        var root = new SceneObject("Level_0");
        var level = root.AddComponent<Game.Level>();
        level.isUseFriend = [.. allowed];
        var ground = Child(root, "Ground");
        ground.Layer = Ground;
        ground.Tag = "Ground";
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var barrier = Child(root, "Barrier");
        barrier.LocalPosition = new Vector3(0f, -50f, 0f);
        level.barrier = barrier;
        return root;
    }

    private void BuildLauncher()
    {
        var launcher = new SceneObject("Launcher") { LocalPosition = LauncherPosition };
        VerticalModule = Child(launcher, "Vertical");
        LaunchPoint = Child(VerticalModule, "BulletPosition");
        LaunchPoint.LocalPosition = new Vector3(0f, 0f, 1f);
        LaunchPoint.AddComponent<Rigidbody>().IsKinematic = true;

        var line = Child(launcher, "Trajectory");
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.Enabled = false;
        Trajectory = line.AddComponent<Trajectory>();
        Trajectory.lineRenderer = lineRenderer;
        Trajectory._mask = LayerMask.Of(Ground);

        AimMarker = Child(VerticalModule, "AimMarker");
        AimMarker.AddComponent<MeshRenderer>().Enabled = false;
        AimMarker.AddComponent<Aim>();
        Trajectory.Aim = AimMarker;

        Control = launcher.AddComponent<Control>();
        Control.verticalModule = VerticalModule;
        Control.bulletPosition = LaunchPoint;
        Control.sensivityRotate = 2f;
        Control.maxHorisontalRotate = 30f;
        Control.maxUpVerticalRotate = 20f;
        Control.maxDownVerticalRotate = 10f;
        Control.defaultForce = DefaultForce;
        Control.addForce = AddForce;
        Engine.Scene.Add(launcher);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
