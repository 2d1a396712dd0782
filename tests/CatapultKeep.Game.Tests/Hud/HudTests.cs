/*
 * Drives the on-screen elements of a started game and reads back what they show: the progress and
 * health bars, the projectile sign, the coin label and the charge indicator. Each test takes a
 * game from Started, reaches the elements through the Hud or their static Instance, changes a
 * value and checks the result. Where an element follows game state or animates, the test steps the
 * host first, because the change appears only as frames run.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Hud;

public sealed class HudTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameFixture Started()
    {
        var game = new GameFixture();
        game.StartGame();
        game.Host.StepFrame();
        return game;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-1f, false)]
    public void Writing_the_progress_switches_the_bar_off_at_zero_or_less(float value, bool stillShown)
    {
        using var game = Started();
        game.Hud.EnableProgressBar();
        var bar = ProgressBar.Instance!;

        bar.Progress = value;

        Assert.Equal(stillShown, bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_switched_off_bar_is_full_when_shown_again_until_its_next_update()
    {
        using var game = Started();
        game.Hud.EnableProgressBar();
        var bar = ProgressBar.Instance!;
        bar.Progress = 0.3f;

        game.Hud.DisableProgressBar();
        game.Hud.EnableProgressBar();

        // The bar was left at 0.3, so a reading of 1 shows that switching it off and on dropped
        // the old fill.
        Assert.Equal(1f, bar.Progress);
    }

    [Fact]
    public void While_the_main_point_is_inactive_neither_bar_changes()
    {
        using var game = Started();
        game.Tap();
        game.Host.StepFrame();
        var main = MainPoint.Instance!;
        var hp = game.Hud.hpBar!.GetComponent<Hpbar>()!;
        main.health = 100;
        main.currentHealth = 50;
        game.Host.StepFrame();
        // 50 of 100 health gives 0.5. This confirms that the bar follows the main point while it
        // is active, which gives the later check its meaning.
        Assert.Equal(0.5f, hp.Progress);
        var position = game.Hud.hpBar.Position;

        main.SceneObject.SetActive(false);
        // An update would now bring the bar to 20 / 100 = 0.2, so a reading that stays at 0.5
        // shows that it was skipped.
        main.currentHealth = 20;
        game.Host.StepFrame();

        Assert.Equal(0.5f, hp.Progress);
        Assert.Equal(0.5f, ProgressBar.Instance!.Progress);
        Assert.Equal(position, game.Hud.hpBar.Position);
    }

    [Fact]
    public void The_sign_shows_the_bomb_while_it_is_armed_whatever_the_index()
    {
        using var game = Started();
        var map = Map.Instance!;
        var signs = new[] { Icons.Sword(), Icons.Bow(), Icons.Stone(), Icons.Shield(Color.White) };
        map.bulletUnits = [.. signs.Select(s => new Map.Units { sign = s })];
        map.BombSprite = Icons.Bomb();

        game.Hud.EnableSign(1);
        Assert.Same(signs[1], game.Hud.signOfbullet!.Picture);
        Assert.True(game.Hud.signOfbullet.SceneObject.ActiveSelf);

        // With the bomb armed, index 3 would otherwise pick the shield, so the bomb picture shows
        // that the flag outranks the index.
        map.isBomb = true;
        game.Hud.EnableSign(3);
        Assert.Same(map.BombSprite, game.Hud.signOfbullet.Picture);

        game.Hud.DisableSign();
        Assert.False(game.Hud.signOfbullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_label_follows_wins_and_purchases()
    {
        using var game = Started();
        var coins = Coins.Instance!;

        // A fresh store starts at 100 coins, so the label goes 120, 70, -30. MinusCoins does not
        // stop at zero; a caller has to check the price beforehand.
        coins.PlusCoins(20);
        Assert.Equal("120", coins.coins!.Text);
        coins.MinusCoins(50);
        Assert.Equal("70", coins.coins.Text);
        coins.MinusCoins(100);
        Assert.Equal("-30", coins.coins.Text);
    }

    [Fact]
    public void The_charge_indicator_keeps_its_fill_in_zero_to_one_and_takes_its_colour_back()
    {
        using var game = Started();
        var indicator = IndicatorBullet.Instance!;
        // The normal colour is taken before the flash, since EarlyColor replaces it.
        var normal = indicator._image!.Color;

        indicator.Progress = 2f;
        Assert.Equal(1f, indicator.Progress);
        indicator.EarlyColor();
        Assert.Equal(indicator.earlyColor, indicator._image.Color);
        indicator.StandartColor();
        Assert.Equal(normal, indicator._image.Color);
    }

    [Fact]
    public void Two_quick_early_flashes_each_pulse_and_end_at_scale_one()
    {
        using var game = Started();
        var indicator = IndicatorBullet.Instance!;
        var o = indicator.SceneObject;

        indicator.EarlyColor();
        game.Host.StepSeconds(0.05);
        Assert.True(o.LocalScale.X > 1.05f);
        // The second flash starts 0.05 s into the first, while the object is still enlarged.
        // Taking that enlarged size as the resting scale would leave it above 1 at the end.
        indicator.EarlyColor();
        game.Host.StepSeconds(0.5);

        Assert.Equal(1f, o.LocalScale.X, 3);
        // The pulse ends by itself but the colour does not; it stays until StandartColor is
        // called.
        Assert.Equal(indicator.earlyColor, indicator._image!.Color);
    }
}
