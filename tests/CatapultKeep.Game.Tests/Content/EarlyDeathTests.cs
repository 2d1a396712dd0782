using System.Numerics;

namespace CatapultKeep.Game.Tests.Content;

/// <summary>An enemy that dies on a shipped level before the player's first tap.</summary>
public sealed class EarlyDeathTests
{
    [Fact]
    public void An_enemy_killed_before_the_tap_dies_wholly_and_is_counted()
    {
        using var world = new ContentWorld(location: 3);
        world.Host.StepFrame();
        // A template placing an enemy on the field, not a wave: there before the tap, with the HUD's bar never shown.
        var enemy = world.Spawn(TemplateNames.EnemyFootman, new Vector3(0f, 0f, 10f), 180f).GetComponent<Unit>()!;
        world.Host.StepFrame();
        Assert.False(world.Game.Hud.progressBar!.ActiveSelf);

        enemy.GetDamage(world.Level.SceneObject, enemy.currentHealth + 1);
        world.Host.StepSeconds(1);

        Assert.True(enemy.isDie);
        Assert.Equal(GameTags.Untagged, enemy.SceneObject.Tag);
        Assert.False(enemy.Enabled);
        Assert.Equal(1, world.Level.CurrentEnemyCount);
        Assert.False(world.Level.isComplete);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }
}
