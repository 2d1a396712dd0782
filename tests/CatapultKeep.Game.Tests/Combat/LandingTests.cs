/*
 * Drops or slides launched units through real physics steps and checks how they change from flying
 * to standing. Touching an object tagged as ground starts the change; once the unit is slow
 * enough, its root collider stops being a trigger, its body turns kinematic and a downward ray
 * supplies the ground height. Each test alters one input on that path, such as the speed, the
 * number of ground pieces, the tag or the ray's mask, and then reads the unit's components.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>A launched soldier landing on the ground, settling, standing up and waking.</summary>
public sealed class LandingTests
{
    /// <summary>A soldier that counts its wake-ups.</summary>
    private sealed class CountingUnit : Unit
    {
        public int WakeUps;

        public override void WakeUp()
        {
            WakeUps++;
            base.WakeUp();
        }
    }

    [Fact]
    public void A_flying_soldier_dropped_on_the_ground_lands_stands_up_and_wakes_its_direct_children_becoming_body_parts()
    {
        using var world = new CombatWorld();
        var figure = TestFigures.Soldier(world.Engine, new Vector3(0.25f, 2f, 0.25f), flying: true);
        // The buckle hangs under Body, two levels below the root. It keeps layer 0 to the end,
        // which shows that waking changes the layer of direct children only.
        var buckle = new SceneObject("Buckle");
        buckle.SetParent(figure.FindChild("Body"), keepWorldPose: false);
        var soldier = world.Spawn<Unit>(figure);
        var sphere = soldier.GetComponent<SphereCollider>()!;
        var body = soldier.GetComponent<Rigidbody>()!;

        world.Seconds(3);

        Assert.False(sphere.IsTrigger);
        Assert.True(body.IsKinematic);
        Assert.All(soldier.SceneObject.Children, c => Assert.Equal(world.Layer(GameLayers.BodyParts), c.Layer));
        Assert.Equal(0, buckle.Layer);
        Assert.True(soldier.Agent!.IsOnNavMesh);
        Assert.True(soldier._animator!.Enabled);
        Assert.Equal(0f, soldier.point, 3);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_soldier_sliding_over_the_ground_stands_up_only_once_slower_than_one()
    {
        // With its centre at 0.5 and a radius of 0.6, the sphere reaches down to y = -0.4, so it
        // overlaps the ground from the start. Limbs are left out because their solid shapes would
        // also meet the ground and disturb the slide; with gravity off, the velocity set here
        // decides the outcome.
        using var world = new CombatWorld();
        var soldier = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Position = new Vector3(-10f, -0.3f, 0.25f),
            Flying = true,
            WithLimbs = false,
        }));
        var body = soldier.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);

        world.Seconds(0.5);
        Assert.True(soldier.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(body.IsKinematic);

        // The contact made earlier still counts: slowing down is enough, and the soldier stands
        // within two steps without touching the ground anew.
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Step(2);
        Assert.False(soldier.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Two_ground_contacts_before_settling_stand_the_soldier_up_twice()
    {
        // The patch's top lies at -0.05 + 0.05 = 0, so the soldier meets two objects tagged as
        // ground in one landing. Each contact leads to its own wake-up, hence the count of 2.
        using var world = new CombatWorld(buildLevel: level =>
        {
            var second = new SceneObject("Ground Patch") { Tag = GameTags.Ground, LocalPosition = new Vector3(0f, -0.05f, 0f) };
            second.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, 4f);
            second.SetParent(level, keepWorldPose: false);
        });
        // The layer number comes from the world's engine, which is not available yet inside the
        // level callback.
        world.Level.SceneObject.FindChild("Ground Patch")!.Layer = world.Layer(GameLayers.Ground);
        var soldier = world.Spawn<CountingUnit>(TestFigures.Build<CountingUnit>(world.Engine, new TestFigures.Options
        {
            Position = new Vector3(0.25f, 1.5f, 0.25f),
            Flying = true,
        }));

        world.Seconds(4);

        Assert.Equal(2, soldier.WakeUps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flying_unit_touching_something_not_tagged_ground_keeps_flying(bool mounted)
    {
        using var world = new CombatWorld();
        // Only the tag changes; the ground's collider stays. The landing must therefore depend on
        // the tag and not on the contact alone.
        world.Ground.Tag = GameTags.Untagged;
        var figure = mounted
            ? TestFigures.Mounted<Cavalery>(world.Engine, GameTags.Friend, new Vector3(0.25f, 1f, 0.25f), flying: true)
            : TestFigures.Soldier(world.Engine, new Vector3(0.25f, 1f, 0.25f), flying: true);
        var unit = world.Spawn<Unit>(figure);
        Collider volume = mounted ? unit.GetComponent<BoxCollider>()! : unit.GetComponent<SphereCollider>()!;

        world.Seconds(0.6);

        Assert.True(volume.IsTrigger);
        Assert.False(unit.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(unit.Agent!.Enabled);
    }

    [Fact]
    public void A_missed_stand_up_ray_keeps_the_earlier_ground_height()
    {
        using var world = new CombatWorld();
        var soldier = world.Spawn<Unit>(TestFigures.Build<Unit>(world.Engine, new TestFigures.Options
        {
            Position = new Vector3(0.25f, -0.3f, 0.25f),
            Flying = true,
            WithLimbs = false,
        }));
        // An empty mask lets the ray hit nothing, so point keeps the 0.4 set below. It must be
        // cleared after the build, which fills in the ground mask.
        soldier._layerMask = LayerMask.None;
        soldier.point = 0.4f;
        soldier.GetComponent<Rigidbody>()!.UseGravity = false;

        world.Seconds(0.6);

        Assert.Equal(0.4f, soldier.point);
        // The root is placed 0.085 under point: 0.4 - 0.085 = 0.315, well away from the starting
        // height of -0.3.
        Assert.Equal(0.4f - 0.085f, soldier.SceneObject.Position.Y, 3);
    }
}
