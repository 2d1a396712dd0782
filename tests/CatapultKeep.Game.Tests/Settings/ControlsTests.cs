/*
 * Edits the bindings in the static GameServices.Settings of a running game, calls NotifyChanged
 * and then presses scripted keys and buttons. Results are read from the game speed and the
 * engine's input, so the whole way from setting to effect is covered.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

/// <summary>Bindings from the settings reach the game: actions, the fire hold and the aiming keys.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// The game is returned undisposed and belongs to the caller, who must dispose of it.
    /// </summary>
    private static (GameFixture Game, ScriptedInputSource Keys) Started()
    {
        var game = new GameFixture();
        var keys = game.StartGameWithInput();
        return (game, keys);
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_the_old_one_no_longer_does()
    {
        var (game, keys) = Started();
        using var _ = game;
        var bindings = GameServices.Settings.Values.Bindings;
        bindings.Keys["pause"] = ["Q"];
        GameServices.Settings.NotifyChanged();

        game.TapKey(keys, Key.Escape);
        Assert.False(GameSpeed.Instance!.IsPaused);
        game.TapKey(keys, Key.Q);
        Assert.True(GameSpeed.Instance.IsPaused);
    }

    [Fact]
    public void Fire_and_aim_follow_their_bindings_into_the_engines_input()
    {
        var (game, keys) = Started();
        using var _ = game;
        var input = game.Engine.GetSystem<Input>();
        var bindings = GameServices.Settings.Values.Bindings;
        bindings.Keys["fire"] = ["Enter"];
        bindings.Keys["aimLeft"] = ["J"];
        bindings.Gamepad["fire"] = ["West"];
        GameServices.Settings.NotifyChanged();
        // A frame passes before any key goes down, so the checks hold whether new bindings apply
        // at once or with the next frame.
        game.Host.StepFrame();

        keys.SetKey(Key.Space, true);
        keys.SetKey(Key.A, true);
        game.Host.StepFrame();
        Assert.False(input.PointerHeld);
        Assert.Equal(Vector2.Zero, input.MoveAxes);

        keys.ReleaseAll();
        keys.SetKey(Key.Enter, true);
        keys.SetKey(Key.J, true);
        game.Host.StepFrame();
        Assert.True(input.PointerHeld);
        Assert.Equal(-1f, input.MoveAxes.X);

        // Enter is released first, so a held pointer can only come from the West button.
        keys.ReleaseAll();
        keys.SetGamepadButton(GamepadButtons.West, true);
        game.Host.StepFrame();
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void The_defaults_are_the_documented_keys()
    {
        // No game is started: the lookups work from the settings alone, and fresh ones shut out
        // bindings changed by another test.
        GameServices.Settings = SettingsFile.InMemory();

        Assert.Equal([Key.Escape, Key.P], Game.Controls.Keys(GameAction.Pause));
        Assert.Equal([Key.Space], Game.Controls.Keys(GameAction.Fire));
        Assert.Equal(GamepadButtons.South, Game.Controls.Buttons(GameAction.Fire));
        Assert.Equal(GamepadButtons.Start, Game.Controls.Buttons(GameAction.Pause));
    }
}
