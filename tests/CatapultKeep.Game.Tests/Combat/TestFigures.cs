using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>
/// Simple fighting figures built in code, shaped like the real ones: a root with the unit
/// component, a rigid body (kinematic when standing), a sphere on the root (a trigger while
/// flying), a navigation agent, an animator with Idle, Walk and Attack states whose attack clip
/// calls "LookAtAttack" and then "SetDamage", and body-part children with shapes of their own.
/// </summary>
internal static class TestFigures
{
    public const string AttackTrigger = "Attack";

    /// <summary>Length of one attack pass: one blow a second at animator speed 1.</summary>
    public const float AttackSeconds = 1f;

    /// <summary>Options of a figure.</summary>
    public sealed record Options
    {
        public string Name { get; init; } = "Figure";
        public string Tag { get; init; } = GameTags.Friend;
        public Vector3 Position { get; init; }
        public Unit.ClassAttack Attack { get; init; } = Unit.ClassAttack.Mili;
        public int Health { get; init; } = 50;
        public int Damage { get; init; } = 10;

        /// <summary>Walk speed; the animator plays at half of it, so 2 gives one blow a second.</summary>
        public float Speed { get; init; } = 2f;

        /// <summary>A launched soldier: dynamic body, trigger sphere, agent and animator off until it wakes.</summary>
        public bool Flying { get; init; }

        public bool WithAgent { get; init; } = true;
        public bool WithAnimator { get; init; } = true;
        public bool WithLimbs { get; init; } = true;
        public bool WithFaces { get; init; }
        public float Mass { get; init; } = 70f;
    }

    /// <summary>A player's soldier (tag "Friend", <see cref="Unit"/>).</summary>
    public static SceneObject Soldier(Engine engine, Vector3 position, bool flying = false) =>
        Build<Unit>(engine, new Options { Name = "FootmanPhysic", Position = position, Flying = flying });

    /// <summary>A foot enemy (tag "Enemy", <see cref="Enemy"/>), standing.</summary>
    public static SceneObject Foe(Engine engine, Vector3 position) =>
        Build<Enemy>(engine, new Options { Name = "Orc", Tag = GameTags.Enemy, Position = position });

    public static SceneObject Build<T>(Engine engine, Options options) where T : Unit, new()
    {
        bool enemy = options.Tag == GameTags.Enemy;
        var root = new SceneObject(options.Name)
        {
            Tag = options.Tag,
            Layer = GameLayers.Of(engine, GameLayers.RootLayerFor(options.Tag)),
            LocalPosition = options.Position,
        };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = options.Mass;
        body.FreezeRotation = true;
        body.IsKinematic = !options.Flying;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        sphere.Center = new Vector3(0f, 0.5f, 0f);
        sphere.IsTrigger = options.Flying;

        if (options.WithAgent)
        {
            root.AddComponent<NavAgent>().Enabled = !options.Flying;
        }

        var unit = root.AddComponent<T>();
        unit.health = options.Health;
        unit.damage = options.Damage;
        unit.speed = options.Speed;
        unit.typeATK = options.Attack;
        unit.nameOftarget = enemy ? GameTags.Friend : GameTags.Enemy;
        unit.nameOfAttack = AttackTrigger;
        unit._layerMask = GameLayers.GroundMask(engine);
        unit._searchMask = GameLayers.SearchMaskFor(engine, unit.nameOftarget);

        if (options.WithAnimator)
        {
            var animator = root.AddComponent<Animator>();
            animator.Controller = Controller();
            animator.Enabled = !options.Flying;
            unit._animator = animator;
        }

        if (options.WithLimbs)
        {
            int limbs = GameLayers.Of(engine, GameLayers.BodyParts);
            Limb<CapsuleCollider>(root, "Body", new Vector3(0f, 1.1f, 0f), limbs, c => { c.Radius = 0.3f; c.Height = 1f; })
                .SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Cloth");
            Limb<SphereCollider>(root, "Head", new Vector3(0f, 1.85f, 0f), limbs, c => c.Radius = 0.25f);
            Limb<BoxCollider>(root, "LegL", new Vector3(-0.15f, 0.35f, 0f), limbs, c => c.Size = new Vector3(0.2f, 0.7f, 0.2f));
            Limb<BoxCollider>(root, "LegR", new Vector3(0.15f, 0.35f, 0f), limbs, c => c.Size = new Vector3(0.2f, 0.7f, 0.2f));
            Limb<BoxCollider>(root, "ArmR", new Vector3(0.4f, 1.2f, 0f), limbs, c => c.Size = new Vector3(0.15f, 0.6f, 0.15f));
        }

        if (options.WithFaces)
        {
            var head = root.FindChild("Head") ?? root;
            for (int i = 0; i < 5; i++)
            {
                var face = new SceneObject($"Face{i}");
                face.AddComponent<MeshRenderer>().SharedMaterials = [new Material($"Face{i}"), new Material($"Face{i}b")];
                face.SetParent(head, keepWorldPose: false);
                unit.Emotions.Add(face);
            }
        }

        if (options.Attack == Unit.ClassAttack.Range)
        {
            var bow = root.AddComponent<Ballistics>();
            bow.AngleInDegrees = 45f;
            bow.Bullet = ArrowTemplate(engine);
            // Low and near the archer's feet: the bow aims from the archer's origin at the target's, so a high spawn point would shoot over its head.
            var spawn = new SceneObject("Bow") { LocalPosition = new Vector3(0f, 0.6f, 0.6f) };
            spawn.SetParent(root, keepWorldPose: false);
            bow.SpawnTransform = spawn;
        }

        return root;
    }

    /// <summary>
    /// A mounted unit (<see cref="Cavalery"/> or <see cref="EnemyCavalery"/>): a box on the root (a
    /// trigger while flying), the rider's animator on the root and the horse's on its child, and
    /// rider and horse bodies of their own that stay kinematic until death releases them.
    /// </summary>
    public static SceneObject Mounted<T>(Engine engine, string tag, Vector3 position, bool flying = false) where T : Unit, new()
    {
        bool enemy = tag == GameTags.Enemy;
        var root = new SceneObject(enemy ? "EnemyRider" : "Horse")
        {
            Tag = tag,
            Layer = GameLayers.Of(engine, GameLayers.RootLayerFor(tag)),
            LocalPosition = position,
        };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 300f;
        body.FreezeRotation = true;
        body.IsKinematic = !flying;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1.6f, 2.4f);
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.IsTrigger = flying;
        root.AddComponent<NavAgent>().Enabled = !flying;
        var riderAnimator = root.AddComponent<Animator>();
        riderAnimator.Controller = Controller();
        riderAnimator.Enabled = !flying;

        int limbs = GameLayers.Of(engine, GameLayers.BodyParts);
        var horse = new SceneObject("HorseBody") { Layer = limbs, LocalPosition = new Vector3(0f, 0.9f, 0f) };
        var horseBody = horse.AddComponent<Rigidbody>();
        horseBody.IsKinematic = true;
        horseBody.Mass = 200f;
        horse.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 2f);
        var horseAnimator = horse.AddComponent<Animator>();
        horseAnimator.Controller = Controller();
        horseAnimator.Enabled = !flying;
        horse.SetParent(root, keepWorldPose: false);

        var rider = new SceneObject("Rider") { Layer = limbs, LocalPosition = new Vector3(0f, 1.8f, 0f) };
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.IsKinematic = true;
        riderBody.Mass = 70f;
        rider.AddComponent<CapsuleCollider>().Radius = 0.3f;
        rider.SetParent(root, keepWorldPose: false);

        var unit = root.AddComponent<T>();
        unit.health = 80;
        unit.damage = 12;
        unit.speed = 4f;
        unit.nameOftarget = enemy ? GameTags.Friend : GameTags.Enemy;
        unit.nameOfAttack = AttackTrigger;
        unit._layerMask = GameLayers.GroundMask(engine);
        unit._searchMask = GameLayers.SearchMaskFor(engine, unit.nameOftarget);
        unit._animator = riderAnimator;
        switch (unit)
        {
            case Cavalery c:
                (c._animator2, c.pelvis, c.horsePelvis) = (horseAnimator, riderBody, horseBody);
                break;
            case EnemyCavalery e:
                (e._animator2, e.pelvis, e.horsePelvis) = (horseAnimator, riderBody, horseBody);
                break;
        }

        return root;
    }

    /// <summary>The archers' arrow: a light body with a thin capsule trigger along its nose.</summary>
    public static SceneObject ArrowTemplate(Engine engine)
    {
        var arrow = new SceneObject("Arrow") { Layer = GameLayers.Of(engine, GameLayers.Projectiles) };
        arrow.AddComponent<Rigidbody>().Mass = 0.1f;
        var shape = arrow.AddComponent<CapsuleCollider>();
        shape.Radius = 0.05f;
        shape.Height = 0.6f;
        shape.Axis = CapsuleAxis.Z;
        shape.IsTrigger = true;
        arrow.AddComponent<Arrow>();
        return arrow;
    }

    /// <summary>Idle, Walk, and an Attack that turns to the target at 0.2 and strikes at 0.5 of every pass.</summary>
    public static AnimatorController Controller() =>
        new AnimatorController()
            .State("Idle", new AnimationClip("Idle", 1.2f).Limb("Body", LimbCurves.Swing(pitch: 2f)))
            .State("Walk", new AnimationClip("Walk", 0.8f)
                .Limb("LegL", LimbCurves.Swing(pitch: 25f))
                .Limb("LegR", LimbCurves.Swing(pitch: 25f, phase: 0.5f)))
            .State(AttackTrigger, new AnimationClip(AttackTrigger, AttackSeconds)
                .Limb("ArmR", LimbCurves.Swing(pitch: 70f))
                .Event(0.2f, nameof(Unit.LookAtAttack))
                .Event(0.5f, nameof(Unit.SetDamage)));

    private static T Limb<T>(SceneObject root, string name, Vector3 position, int layer, Action<T> shape) where T : Collider, new()
    {
        var limb = new SceneObject(name) { Layer = layer, LocalPosition = position };
        var collider = limb.AddComponent<T>();
        shape(collider);
        limb.SetParent(root, keepWorldPose: false);
        return collider;
    }
}
