using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Controls;

/// <summary>
/// The keyboard focus follows what is on screen: it leaves a button when a window or panel opens
/// or closes, Tab stays inside the window on top, and Enter in a window with nothing focused
/// presses the window's default button.
/// </summary>
public sealed class KeyboardFocusTests
{
    private static UiSystem Ui(GameFixture game) => game.Engine.GetSystem<UiSystem>();

    /// <summary>Tabs until <paramref name="button"/> has the focus.</summary>
    private static void TabTo(GameFixture game, ScriptedInputSource input, SceneObject button)
    {
        for (int i = 0; i < 40 && Ui(game).FocusedButton?.SceneObject != button; i++)
        {
            game.TapKey(input, Key.Tab);
        }

        Assert.Same(button, Ui(game).FocusedButton?.SceneObject);
    }

    [Fact]
    public void A_focus_given_in_the_shop_leaves_when_the_level_starts()
    {
        using var game = new GameFixture();
        Saves.Level = 1;
        var input = game.StartGameWithInput();
        var pause = HudPressTests.Widget(game, "Pause");
        TabTo(game, input, pause);

        // Beside the shop, which covers the prompt's middle.
        input.Press(new System.Numerics.Vector2(60f, 400f));
        game.Host.StepFrame();
        input.Release();
        game.Host.StepFrames(2);
        Assert.True(Control.Instance!.isOrderToStart);
        Assert.Null(Ui(game).FocusedButton);

        game.TapKey(input, Key.Enter);
        Assert.False(GameSpeed.Instance!.IsPaused, "Enter pressed the pause button focused in the shop");
    }

    [Fact]
    public void Enter_on_the_victory_window_presses_NEXT_even_with_the_pause_button_focused()
    {
        var (game, input) = HudPressTests.Ready();
        using var _ = game;
        TabTo(game, input, HudPressTests.Widget(game, "Pause"));
        game.Level.Complete();
        game.Host.StepFrame();

        game.TapKey(input, Key.Enter);

        Assert.False(GameSpeed.Instance!.IsPaused, "Enter opened the pause menu over the victory window");
        Assert.Equal(1, Saves.Level);
        Assert.False(game.Level.isComplete, "the next level was not loaded");
    }

    /// <summary>The game in play with <paramref name="window"/> (the pause menu or a level-end window) just opened.</summary>
    private static (GameFixture Game, ScriptedInputSource Input, SceneObject Window) Opened(string window)
    {
        var (game, input) = HudPressTests.Ready();
        if (window == "Pause Menu")
        {
            GameSpeed.Instance!.TogglePause();
        }
        else
        {
            game.Level.Fail();
        }

        game.Host.StepFrame();
        return (game, input, HudPressTests.Widget(game, window));
    }

    [Theory]
    [InlineData("Fail Window")]
    [InlineData("Pause Menu")]
    public void Tab_stays_in_the_window_on_top(string window)
    {
        var (game, input, shown) = Opened(window);
        using var _ = game;

        for (int i = 0; i < 6; i++)
        {
            game.TapKey(input, Key.Tab);
            var focused = Ui(game).FocusedButton;
            Assert.NotNull(focused);
            Assert.True(focused!.SceneObject.IsChildOf(shown), $"Tab moved the focus out of the {window} to {focused.SceneObject.Name}");
        }
    }

    [Theory]
    [InlineData("Fail Window", "Next")]
    [InlineData("Pause Menu", "Resume")]
    public void Enter_in_a_window_with_nothing_focused_presses_its_default(string window, string defaultButton)
    {
        var (game, input, shown) = Opened(window);
        using var _ = game;
        var pressed = new List<string>();
        shown.FindByPath($"Panel/{defaultButton}")!.GetComponent<UiButton>()!.OnClick.AddListener(() => pressed.Add(defaultButton));

        game.TapKey(input, Key.Enter);

        Assert.Equal([defaultButton], pressed);
    }
}
