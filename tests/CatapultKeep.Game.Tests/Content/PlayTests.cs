/*
 * Plays the shipped content in a ContentWorld and judges the outcome after some seconds rather
 * than each step. Units are fired with Launch or placed with Spawn, and one test plays the first
 * level through the scripted pointer. Each test steps one frame before it acts, and most end by
 * checking that the engine counted no exception.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

/// <summary>The content in play on a shipped level: landings, shots, ragdolls and a whole first level.</summary>
public sealed class PlayTests
{
    [Fact]
    public void A_foot_soldier_hitting_the_ground_at_flight_speed_skids_to_a_halt_then_stands_up_and_wakes()
    {
        using var world = new ContentWorld();
        world.Host.StepFrame();
        var start = new Vector3(0f, 1.5f, 0f);
        // Falling at 6 from a height of 1.5, the soldier meets the ground within a quarter of a
        // second and at most about 6 units ahead. The upper limit of 12 below thus leaves roughly
        // 6 units for the skid.
        var soldier = world.Launch(TemplateNames.Footman, start, new Vector3(0f, -6f, 24f));
        var unit = soldier.GetComponent<Unit>()!;

        world.Host.StepSeconds(4);

        // Without the brake a body at 24 units a second slides for well over a hundred units.
        Assert.InRange(soldier.Position.Z, 1f, 12f);
        Assert.True(soldier.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(unit._animator!.Enabled);
        Assert.Equal(GameLayers.Of(world.Engine, GameLayers.BodyParts), soldier.FindChild("Torso")!.Layer);
        // The brake must be gone once the soldier stands, or it would slow a later movement of the
        // body.
        Assert.Equal(0f, soldier.GetComponent<Rigidbody>()!.Drag);
    }

    [Fact]
    public void An_archers_arrows_come_down_on_a_foot_enemys_body_and_never_on_the_archer()
    {
        using var world = new ContentWorld();
        world.Host.StepFrame();
        // Dropped from just above the ground with no speed, because the archer has to land and
        // wake before it shoots.
        var archer = world.Launch(TemplateNames.Archer, new Vector3(0f, 0.3f, 0f), Vector3.Zero).GetComponent<Unit>()!;
        var target = world.Spawn(TemplateNames.EnemyFootman, new Vector3(0f, 0f, 9f), 180f).GetComponent<Unit>()!;
        // A target that only stands there: its start-up and search stay off.
        target.Enabled = false;
        // Filled by hand because the disabled target does not run its start-up, and the comparison
        // below needs a full starting value.
        target.currentHealth = target.health;

        world.Host.StepSeconds(8);

        Assert.True(target.currentHealth < target.health, "no arrow struck the target");
        Assert.Equal(archer.health, archer.currentHealth);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(TemplateNames.Horse)]
    [InlineData(TemplateNames.Mammoth)]
    public void A_fired_rider_lands_upright_and_wakes_and_dies_as_a_ragdoll_in_the_dead_paint(string name)
    {
        using var world = new ContentWorld();
        world.Host.StepFrame();
        var rider = world.Launch(name, new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 6f));
        // Sets the rider spinning about the vertical axis, so that it reaches the ground while
        // turning.
        rider.GetComponent<Rigidbody>()!.AddTorque(new Vector3(0f, 200f, 0f), ForceMode.Impulse);
        var unit = rider.GetComponent<Cavalery>()!;

        world.Host.StepSeconds(2);
        // The product is the cosine of the tilt, so 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(rider.Up, Vector3.UnitY) > 0.999f);
        Assert.True(unit._animator!.Enabled);
        Assert.True(unit._animator2!.Enabled);

        // One more than what is left kills the unit whatever its stats say.
        unit.GetDamage(world.Level.SceneObject, unit.currentHealth + 1);
        world.Host.StepSeconds(2);

        Assert.True(unit.isDie);
        Assert.False(unit.pelvis!.IsKinematic);
        Assert.False(unit.horsePelvis!.IsKinematic);
        // The joint still holds after the death, so rider and mount fall as one tied ragdoll.
        Assert.True(unit.pelvis.SceneObject.GetComponent<BallSocketJoint>()!.IsFormed);
        var visible = new List<MeshRenderer>();
        unit.horsePelvis.SceneObject.GetComponentsInChildren(visible);
        Assert.All(visible, r => Assert.Same(world.Content.DeadMaterial, r.SharedMaterial));
        Assert.Equal(0, world.Engine.ExceptionCount);
    }

    [Fact]
    public void The_first_level_is_won_with_the_default_upgrades_by_a_player_who_fires_straight_ahead()
    {
        using var world = new ContentWorld(location: 0);
        world.Host.StepFrame();
        Interface.Instance!.OrderToStartGame();
        var level = world.Level;

        // Press and release twice a charge: the launcher fires at its start aim every time it is ready.
        for (int frame = 0; frame < 60 * 180 && !level.isComplete; frame++)
        {
            // The pointer goes down at frame 0, up at 10 and down again at 30, always at the same
            // place, so the press never becomes a drag that would move the aim.
            if (frame % 30 == 0)
            {
                world.Pointer.Press(640f, 300f);
            }
            else if (frame % 30 == 10)
            {
                world.Pointer.Release();
            }

            world.Host.StepFrame();
        }

        Assert.True(level.isComplete);
        Assert.Equal(level.MaxEnemyCount, level.CurrentEnemyCount);
        // A win is not enough: the castle must keep more than half its health.
        Assert.True(MainPoint.Instance!.currentHealth > MainPoint.Instance.health / 2);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }
}
