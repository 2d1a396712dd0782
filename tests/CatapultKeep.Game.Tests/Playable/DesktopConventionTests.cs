/*
 * Checks the desktop controls on a running first level: pause, double speed, quit, the hint and
 * the effects volume. Started brings the game into play and hands back the scripted keys, which
 * the tests press through TapKey. Pause and speed both act on the engine's one time scale, so the
 * tests also check how the two combine. Results are read from the engine, the GameSpeed instance,
 * the settings and the HUD.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Playable;

public sealed class DesktopConventionTests
{
    /// <summary>
    /// Ownership passes to the caller: each test must put the game in a using variable of its own,
    /// as the tuple disposes nothing.
    /// </summary>
    private static (GameFixture Game, ScriptedInputSource Keys) Started()
    {
        var game = new GameFixture();
        var keys = game.StartGameWithInput();
        game.Tap();
        game.Host.StepFrame();
        return (game, keys);
    }

    [Fact]
    public void Escape_pauses_scaled_time_and_again_resumes_it()
    {
        var (game, keys) = Started();
        using var _ = game;
        double before = game.Engine.Time.Time;

        game.TapKey(keys, Key.Escape);
        game.Host.StepSeconds(1);
        Assert.True(GameSpeed.Instance!.IsPaused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        // The host steps a whole second, but scaled time may move only by the few frames around
        // the key press; 0.05 s is three frames at 60 per second.
        Assert.True(game.Engine.Time.Time - before < 0.05);

        game.TapKey(keys, Key.Escape);
        Assert.False(GameSpeed.Instance.IsPaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_speed_toggle_doubles_scaled_time_keeps_the_step_and_pause_then_resume_keeps_it()
    {
        var (game, keys) = Started();
        using var _ = game;

        game.TapKey(keys, Key.F);
        Assert.Equal(2f, game.Engine.Time.TimeScale);
        // Double speed must not lengthen the physics step: the scale is 2 while the fixed step
        // stays 1/60 s.
        Assert.Equal(1f / 60f, game.Engine.Time.FixedDeltaTime);
        Assert.Equal("x2", GameSpeed.Instance!.speedLabel!.Text);

        game.TapKey(keys, Key.P);
        // The second press resumes, and has to return to the chosen 2 and not to the default 1.
        game.TapKey(keys, Key.P);
        Assert.Equal(2f, game.Engine.Time.TimeScale);

        // The end of a level drops the speed back to normal, seen one frame later.
        game.Level.Fail();
        game.Host.StepFrame();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        var (game, _) = Started();
        using var __ = game;

        GameSpeed.Instance!.Quit();

        // Quitting only raises a request on the engine; the host is the one that stops.
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_first_level_shows_the_controls_after_the_tap()
    {
        var (game, _) = Started();
        using var __ = game;
        var hint = game.Hud.SceneObject.FindChild("Hint")!;

        Assert.True(hint.ActiveSelf);
        // It stands clear of the keep's bar and the wave line under it, which it must not hide.
        var shown = hint.GetComponent<UiRect>()!.ScreenRect;
        foreach (var name in (string[])["Waves", "Keep Label"])
        {
            var other = game.Hud.SceneObject.SelfAndDescendants().First(o => o.Name == name).GetComponent<UiRect>()!.ScreenRect;
            // Compares vertical extents only: the hint must lie wholly above or below the other
            // element, and touching edges are allowed.
            Assert.True(shown.YMin >= other.YMax || shown.YMax <= other.YMin, $"the hint {shown} covers {name} {other}");
        }

        game.Host.StepSeconds(15);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_effects_volume_steps_down_and_is_kept_in_the_settings()
    {
        var (game, _) = Started();
        using var __ = game;
        var volume = game.Engine.Scene.FindFirst<EffectsVolume>()!;

        volume.Step();

        // One step has to reach four places: the component, the stored settings, the audio source
        // that plays the effects, and the label, where 0.66 reads 66%.
        Assert.Equal(0.66f, volume.Volume);
        Assert.Equal(0.66f, GameServices.Settings.Values.Audio.EffectsVolume);
        Assert.Equal(0.66f, Sounds.Instance!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal("66%", volume.label!.Text);
    }
}
