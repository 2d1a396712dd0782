/*
 * Covers how States adds saved upgrades to an object's health and damage on its first frame,
 * chosen by the object's name, and how MainPoint.Instance follows the latest one added.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

public sealed class StatsTests
{
    [Theory]
    [InlineData("KnightPhysic(Clone)", 115, 15)]
    [InlineData("KnightPhysic", 100, 10)]
    [InlineData("Horse(Clone)", 103, 14)]
    [InlineData("Stone(Clone)", 100, 17)]
    [InlineData("BigArrow(Clone)", 100, 18)]
    [InlineData("Anything(Clone)", 100, 10)]
    public void Params_adds_the_saved_upgrades_by_object_name(string name, int health, int damage)
    {
        // Saves is static, so its values are set before the frame that reads them. A horse gets
        // 100 + 3 health and 10 + 4 damage, while a knight without the "(Clone)" suffix gets
        // nothing.
        using var game = new GameFixture();
        Saves.KnightHealth = 15;
        Saves.KnightDamage = 5;
        Saves.HorseHealth = 3;
        Saves.HorseDamage = 4;
        Saves.StoneDamage = 7;
        Saves.BigArrowDamage = 8;
        var o = new SceneObject(name);
        var stats = o.AddComponent<States>();
        stats.health = 100;
        stats.damage = 10;
        game.Engine.Scene.Add(o);

        game.Host.StepFrame();

        Assert.Equal((health, health, damage), (stats.health, stats.currentHealth, stats.damage));
    }

    [Fact]
    public void The_newest_main_point_is_the_instance()
    {
        using var game = new GameFixture();
        game.Engine.Scene.CreateObject("a").AddComponent<MainPoint>();
        var second = game.Engine.Scene.CreateObject("b").AddComponent<MainPoint>();

        Assert.Same(second, MainPoint.Instance);
    }
}
