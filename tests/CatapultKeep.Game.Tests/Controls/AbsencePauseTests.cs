/*
 * Drives a whole game through its fixture: it reports a lost focus or a minimised window to the
 * engine, or presses scripted gamepad buttons, then steps frames and reads the outcome from
 * GameSpeed, Control, Trajectory and OptionsMenu. Tests that need play under way begin with
 * HudPressTests.Ready, which hands over a started level with the launcher charged. At that point
 * isOrder is true, and a shot turns it false, so finding it still true at the end shows that
 * nothing was fired.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Controls;

/// <summary>
/// A level in play pauses, with the pause menu shown, when the window loses the focus or is
/// minimised (unless the player has turned that off); the gamepad's Start opens and closes the
/// pause menu and East (B) backs out of the panel on top.
/// </summary>
public sealed class AbsencePauseTests
{
    [Theory]
    [InlineData("focus lost", true, true)]
    [InlineData("minimised", true, true)]
    [InlineData("focus lost", false, false)]
    [InlineData("minimised", false, false)]
    public void Looking_away_during_play_pauses_the_level(string how, bool setting, bool pauses)
    {
        var (game, _) = HudPressTests.Ready();
        using var _ = game;
        GameServices.Settings.Values.Play.PauseOnFocusLoss = setting;

        if (how == "focus lost")
        {
            game.Engine.ReportFocus(false);
        }
        else
        {
            game.Engine.ReportPause(true);
        }

        game.Host.StepFrame();
        Assert.Equal(pauses, GameSpeed.Instance!.IsPaused);
        Assert.Equal(pauses, game.Hud.SceneObject.FindByPath("Pause Menu")!.ActiveInHierarchy);
        Assert.Equal(pauses ? 0f : 1f, game.Engine.Time.TimeScale);

        // Coming back does not resume by itself: the player does, from the menu.
        game.Engine.ReportFocus(true);
        game.Engine.ReportPause(false);
        game.Host.StepFrame();
        Assert.Equal(pauses, GameSpeed.Instance.IsPaused);
    }

    [Fact]
    public void Looking_away_outside_play_pauses_nothing()
    {
        // Starts from a bare fixture and not from Ready, because the first loss of focus has to
        // come before the tap that starts the level. The second comes after the level is complete.
        using var game = new GameFixture();
        game.StartGame();
        game.Host.StepFrame();
        game.Engine.ReportFocus(false);
        Assert.False(GameSpeed.Instance!.IsPaused, "paused before the level started");

        game.Tap();
        game.Host.StepFrame();
        game.Level.Complete();
        game.Engine.ReportFocus(false);
        Assert.False(GameSpeed.Instance.IsPaused, "paused over the victory window");
    }

    [Fact]
    public void A_fire_held_when_the_focus_goes_does_not_fire_behind_the_pause_menu()
    {
        var (game, input) = HudPressTests.Ready();
        using var _ = game;
        // This point is on the open field, so the press aims. The visible flight path confirms
        // that there is a shot which the later release could fire.
        input.Press(new Vector2(900f, 400f));
        game.Host.StepFrames(2);
        Assert.True(Trajectory.Instance!.Enabled);

        // The focus must go while the pointer is still down, so that the release happens with the
        // pause menu already up.
        game.Engine.ReportFocus(false);
        game.Host.StepFrames(2);
        input.Release();
        game.Host.StepFrame();

        Assert.True(GameSpeed.Instance!.IsPaused);
        Assert.True(Control.Instance!.isOrder, "the release behind the pause menu fired");
    }

    [Fact]
    public void The_gamepads_Start_opens_and_closes_the_menu_and_East_backs_out()
    {
        var (game, input) = HudPressTests.Ready();
        using var _ = game;
        var speed = GameSpeed.Instance!;

        // Holds the button for one frame and lifts it for one, so that a second press of the same
        // button starts from a released state.
        void Press(GamepadButtons button)
        {
            input.SetGamepadButton(button, true);
            game.Host.StepFrame();
            input.SetGamepadButton(button, false);
            game.Host.StepFrame();
        }

        Press(GamepadButtons.Start);
        Assert.True(speed.IsPaused);
        Press(GamepadButtons.Start);
        Assert.False(speed.IsPaused);

        // Stacks the settings on top of the pause menu, so each East press has to close one panel
        // only: first the settings, then the menu.
        Press(GamepadButtons.Start);
        speed.OpenSettings();
        game.Host.StepFrame();
        Assert.True(OptionsMenu.Instance!.IsOpen);
        Press(GamepadButtons.East);
        Assert.False(OptionsMenu.Instance.IsOpen);
        Assert.True(speed.IsPaused, "B closed two panels at once");
        Press(GamepadButtons.East);
        Assert.False(speed.IsPaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(Control.Instance!.isOrder, "a gamepad button fired the launcher");
    }
}
