/*
 * Follows the launcher from one projectile choice to the next on a LauncherScene. Starting the
 * level makes the first draw, which sets the current projectile, its sign and a three-second
 * charge; each shot then draws again. Tests pin the roll where the result must be known, and pin
 * it before StartLevel, since the first draw happens there. An armed bomb replaces the next draw
 * until it is fired.
 */
namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The launcher's choice of the next projectile: the draw, the bomb's turn, the sign and the charge.</summary>
public sealed class ChangeBulletTests
{
    [Theory]
    [InlineData(10, 0)]
    [InlineData(88, 7)]
    [InlineData(83, 2)]
    public void The_level_start_draws_the_first_projectile_and_shows_its_sign(int roll, int expected)
    {
        // Kind 6 is switched off, so roll 88 passes on to 7 while roll 83 falls back to 2.
        bool[] allowed = [true, true, true, true, true, true, false, true, true];
        using var scene = LauncherScene.Create(allowed: allowed);
        scene.PinRoll(roll);

        scene.StartLevel();

        Assert.Equal(expected, scene.Control.Index);
        Assert.Same(scene.Templates[expected], scene.Control.currentBullet);
        Assert.True(scene.Sign.SceneObject.ActiveSelf);
        Assert.Same(scene.Map.bulletUnits[expected].sign, scene.Sign.Picture);
    }

    [Fact]
    public void The_draw_uses_the_engines_seeded_random_source()
    {
        // Each call builds and disposes its own scene, so the two runs share no random state and
        // only the seed links them.
        int[] First(int seed)
        {
            using var scene = LauncherScene.Create(seed);
            scene.StartLevel();
            var draws = new List<int> { scene.Control.Index };
            for (int shot = 0; shot < 5; shot++)
            {
                scene.FireReady(scene.Templates[0]);
                draws.Add(scene.Control.Index);
            }

            return [.. draws];
        }

        Assert.Equal(First(7), First(7));
    }

    [Fact]
    public void An_armed_bomb_takes_the_next_draw_and_its_shot_disarms_it_without_saved_stones()
    {
        using var scene = LauncherScene.Create();
        Saves.StoneCount = 4;
        // Roll 10 lies in the first band, so the listed kind is index 0 throughout.
        scene.PinRoll(10);
        scene.StartLevel();
        Assert.Equal(0, scene.Control.Index);
        scene.WaitUntilReady();

        // The bomb is armed after the first projectile was drawn, so the next tap still fires that
        // projectile and only the draw after it gives the bomb.
        scene.Map.isBomb = true;
        scene.Tap();

        // The draw after the shot is the bomb; the index of the last listed kind stays.
        Assert.Same(scene.BombTemplate, scene.Control.currentBullet);
        Assert.Equal(0, scene.Control.Index);
        Assert.Same(scene.BombSign, scene.Sign.Picture);
        Assert.True(scene.Map.isBomb);

        // The draw restarted the charge, so the bomb cannot be fired until it is full again.
        scene.WaitUntilReady();
        scene.Tap();

        Assert.Single(scene.Launched(scene.BombTemplate));
        Assert.False(scene.Map.isBomb);
        Assert.Same(scene.Templates[0], scene.Control.currentBullet);
        Assert.Same(scene.Map.bulletUnits[0].sign, scene.Sign.Picture);
    }

    [Fact]
    public void Every_draw_starts_a_three_second_charge_from_empty()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();

        // Half of the three seconds gives a progress of about 0.5. The later steps reach 2.95 s,
        // still not ready, and 3.05 s, ready, so the end is pinned to within 0.05 s.
        scene.Host.StepSeconds(1.5);
        Assert.InRange(scene.Charge.Progress, 0.45f, 0.55f);
        Assert.False(scene.Control.isOrder);
        scene.Host.StepSeconds(1.45);
        Assert.False(scene.Control.isOrder);
        scene.Host.StepSeconds(0.1);
        Assert.True(scene.Control.isOrder);
        Assert.Equal(1f, scene.Charge.Progress);
    }

    [Fact]
    public void A_shot_of_a_template_with_no_projectile_still_uses_the_charge_and_draws_again()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var inert = ProjectileTemplates.Inert("Banner");

        scene.FireReady(inert);

        Assert.Equal(0, scene.LaunchedCount());
        // The order flag is down again because the new draw started another charge, even though
        // nothing was launched.
        Assert.False(scene.Control.isOrder);
        Assert.Same(scene.Templates[BulletDraw.FallbackIndex], scene.Control.currentBullet);
        Assert.True(scene.Sign.SceneObject.ActiveSelf);
    }
}
