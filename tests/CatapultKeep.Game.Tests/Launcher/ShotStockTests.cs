/*
 * These tests check the planning of launcher copies and then their use. The first two cover the
 * arithmetic of ShotStock: the share of rolls each entry gets, and the number of shots to prepare
 * for a share. The last runs a seeded headless game with a bot, notes the prepared counts before
 * the first shot, and checks that each fired soldier lowers them by one.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The launcher's copies made while a level loads: how many, and that the shots in play take them.</summary>
public sealed class ShotStockTests
{
    [Theory]
    [InlineData(new[] { true, false, true, false, false, false, false, false, false })]
    [InlineData(new[] { true, true, true, true, true, false, false, false, false })]
    [InlineData(new[] { true, true, true, true, true, true, true, true, true })]
    [InlineData(new[] { false, false, false })]
    public void The_shares_of_the_draw_are_the_tables_bands_and_add_up_to_every_roll(bool[] allowed)
    {
        double sum = 0;
        // All nine entries are asked for even when the flag array is shorter. In the row with
        // three flags, entries 3 to 8 must have no share unless one of them is the fallback.
        for (int i = 0; i < 9; i++)
        {
            double share = ShotStock.ShareOf(i, allowed);
            // The share is checked against a plain count of the rolls that Choose maps to this
            // entry, each roll being worth 0.01. A change to the bands in one place alone makes
            // the two disagree.
            int rolls = Enumerable.Range(0, BulletDraw.RollRange).Count(r => BulletDraw.Choose(r, allowed) == i);
            Assert.Equal(rolls / 100.0, share, 9);
            Assert.True(share == 0 || i == BulletDraw.FallbackIndex || (i < allowed.Length && allowed[i]), $"entry {i} is not allowed");
            sum += share;
        }

        Assert.Equal(1.0, sum, 9);
    }

    /// <summary>
    /// The mean is shots × share and the deviation is the root of shots × share × (1 - share),
    /// rounded up at the end. For 20 and 0.2 that is 4 + 3 × 1.79 = 9.37, so 10. For 3 and 0.9 it
    /// is 2.7 + 1.56 = 4.26, which the cap brings down to 3.
    /// </summary>
    [Theory]
    [InlineData(20, 0.0, 0)]
    [InlineData(0, 0.5, 0)]
    [InlineData(20, 1.0, 20)]
    [InlineData(20, 0.2, 10)]
    [InlineData(30, 0.1, 8)]
    [InlineData(3, 0.9, 3)]
    public void A_kind_gets_its_mean_shots_and_three_deviations_never_more_than_all_shots(int shots, double share, int expected)
    {
        Assert.Equal(expected, ShotStock.ShotsOfKind(shots, share));
    }

    [Fact]
    public void A_shipped_level_makes_its_soldiers_at_the_load_and_the_shots_in_play_take_them()
    {
        using var host = new HeadlessHost(seed: 5);
        var store = new InMemoryKeyValueStore();
        var bot = BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
        var scene = host.Engine.Scene;
        var level = Map.Instance!.CurrentLevel!;
        var map = Map.Instance!;

        // Every shot a foot soldier (the first entry), the kind the first level draws least.
        Control.Instance!.rollOverride = () => 0;
        int shots = ShotStock.ExpectedShots(level);
        var stock = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < map.bulletUnits.Count; i++)
        {
            var template = map.bulletUnits[i].typeOfUnit!;
            var unit = template.GetComponent<Unit>();
            int kindShots = ShotStock.ShotsOfKind(shots, ShotStock.ShareOf(i, level.isUseFriend));
            if (unit is not null && kindShots > 0)
            {
                // The count has to be read before the bot fires, because it is the starting point
                // for the subtraction below. One shot uses unitCount copies, hence the product.
                stock[template] = scene.PreparedCountOf(template);
                Assert.Equal(kindShots * unit.unitCount, stock[template]);
            }
        }

        Assert.NotEmpty(stock);
        // A handful of shots, within the foot soldiers' stock and well before a fired soldier
        // could fall off the field and be gone.
        Assert.True(host.RunUntil(() => bot.Shots >= 4, 60), "the bot did not fire");

        int launched = 0;
        foreach (var (template, before) in stock)
        {
            int copies = level.SceneObject.Children.Count(c => c.Name == template.Name + "(Clone)");
            Assert.True(copies <= before, $"{template.Name}: {copies} fired, {before} made ahead");
            // The stock must shrink by exactly the copies now under the level. A copy created
            // afresh instead of taken from the stock would leave this number too high.
            Assert.Equal(before - copies, scene.PreparedCountOf(template));
            launched += copies;
        }

        Assert.True(launched > 0, "no soldier was fired");
    }
}
