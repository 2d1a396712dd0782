using System.Numerics;
using CatapultKeep.Game.Tests.Content;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Presentation;

/// <summary>What a hit and a landing look like on the shipped figures: a flash that gives the paint back, and dust where a fired soldier lands.</summary>
public sealed class HitEffectsTests
{
    [Theory]
    [InlineData(10, true)]
    [InlineData(100_000, false)]
    public void AHit_FlashesAUnitThatLives_ThenGivesItsPaintBack_AndADeadUnitKeepsTheDeadPaint(int damage, bool lives)
    {
        using var world = new ContentWorld();
        var enemy = world.Spawn(TemplateNames.EnemyFootman, new Vector3(0f, 0f, 10f)).GetComponent<Unit>()!;
        world.Host.StepFrame();
        var parts = new List<MeshRenderer>();
        enemy.SceneObject.GetComponentsInChildren(parts);
        var paint = parts.Select(p => p.SharedMaterial).ToList();

        enemy.GetDamage(null, damage);
        bool flashed = parts.Any(p => p.SharedMaterial == world.Content.Palette.Flash);
        world.Host.StepSeconds(0.5);

        Assert.Equal(lives, flashed);
        Assert.DoesNotContain(parts, p => p.SharedMaterial == world.Content.Palette.Flash);
        if (lives)
        {
            Assert.Equal(paint, parts.Select(p => p.SharedMaterial).ToList());
        }
    }

    [Fact]
    public void AFiredSoldier_RaisesOnePuffOfDust_WhereItLands()
    {
        using var world = new ContentWorld();
        int Puffs() => world.Level.SceneObject.Children.Count(c => c.Name.StartsWith(TemplateNames.Dust, StringComparison.Ordinal));
        int before = Puffs();
        var soldier = world.Spawn(TemplateNames.Footman, new Vector3(0f, 6f, 0f));
        var body = soldier.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;

        world.Host.StepSeconds(3);

        Assert.Equal(before + 1, Puffs());
    }
}
