/*
 * Checks the registered templates against the tables they are built from, UnitKind and the
 * content's Stats, and against the structure that the unit and projectile code relies on. Most
 * tests load a template and inspect it unplayed, so they see the state in which a copy starts; one
 * spawns each template and runs it for three seconds. A new kind or template name joins the
 * theories by itself through UnitNames and AllNames. ExpectedClass gives the component class that
 * belongs to a kind.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

public sealed class TemplateTests
{
    public static TheoryData<string> UnitNames => [.. UnitKind.All.Select(k => k.Name)];

    public static TheoryData<string> AllNames => [.. TemplateNames.All];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_template_is_registered_and_plays_on_the_field_without_an_error(string name)
    {
        using var world = new ContentWorld();
        world.Host.StepFrame();

        var copy = world.Spawn(name, new Vector3(3f, 0.5f, 5f));
        world.Host.StepSeconds(3);

        Assert.Equal(name + "(Clone)", copy.Name);
        // Errors in play are counted by the engine, so this count has to be checked for them to
        // fail the test.
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Every_unit_template_has_the_structure_the_units_expect(string name)
    {
        using var world = new ContentWorld();
        var kind = UnitKind.All.Single(k => k.Name == name);
        var stats = world.Content.Stats[name];
        var root = world.Engine.Templates.Load(name)!;
        var unit = root.GetComponent<Unit>()!;
        var engine = world.Engine;

        Assert.Equal(kind.IsEnemy ? GameTags.Enemy : GameTags.Friend, root.Tag);
        // The target tag is the opposite of the unit's own tag, and the search mask below must be
        // derived from the target and not from the unit's side.
        Assert.Equal(kind.IsEnemy ? GameTags.Friend : GameTags.Enemy, unit.nameOftarget);
        Assert.Equal(GameLayers.Of(engine, GameLayers.RootLayerFor(root.Tag)), root.Layer);
        Assert.Equal(GameLayers.SearchMaskFor(engine, unit.nameOftarget), unit._searchMask);
        Assert.Equal(GameLayers.GroundMask(engine), unit._layerMask);
        Assert.Equal((stats.UnitCount, stats.Health, stats.Damage, stats.Speed, stats.Attack), (unit.unitCount, unit.health, unit.damage, unit.speed, unit.typeATK));
        Assert.IsType(ExpectedClass(kind), unit);

        var body = root.GetComponent<Rigidbody>()!;
        // Body, agent and animator are all at rest in the template: the body is kinematic and the
        // other two are off until the unit is brought to life.
        Assert.True(body.IsKinematic);
        Assert.Equal(stats.Mass, body.Mass);
        // A null Gait marks a foot unit, which has a sphere as its root volume, while a mounted
        // one has a box.
        Collider volume = kind.Gait is null ? root.GetComponent<SphereCollider>()! : root.GetComponent<BoxCollider>()!;
        Assert.NotNull(volume);
        // An enemy starts with a solid volume, and a soldier of the player with a trigger, which
        // landing turns solid.
        Assert.Equal(!kind.IsEnemy, volume.IsTrigger);
        Assert.False(root.GetComponent<NavAgent>()!.Enabled);

        // The animator: Idle first, Walk, and the attack of the unit's own trigger, whose clip turns the unit and then strikes.
        var animator = unit._animator!;
        Assert.False(animator.Enabled);
        var states = animator.Controller!.States;
        Assert.Equal("Idle", states[0].Name);
        Assert.Contains(states, s => s.Name == "Walk");
        // Exactly one state may bear the name in nameOfAttack, since that name is what ties the
        // unit to its attack.
        var attack = Assert.Single(states, s => s.Name == unit.nameOfAttack);
        Assert.True(attack.Clip.Loop);
        var events = attack.Clip.Events;
        // The events name methods as text, so renaming either method has to be matched in the
        // clip. Their order matters as well: the unit turns first and strikes at a strictly later
        // time.
        Assert.Equal(["LookAtAttack", "SetDamage"], events.Select(e => e.MethodName));
        Assert.True(events[0].Time < events[1].Time);

        // Faces: five objects, a fresh figure showing the walking grin [1] and the open eyes [4].
        Assert.Equal(5, unit.Emotions.Count);
        Assert.Equal([false, true, false, false, true], unit.Emotions.Select(e => e.ActiveSelf));
        Assert.All(unit.Emotions, e => Assert.True(e.IsChildOf(root)));
        Assert.NotNull(unit.splash);

        // The direct children are the body parts, each with a hit volume, on the layer a unit of its side starts with.
        int limbs = GameLayers.Of(engine, kind.IsEnemy ? GameLayers.BodyParts : GameLayers.IgnorBoth);
        Assert.All(root.Children, c => Assert.Equal(limbs, c.Layer));
        // At least this many children need a collider, six on foot and two when mounted; children
        // without one are allowed.
        Assert.True(root.Children.Count(c => c.GetComponent<Collider>() is not null) >= (kind.Gait is null ? 6 : 2));

        // Just the units that attack at range need a bow, so the other kinds skip these checks.
        if (stats.Attack == Unit.ClassAttack.Range)
        {
            var bow = root.GetComponent<Ballistics>()!;
            Assert.Equal(stats.ArrowAngle, bow.AngleInDegrees);
            Assert.True(bow.SpawnTransform!.IsChildOf(root));
            Assert.NotNull(bow.Bullet!.GetComponent<Arrow>());
        }
    }

    /// <summary>
    /// Looks at the parts that exist twice on a mounted unit, an animator and a pelvis body each
    /// for rider and mount.
    /// </summary>
    [Theory]
    [InlineData(TemplateNames.Horse)]
    [InlineData(TemplateNames.Mammoth)]
    [InlineData(TemplateNames.EnemyRider)]
    public void Mounted_templates_carry_two_animators_and_a_ragdoll_of_rider_and_mount(string name)
    {
        using var world = new ContentWorld();
        var root = world.Engine.Templates.Load(name)!;
        var unit = root.GetComponent<Unit>()!;
        // The fields are read separately from each mounted class, and a template with another unit
        // class throws here instead of passing unchecked.
        var (second, pelvis, horsePelvis) = unit switch
        {
            Cavalery c => (c._animator2, c.pelvis, c.horsePelvis),
            EnemyCavalery e => (e._animator2, e.pelvis, e.horsePelvis),
            _ => throw new InvalidOperationException("not mounted"),
        };

        Assert.NotNull(second);
        Assert.NotSame(unit._animator, second);
        Assert.Same(root.FindChild("Rider"), pelvis!.SceneObject);
        Assert.Same(root.FindChild("Mount"), horsePelvis!.SceneObject);
        // Both bodies are held kinematic while the unit lives; its death releases them as a
        // ragdoll.
        Assert.True(pelvis.IsKinematic);
        Assert.True(horsePelvis.IsKinematic);
        var hips = pelvis.SceneObject.GetComponent<BallSocketJoint>()!;
        // The joint sits on the rider and points to the mount, and this link keeps the two
        // together once they fall.
        Assert.Same(horsePelvis, hips.ConnectedBody);
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Figures_stay_within_a_modest_part_count(string name)
    {
        using var world = new ContentWorld();
        var kind = UnitKind.All.Single(k => k.Name == name);

        int parts = Shapes.CountVisibleParts(world.Engine.Templates.Load(name)!);

        // A foot figure is its body, gear and a three-part face; a mounted one adds its mount.
        Assert.InRange(parts, 8, kind.Gait is null ? 20 : 32);
    }

    [Fact]
    public void Projectiles_carry_their_components_stats_and_shapes()
    {
        using var world = new ContentWorld();
        var stats = world.Content.Stats;
        var templates = world.Engine.Templates;
        int projectiles = GameLayers.Of(world.Engine, GameLayers.Projectiles);

        var stone = templates.Load(TemplateNames.Stone)!;
        // The lookup asks for States and must yield a Stone, so code that knows just the base type
        // still finds it.
        Assert.IsType<Stone>(stone.GetComponent<States>());
        Assert.Equal(stats[TemplateNames.Stone].Damage, stone.GetComponent<Stone>()!.damage);
        // The stone is solid, whereas both arrows below are triggers.
        Assert.False(stone.GetComponent<SphereCollider>()!.IsTrigger);

        var bomb = templates.Load(TemplateNames.Bomb)!.GetComponent<Bomb>()!;
        Assert.Equal(stats[TemplateNames.Bomb].Distance, bomb.Distance);
        // The bomb must refer to the registered explosion itself and not to another object that
        // looks like it.
        Assert.Same(templates.Load(TemplateNames.Explosion), bomb.particles);
        Assert.NotNull(bomb.particles!.GetComponent<ParticleDestroy>());

        foreach (var name in new[] { TemplateNames.BigArrow, TemplateNames.Arrow })
        {
            var arrow = templates.Load(name)!;
            var capsule = arrow.GetComponent<CapsuleCollider>()!;
            Assert.True(capsule.IsTrigger);
            // The capsule has to lie along Z, the arrow's length.
            Assert.Equal(CapsuleAxis.Z, capsule.Axis);
            Assert.Equal(projectiles, arrow.Layer);
        }

        Assert.Equal(stats[TemplateNames.BigArrow].UnitCount, templates.Load(TemplateNames.BigArrow)!.GetComponent<GunArrow>()!.unitCount);
        Assert.All(new[] { TemplateNames.Stone, TemplateNames.Bomb }, n => Assert.Equal(projectiles, templates.Load(n)!.Layer));
    }

    /// <summary>
    /// The order is part of the contract, because other code picks entries by index and the unlock
    /// flags of the levels use the same nine places.
    /// </summary>
    [Fact]
    public void The_projectile_list_has_nine_entries_with_the_stone_at_index_two_and_a_sign_each()
    {
        using var world = new ContentWorld();
        var map = Map.Instance!;

        Assert.Equal(9, map.bulletUnits.Count);
        Assert.Equal(
            [TemplateNames.Footman, TemplateNames.Archer, TemplateNames.Stone, TemplateNames.Knight, TemplateNames.BigArrow, TemplateNames.Bigman, TemplateNames.Reaper, TemplateNames.Horse, TemplateNames.Mammoth],
            map.bulletUnits.Select(u => u.typeOfUnit!.Name));
        Assert.NotNull(map.bulletUnits[2].typeOfUnit!.GetComponent<Stone>());
        Assert.NotNull(map.bulletUnits[4].typeOfUnit!.GetComponent<GunArrow>());
        Assert.Equal(9, map.bulletUnits.Select(u => u.sign).Distinct().Count());
        // A single missing sign would still count as one distinct value, so nine distinct signs do
        // not rule it out and this check is needed too.
        Assert.All(map.bulletUnits, u => Assert.NotNull(u.sign));

        Assert.NotNull(map.Bomb!.GetComponent<Bomb>());
        Assert.NotNull(map.BombSprite);
        Assert.Same(world.Content.DeadMaterial, map.dethMaterial);
        Assert.Equal(4, map.Skyboxes.Count);
    }

    [Fact]
    public void Registering_twice_keeps_the_first_content()
    {
        using var world = new ContentWorld();

        // The world has already registered its content, so this is the second call, and it must
        // hand back the same object rather than a new one.
        Assert.Same(world.Content, GameContent.Register(world.Engine));
    }

    /// <summary>
    /// Maps side and gait to a class: an enemy with a gait gives (true, false) and so
    /// EnemyCavalery. The caller compares with IsType, which wants the exact class, so a Cavalery
    /// does not pass where a plain Unit is expected even though it is one.
    /// </summary>
    private static Type ExpectedClass(UnitKind kind) => (kind.IsEnemy, kind.Gait is null) switch
    {
        (true, true) => typeof(Enemy),
        (true, false) => typeof(EnemyCavalery),
        (false, true) => typeof(Unit),
        (false, false) => typeof(Cavalery),
    };
}
