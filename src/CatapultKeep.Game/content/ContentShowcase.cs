using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A still scene for looking at the content: every soldier, enemy and projectile in a line-up on
/// a patch of field, posed in their idle, walk and attack clips with the matching faces, one
/// enemy dead in the dead units' paint. The copies do not fight: their unit components stay off.
/// </summary>
public static class ContentShowcase
{
    private static readonly string[] s_soldiers = [TemplateNames.Footman, TemplateNames.Archer, TemplateNames.Knight, TemplateNames.Bigman, TemplateNames.Reaper];

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var content = GameContent.Register(engine);
        var settings = engine.GetSystem<RenderSettings>();
        LevelTheme.Grass.Apply(settings);
        settings.Fog = false;

        var world = new SceneObject("Showcase");
        var kit = new SceneryKit(LevelTheme.Grass);
        Scenery.Ground(world, kit, engine, new Vector2(70f, 50f), 0f);
        Scenery.Cover(world, kit, new Vector2(70f, 50f), 0f, 3, [new Footprint(new Vector3(0f, 0f, 2f), new Vector3(34f, 1f, 16f), 0f)], 60);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0f, 6.5f, -15f) };
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.LookAt(new Vector3(0f, 1.6f, 3f));
        camera.SetParent(world, keepWorldPose: false);
        engine.Scene.Add(world);

        // Front row: the five foot soldiers, each in a different clip.
        string[] states = [UnitClips.Walk, UnitClips.AttackName(AttackStyle.Shoot), UnitClips.Idle, UnitClips.AttackName(AttackStyle.Smash), UnitClips.AttackName(AttackStyle.Reap)];
        for (int i = 0; i < s_soldiers.Length; i++)
        {
            Place(engine, s_soldiers[i], new Vector3(-8f + (i * 4f), 0f, 0f), 180f + ((i - 2) * 12f), states[i]);
        }

        Place(engine, TemplateNames.Horse, new Vector3(-12.5f, 0f, 5f), 150f, UnitClips.Walk);
        Place(engine, TemplateNames.Mammoth, new Vector3(12.5f, 0f, 6f), 215f, UnitClips.AttackName(AttackStyle.Hammer));

        // Back row: the enemies, facing the soldiers, one of them fallen.
        Place(engine, TemplateNames.EnemyFootman, new Vector3(-6f, 0f, 6f), 200f, UnitClips.AttackName(AttackStyle.Slash));
        Place(engine, TemplateNames.EnemyArcher, new Vector3(-2f, 0f, 7f), 180f, UnitClips.Walk);
        Place(engine, TemplateNames.EnemyBrute, new Vector3(2.5f, 0f, 7.5f), 170f, UnitClips.Idle);
        Place(engine, TemplateNames.EnemyRider, new Vector3(7f, 0f, 7f), 160f, UnitClips.Walk);
        var fallen = Place(engine, TemplateNames.EnemyFootman, new Vector3(-9.5f, 0.3f, 9f), 120f, UnitClips.Idle);
        Fall(fallen, content.DeadMaterial);

        // The ammunition on the grass in front.
        Still(engine, TemplateNames.Stone, new Vector3(-3f, 0.45f, -4f), 0f);
        Still(engine, TemplateNames.Bomb, new Vector3(-1f, 0.45f, -4f), 0f);
        Still(engine, TemplateNames.BigArrow, new Vector3(1.5f, 0.3f, -4f), 60f);
        Still(engine, TemplateNames.Arrow, new Vector3(3.5f, 0.2f, -4f), 100f);
    }

    /// <summary>
    /// A level in play, for looking at the figures where they fight: the main scene on the level
    /// template <paramref name="location"/>, the launcher played by a gunner that aims at the
    /// nearest enemy. Progress is kept in memory only, so the player's saved game is untouched.
    /// With <paramref name="perSide"/> above 0, that many soldiers and as many enemies are brought
    /// onto the field besides the level's waves, over the first second of play.
    /// </summary>
    public static void Battle(Engine engine, int location, int perSide = 0, ShowcasePose pose = ShowcasePose.Play)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(perSide);
        ArgumentNullException.ThrowIfNull(engine);
        GameServices.Store = new InMemoryKeyValueStore();
        Saves.Load();
        Saves.Location = Math.Clamp(location, 0, GameBootstrap.LevelCount - 1);
        Saves.Level = Saves.Location;
        if (pose == ShowcasePose.Shop)
        {
            // The shop is offered from the second level on; a purse short of a card.
            Saves.Level = Math.Max(1, Saves.Level);
            Saves.Coins = 30;
        }

        GameBootstrap.RegisterContent(engine);
        MainScene.Build(engine);
        if (pose != ShowcasePose.Shop)
        {
            engine.Scene.CreateObject("Showcase Gunner").AddComponent<ShowcaseGunner>();
        }

        if (perSide > 0)
        {
            engine.Scene.CreateObject("Showcase Armies").AddComponent<ShowcaseArmies>().PerSide = perSide;
        }

        engine.Scene.CreateObject("Showcase Pose").AddComponent<ShowcasePoser>().Pose = pose;
    }

    private static SceneObject Place(Engine engine, string name, Vector3 at, float yaw, string state)
    {
        var copy = engine.Scene.Instantiate(engine.Templates.Load(name)!, at, Euler.ToQuaternion(0f, yaw, 0f));
        var unit = copy.GetComponent<Unit>()!;
        unit.Enabled = false;
        var animators = new List<Animator>();
        copy.GetComponents(animators);
        foreach (var animator in animators)
        {
            animator.Enabled = true;
            animator.SetTrigger(state);
        }

        if (state == UnitClips.Walk)
        {
            unit.Happy();
        }
        else if (state != UnitClips.Idle)
        {
            unit.Angry();
        }

        return copy;
    }

    /// <summary>Lays a figure on its back in the dead units' paint with the death faces.</summary>
    private static void Fall(SceneObject figure, Material dead)
    {
        var unit = figure.GetComponent<Unit>()!;
        unit.Death();
        var animators = new List<Animator>();
        figure.GetComponents(animators);
        foreach (var animator in animators)
        {
            animator.Enabled = false;
        }

        figure.LocalRotation *= Euler.ToQuaternion(-80f, 0f, 0f);
        var renderers = new List<MeshRenderer>();
        figure.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            renderer.SharedMaterial = dead;
        }
    }

    private static void Still(Engine engine, string name, Vector3 at, float yaw)
    {
        var copy = engine.Scene.Instantiate(engine.Templates.Load(name)!, at, Euler.ToQuaternion(0f, yaw, 0f));
        copy.GetComponent<Rigidbody>()!.IsKinematic = true;
        var behaviours = new List<States>();
        copy.GetComponents(behaviours);
        foreach (var b in behaviours)
        {
            b.Enabled = false;
        }

        var arrow = copy.GetComponent<Arrow>();
        if (SceneEntity.Exists(arrow))
        {
            arrow.Enabled = false;
        }
    }
}
