using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Controls;

/// <summary>
/// A press that begins on the heads-up display belongs to it: it shows no flight path and fires
/// no shot on its release, whichever widget it is; the same for Space and the gamepad's A while
/// a window has the keys. A press on the field (or a drag of the joystick) still aims and fires.
/// </summary>
public sealed class HudPressTests
{
    /// <summary>The game on the shipped first level, started, with the launcher charged and ready.</summary>
    internal static (GameFixture Game, ScriptedInputSource Input) Ready()
    {
        var game = new GameFixture();
        var input = game.StartGameWithInput();
        game.Tap();
        game.Host.StepSeconds(Control.ChargeSeconds + 0.5);
        Assert.True(Control.Instance!.isOrder);
        return (game, input);
    }

    internal static Vector2 CentreOf(SceneObject widget)
    {
        var rect = widget.GetComponent<UiRect>()!.ScreenRect;
        return rect.Min + (rect.Size / 2f);
    }

    /// <summary>The widget on screen at <paramref name="path"/> under the HUD's root.</summary>
    internal static SceneObject Widget(GameFixture game, string path)
    {
        var widget = game.Hud.SceneObject.FindByPath(path);
        Assert.True(widget is not null && widget.ActiveInHierarchy, path + " is on screen");
        return widget!;
    }

    /// <summary>Holds the pointer at <paramref name="point"/> a few frames and lifts it; true when the flight path showed meanwhile.</summary>
    private static bool PressAndRelease(GameFixture game, ScriptedInputSource input, Vector2 point)
    {
        input.Press(point);
        game.Host.StepFrames(3);
        bool pathShown = Trajectory.Instance!.Enabled;
        input.Release();
        game.Host.StepFrame();
        return pathShown;
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("Speed")]
    [InlineData("Settings")]
    [InlineData("Level Panel")]
    [InlineData("Charge")]
    public void A_press_on_a_widget_in_play_neither_aims_nor_fires(string path)
    {
        var (game, input) = Ready();
        using var _ = game;
        var control = Control.Instance!;

        bool pathShown = PressAndRelease(game, input, CentreOf(Widget(game, path)));

        Assert.False(pathShown, "the flight path showed while " + path + " was held");
        Assert.True(control.isOrder, "the release on " + path + " fired the launcher");
    }

    [Fact]
    public void The_buttons_still_do_their_own_work()
    {
        var (game, input) = Ready();
        using var _ = game;

        PressAndRelease(game, input, CentreOf(Widget(game, "Speed")));
        Assert.Equal(2f, GameSpeed.Instance!.Multiplier);
        PressAndRelease(game, input, CentreOf(Widget(game, "Pause")));
        Assert.True(GameSpeed.Instance.IsPaused);
        PressAndRelease(game, input, CentreOf(Widget(game, "Pause Menu/Panel/Resume")));
        Assert.False(GameSpeed.Instance.IsPaused);
        Assert.True(Control.Instance!.isOrder, "a click in the pause menu fired the launcher");
    }

    [Theory]
    [InlineData("Complete Window/Panel/Next", false)]
    [InlineData("Fail Window/Panel/Next", true)]
    [InlineData("Fail Window/Panel/Retry", true)]
    public void A_level_end_button_fires_nothing_into_the_next_level(string path, bool lose)
    {
        var (game, input) = Ready();
        using var _ = game;
        var oldControl = Control.Instance!;
        if (lose)
        {
            game.Level.Fail();
        }
        else
        {
            game.Level.Complete();
        }

        game.Host.StepFrame();
        var oldLevel = game.Level;

        bool pathShown = PressAndRelease(game, input, CentreOf(Widget(game, path)));

        Assert.NotSame(oldLevel, game.Level);
        Assert.False(pathShown);
        Assert.True(oldControl.isOrder, "the release on the window's button fired the old launcher into the new level");
        var bodies = new List<Rigidbody>();
        game.Level.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.DoesNotContain(bodies, b => b.SceneObject.Parent == game.Level.SceneObject && b.SceneObject.Name.Contains("(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tap_that_starts_a_level_fires_nothing()
    {
        using var game = new GameFixture();
        var input = game.StartGameWithInput();

        PressAndRelease(game, input, CentreOf(Widget(game, "Tap To Start")));
        Assert.True(Control.Instance!.isOrderToStart, "the tap started the level");
        game.Host.StepSeconds(Control.ChargeSeconds + 0.5);

        Assert.True(Control.Instance.isOrder, "the tap's release queued a shot");
    }

    [Fact]
    public void A_tap_down_for_a_single_frame_starts_the_level()
    {
        using var game = new GameFixture();
        var input = game.StartGameWithInput();

        // What the window's input gives for a tap shorter than a frame: down one frame, up the next.
        input.Press(CentreOf(Widget(game, "Tap To Start")));
        game.Host.StepFrame();
        input.Release();
        game.Host.StepFrame();

        Assert.True(Control.Instance!.isOrderToStart);
    }

    [Fact]
    public void A_press_on_the_field_or_a_drag_of_the_joystick_aims_and_fires()
    {
        var (game, input) = Ready();
        using var _ = game;

        Assert.True(PressAndRelease(game, input, new Vector2(900f, 400f)));
        Assert.False(Control.Instance!.isOrder);

        game.Host.StepSeconds(Control.ChargeSeconds + 0.5);
        var joystick = CentreOf(Widget(game, "Joystick"));
        input.Press(joystick);
        game.Host.StepFrame();
        input.MoveTo(joystick + new Vector2(60f, 0f));
        game.Host.StepFrames(2);
        Assert.True(Trajectory.Instance!.Enabled);
        input.Release();
        game.Host.StepFrame();
        Assert.False(Control.Instance.isOrder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_or_the_gamepads_A_while_paused_neither_aims_nor_fires(bool gamepad)
    {
        var (game, input) = Ready();
        using var _ = game;
        GameSpeed.Instance!.TogglePause();
        game.Host.StepFrame();

        if (gamepad)
        {
            input.SetGamepadButton(GamepadButtons.South, true);
        }
        else
        {
            input.SetKey(Key.Space, true);
        }

        game.Host.StepFrames(3);
        bool pathShown = Trajectory.Instance!.Enabled;
        input.ReleaseAll();
        game.Host.StepFrame();

        Assert.False(pathShown);
        Assert.True(Control.Instance!.isOrder, "the key fired the launcher behind the pause menu");
        // The gamepad's A presses the menu's default button, RESUME; Space only does nothing.
        Assert.Equal(!gamepad, GameSpeed.Instance.IsPaused);
    }
}
