/*
 * Spawns shipped figures in a ContentWorld and watches the materials on their renderers, or the
 * dust under the level, change after an event. The flash tests record each part's material,
 * trigger the flash, look at once and look again after half a second. Because the flash swaps
 * shared materials, comparing references is enough to tell flash paint from the unit's own. The
 * arrows test also measures that flashing allocates nothing once BattleRoom has reserved its
 * space.
 */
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
        // A copy of the references taken before the hit; the renderers themselves will point
        // elsewhere during the flash.
        var paint = parts.Select(p => p.SharedMaterial).ToList();

        enemy.GetDamage(null, damage);
        // Read before any frame is stepped, since the flash must show at the moment of the hit and
        // is gone half a second later.
        bool flashed = parts.Any(p => p.SharedMaterial == world.Content.Palette.Flash);
        world.Host.StepSeconds(0.5);

        Assert.Equal(lives, flashed);
        Assert.DoesNotContain(parts, p => p.SharedMaterial == world.Content.Palette.Flash);
        // A dead unit wears other paint, so for it the test asks only that no flash is seen.
        if (lives)
        {
            Assert.Equal(paint, parts.Select(p => p.SharedMaterial).ToList());
        }
    }

    [Theory]
    [InlineData(90)]
    [InlineData(200)]
    public void AUnitFullOfArrows_FlashesThemWithItsParts_AndGivesEveryPaintBack_WithoutAllocatingInTheBattleRoom(int arrows)
    {
        using var world = new ContentWorld();
        var units = Enumerable.Range(0, 3)
            .Select(i => world.Spawn(TemplateNames.EnemyFootman, new Vector3(4f * i, 0f, 10f)).GetComponent<Unit>()!)
            .ToList();
        world.Host.StepFrame();
        var colliders = new List<Collider>();
        units[0].SceneObject.GetComponentsInChildren(colliders);
        // One object can hold several colliders; Distinct keeps it from receiving more than its
        // share of arrows.
        var limbs = colliders.Select(c => c.SceneObject).Distinct().ToList();

        // A unit made to last in a big battle carries dozens of arrows, in every limb.
        for (int i = 0; i < arrows; i++)
        {
            var arrow = world.Spawn(TemplateNames.Arrow, new Vector3(0f, 20f + i, 0f));
            // Parenting makes the arrow's renderers part of the unit, so they must flash and
            // recover with it. The modulo deals the arrows out over the limbs in turn.
            arrow.SetParent(limbs[i % limbs.Count], keepWorldPose: true);
        }

        // Gathered after the arrows are attached, so the lists and the paint copied from them
        // include the arrows.
        var parts = units.Select(u =>
        {
            var list = new List<MeshRenderer>();
            u.SceneObject.GetComponentsInChildren(list);
            return list;
        }).ToList();
        var paint = parts.Select(list => list.Select(p => p.SharedMaterial).ToList()).ToList();
        // Has to run before the byte count begins: the room is allocated here, so that Play can
        // work without allocating.
        BattleRoom.Reserve(world.Host.Engine, BattleRoom.UnitsToCome(world.Host.Engine));

        // Only the Play calls may stand between the two readings. Looping over a List allocates
        // nothing, while a LINQ query here would spoil the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var unit in units)
        {
            unit.hitFlash!.Play();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var flashedParts = parts.Select(list => list.Count(p => p.SharedMaterial == world.Content.Palette.Flash)).ToList();
        world.Host.StepSeconds(0.5);

        Assert.Equal(0, bytes);
        Assert.Equal(parts.Select(list => list.Count), flashedParts);
        // Guards the setup: if the arrows had not become parts of the unit, the checks above would
        // pass without testing them.
        Assert.True(parts[0].Count > arrows);
        Assert.Equal(paint, parts.Select(list => list.Select(p => p.SharedMaterial).ToList()).ToList());
    }

    [Fact]
    public void AFiredSoldier_RaisesOnePuffOfDust_WhereItLands()
    {
        using var world = new ContentWorld();
        // Matches by prefix because a spawned copy carries a suffix after the template name.
        int Puffs() => world.Level.SceneObject.Children.Count(c => c.Name.StartsWith(TemplateNames.Dust, StringComparison.Ordinal));
        int before = Puffs();
        var soldier = world.Spawn(TemplateNames.Footman, new Vector3(0f, 6f, 0f));
        var body = soldier.GetComponent<Rigidbody>()!;
        // Hands the body over to physics, so the soldier falls from 6 m as a fired one would.
        body.IsKinematic = false;

        world.Host.StepSeconds(3);

        // Exactly one more: a second puff from a bounce, or none on landing, both fail.
        Assert.Equal(before + 1, Puffs());
    }
}
