using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Puts a figure together into a unit template: the unit component of its side and kind with
/// its stats, a rigid body, the root volume (a trigger while a fired soldier flies), a
/// navigation agent and animators that wake with the unit, the faces, the hit splash and, for
/// archers, the bow.
/// </summary>
/// <remarks>
/// A foot figure's root carries a small sphere around its feet: it is what lands (its trigger
/// touching the ground) and what the opposing side's search finds; the limbs, its direct
/// children, are what projectiles strike. A mounted figure's root carries a box instead, and its
/// two direct children, the rider and the mount, are ragdoll bodies of their own, kinematic until
/// death and joined at the rider's hips. Fired soldiers start with their limbs on "IgnorBoth"
/// (they touch only the ground and the scenery while they fly) and move them to "BodyParts" when
/// they stand up; enemies are spawned standing with their limbs on "BodyParts" already. The
/// animators and agents start switched off: waking switches them on.
/// </remarks>
internal static class UnitTemplates
{
    private const float FootSphereRadius = 0.4f;

    public static SceneObject Build(GameContent content, UnitKind kind)
    {
        var engine = content.Engine;
        var stats = content.Stats[kind.Name];
        var root = new SceneObject(kind.Name)
        {
            Tag = kind.Tag,
            Layer = GameLayers.Of(engine, GameLayers.RootLayerFor(kind.Tag)),
            LocalScale = new Vector3(kind.Scale),
        };
        var model = kind.Figure(root, content.Palette);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = stats.Mass;
        body.IsKinematic = true;
        // A foot soldier flies locked upright, lands on its feet, and its death releases the lock.
        // A rider is free to take the launcher's spin (the engine holds it to a few turns a
        // second): it flies turning, and stands upright again where it lands.
        body.FreezeRotation = kind.Gait is null;

        bool flies = !kind.IsEnemy;
        if (kind.Gait is null)
        {
            var sphere = root.AddComponent<SphereCollider>();
            sphere.Radius = FootSphereRadius;
            sphere.Center = new Vector3(0f, FootSphereRadius - 0.05f, 0f);
            sphere.IsTrigger = flies;
            if (flies)
            {
                root.AddComponent<GroundBrake>();
            }
        }
        else
        {
            var box = root.AddComponent<BoxCollider>();
            box.Center = model.RootBox.Center;
            box.Size = model.RootBox.Size;
            box.IsTrigger = flies;
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = model.Radius * kind.Scale;
        agent.AngularSpeed = 540f;
        agent.Enabled = false;

        var animator = root.AddComponent<Animator>();
        animator.Controller = kind.Gait is { } gait ? content.MountedController(gait, kind.Style) : content.HumanoidController(kind.Style);
        animator.Enabled = false;

        Unit unit;
        if (kind.Gait is null)
        {
            unit = kind.IsEnemy ? root.AddComponent<Enemy>() : root.AddComponent<Unit>();
        }
        else
        {
            unit = Mounted(content, kind, root, model);
        }

        unit.unitCount = stats.UnitCount;
        unit.health = stats.Health;
        unit.currentHealth = stats.Health;
        unit.damage = stats.Damage;
        unit.speed = stats.Speed;
        unit.typeATK = stats.Attack;
        unit.nameOftarget = kind.Opponents;
        unit.nameOfAttack = UnitClips.AttackName(kind.Style);
        unit._animator = animator;
        unit._layerMask = GameLayers.GroundMask(engine);
        unit._searchMask = GameLayers.SearchMaskFor(engine, unit.nameOftarget);
        unit.Emotions = [.. model.Body.FaceObjects];

        float effectHeight = !SceneEntity.Exists(model.Mount) ? 0.4f : model.RootBox.Center.Y;
        var splash = Shapes.Node(model.EffectHost, "Splash", new Vector3(0f, effectHeight, 0f));
        unit.splash = Effects.HitSplash(splash);
        var flash = root.AddComponent<HitFlash>();
        flash.flash = content.Palette.Flash;
        unit.hitFlash = flash;
        // Loaded here, with the unit's own template, and not at the first landing: building a
        // template in the middle of play would number the objects after it differently.
        unit.landingDust = engine.Templates.Load(TemplateNames.Dust);
        if (kind.IsEnemy)
        {
            // Enemies appear in a puff of dust where they are spawned.
            var feet = !SceneEntity.Exists(model.Mount) ? new Vector3(0f, -HumanoidBody.HipHeight + 0.1f, 0f) : new Vector3(0f, 0.1f, 0f);
            Effects.DustPuff(Shapes.Node(model.EffectHost, "SpawnDust", feet), content.Palette.Dust, playOnEnable: true);
        }

        if (stats.Attack == Unit.ClassAttack.Range)
        {
            var bow = root.AddComponent<Ballistics>();
            bow.SpawnTransform = model.ArrowSpawn;
            bow.AngleInDegrees = stats.ArrowAngle;
            bow.Bullet = engine.Templates.Load(TemplateNames.Arrow);
        }

        int limbs = GameLayers.Of(engine, kind.IsEnemy ? GameLayers.BodyParts : GameLayers.IgnorBoth);
        foreach (var child in root.Children)
        {
            child.Layer = limbs;
        }

        return root;
    }

    private static Unit Mounted(GameContent content, UnitKind kind, SceneObject root, FigureModel model)
    {
        var second = root.AddComponent<Animator>();
        second.Controller = content.MountIdleController();
        second.Enabled = false;

        var mountBody = model.Mount!.AddComponent<Rigidbody>();
        mountBody.IsKinematic = true;
        mountBody.Mass = 40f * model.Radius * model.Radius;
        var riderBody = model.Rider!.AddComponent<Rigidbody>();
        riderBody.IsKinematic = true;
        riderBody.Mass = 8f;

        // The rider's hips stay on the saddle: it slumps and swings, the mount falls under it.
        var hips = model.Rider.AddComponent<BallSocketJoint>();
        hips.ConnectedBody = mountBody;
        hips.Anchor = new Vector3(0f, HumanoidBody.HipHeight, 0f);
        hips.Axis = Vector3.UnitY;
        hips.SwingLimit = 55f;
        hips.TwistMin = -35f;
        hips.TwistMax = 35f;

        MountedUnit unit = kind.IsEnemy ? root.AddComponent<EnemyCavalery>() : root.AddComponent<Cavalery>();
        (unit._animator2, unit.pelvis, unit.horsePelvis) = (second, riderBody, mountBody);
        return unit;
    }
}
