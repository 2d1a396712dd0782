using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The launched objects that are not soldiers (stone, bomb, big arrow) and the archers' arrow.
/// All fly on the "Projectiles" layer without drag, so the stone and the big arrow follow the
/// preview's ballistic model; each is forward along +Z.
/// </summary>
internal static class ProjectileTemplates
{
    public static SceneObject Stone(Engine engine, UnitStats stats, Palette p)
    {
        var root = Body(engine, TemplateNames.Stone, stats.Mass);
        var stone = root.AddComponent<Stone>();
        SetStats(stone, stats);
        Ball(root, 0.45f);
        Shapes.Ball(root, "Rock", p.StoneGrey, Vector3.Zero, new Vector3(0.92f, 0.84f, 0.88f), new Vector3(10f, 25f, 0f));
        Shapes.Ball(root, "Lump", p.StoneGrey, new Vector3(0.18f, 0.16f, -0.1f), new Vector3(0.5f, 0.46f, 0.5f));
        Shapes.Ball(root, "Lump", p.Iron, new Vector3(-0.2f, -0.12f, 0.12f), new Vector3(0.42f, 0.38f, 0.44f));

        // Nothing keeps a stone after it is gone: a unit it felled looks at it again after its lift
        // only while it is the same life (see Unit.Fall), and its collision tasks end with it.
        root.PoolInstances = true;
        return root;
    }

    public static SceneObject Bomb(Engine engine, UnitStats stats, Palette p, SceneObject explosion)
    {
        var root = Body(engine, TemplateNames.Bomb, stats.Mass);
        var bomb = root.AddComponent<Bomb>();
        SetStats(bomb, stats);
        bomb.Distance = stats.Distance;
        bomb.particles = explosion;
        Ball(root, 0.45f);
        Shapes.Ball(root, "Shell", p.BombBlack, Vector3.Zero, new Vector3(0.9f));
        Shapes.Rod(root, "Cap", p.Iron, new Vector3(0f, 0.45f, 0f), 0.14f, 0.26f);
        Shapes.Rod(root, "Fuse", p.Leather, new Vector3(0.05f, 0.6f, 0f), 0.22f, 0.05f, new Vector3(0f, 0f, -20f));
        var spark = Shapes.Ball(root, "Spark", p.Fuse, new Vector3(0.1f, 0.72f, 0f), new Vector3(0.12f));
        var sparks = spark.AddComponent<ParticleBurst>();
        sparks.EmissionRate = 30f;
        sparks.MaxParticles = 32;
        sparks.Count = 0;
        sparks.MinSpeed = 0.6f;
        sparks.MaxSpeed = 1.6f;
        sparks.SpreadAngle = 60f;
        sparks.GravityScale = 0.3f;
        sparks.MinLifetime = 0.15f;
        sparks.MaxLifetime = 0.35f;
        sparks.StartSize = 0.08f;
        sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(1f, 0.9f, 0.4f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        sparks.Shape = ParticleShape.Streak;

        // As the stone: what the blast felled checks that the bomb is still the one that burst.
        root.PoolInstances = true;
        return root;
    }

    /// <summary>The launcher's big arrow: a long shaft with a steel head and red fletching.</summary>
    public static SceneObject BigArrow(Engine engine, UnitStats stats, Palette p)
    {
        var root = Body(engine, TemplateNames.BigArrow, stats.Mass);
        var arrow = root.AddComponent<GunArrow>();
        SetStats(arrow, stats);
        Capsule(root, 0.12f, 2f);
        Shaft(root, p, length: 2f, diameter: 0.09f, head: 0.34f, fletching: p.FeatherRed);

        // As the archers' arrow, whose flight and sticking it shares: nothing keeps a big arrow
        // after it is gone (what it felled checks the source by identity, see Unit.Fall).
        root.PoolInstances = true;
        return root;
    }

    /// <summary>An archer's arrow: damage and shooter come from the bow at each shot.</summary>
    public static SceneObject Arrow(Engine engine, UnitStats stats, Palette p)
    {
        var root = Body(engine, TemplateNames.Arrow, stats.Mass);
        root.AddComponent<Arrow>();
        Capsule(root, 0.05f, 0.9f);
        Shaft(root, p, length: 0.9f, diameter: 0.035f, head: 0.14f, fletching: p.Feather);

        // Archers shoot many a second in a battle: one drawn mesh instead of four parts to copy and
        // draw, and the arrows that went are used again. Nothing keeps an arrow after it is gone
        // (the bow's last shot is checked by identity).
        MeshMerge.MergeDrawnChildren(root, TemplateNames.Arrow);
        root.PoolInstances = true;
        return root;
    }

    private static SceneObject Body(Engine engine, string name, float mass)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Of(engine, GameLayers.Projectiles) };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.ContinuousCollision = true;
        return root;
    }

    private static void SetStats(States states, UnitStats stats)
    {
        states.unitCount = stats.UnitCount;
        states.health = stats.Health;
        states.currentHealth = stats.Health;
        states.damage = stats.Damage;
    }

    private static void Ball(SceneObject root, float radius)
    {
        root.AddComponent<SphereCollider>().Radius = radius;
        // Rolling dies away, so a stone slows below the speed at which it is cleared.
        root.GetComponent<Rigidbody>()!.AngularDrag = 0.8f;
    }

    private static void Capsule(SceneObject root, float radius, float height)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Axis = CapsuleAxis.Z;
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.IsTrigger = true;
    }

    private static void Shaft(SceneObject root, Palette p, float length, float diameter, float head, Material fletching)
    {
        float half = length * 0.5f;
        Shapes.Rod(root, "Shaft", p.Wood, new Vector3(0f, 0f, -head * 0.5f), length - head, diameter, new Vector3(90f, 0f, 0f));
        Shapes.Cone(root, "Head", p.Steel, new Vector3(0f, 0f, half - (head * 0.5f)), head, diameter * 2.6f, new Vector3(90f, 0f, 0f));
        Shapes.Box(root, "Fletching", fletching, new Vector3(0f, 0f, -half + (length * 0.1f)), new Vector3(diameter * 0.4f, diameter * 4f, length * 0.16f));
        Shapes.Box(root, "Fletching", fletching, new Vector3(0f, 0f, -half + (length * 0.1f)), new Vector3(diameter * 4f, diameter * 0.4f, length * 0.16f));
    }
}
