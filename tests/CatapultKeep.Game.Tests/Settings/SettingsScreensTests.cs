/*
 * Works the settings, bindings and controls screens of a running game through scripted input, and
 * checks the live state together with the settings file read back from disk. The screen tests
 * start from Paused(), which puts file-backed settings in place before the game starts and ends
 * with the pause menu open. Click and TapKey then act as the player, stepping frames as they go.
 * GameServices.Settings and the Instance properties are static, so a restart has to load the
 * settings anew before it starts the second game. The last tests do without the folder and check
 * how the start prompt follows the device in use.
 */
using System.Numerics;
using CatapultKeep.Game.Tests.Controls;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

/// <summary>
/// The settings screen, the bindings page and the controls screen, worked the way a player works
/// them (clicks, Tab and Enter, the gamepad), with a real settings file in a temporary folder.
/// </summary>
public sealed class SettingsScreensTests : IDisposable
{
    /// <summary>
    /// Path prefix of the settings, bindings and controls screens; the pause menu's widgets have a
    /// path of their own and do without it.
    /// </summary>
    private const string Screens = "Settings Screens/";
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's file, while two
    /// games inside one test can share it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ck-screens-").FullName;

    /// <summary>
    /// Runs after the test body, when the games declared with using are already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A game on a settings file in the temp folder, with the pause menu open.</summary>
    private (GameFixture Game, ScriptedInputSource Input) Paused()
    {
        var game = new GameFixture();
        // Has to come before StartGameWithInput, so that the game starts on the settings from the
        // folder.
        GameServices.Settings = SettingsFile.Load(_folder);
        var input = game.StartGameWithInput();
        game.Tap();
        game.Host.StepFrame();
        game.TapKey(input, Key.Escape);
        // Stops the test here if the pause failed, since the later clicks look for widgets under
        // the pause menu.
        Assert.True(GameSpeed.Instance!.IsPaused);
        return (game, input);
    }

    /// <summary>
    /// Presses and releases in two separate frames, so that the game sees the button go down and
    /// then up. The centre is taken from the widget's place at the time of the call, so the screen
    /// that holds it must already be showing.
    /// </summary>
    private static void Click(GameFixture game, ScriptedInputSource input, string path)
    {
        input.Press(HudPressTests.CentreOf(HudPressTests.Widget(game, path)));
        game.Host.StepFrame();
        input.Release();
        game.Host.StepFrame();
    }

    /// <summary>
    /// Loads the file again on each call, so a change that exists only in GameServices.Settings
    /// does not show up here.
    /// </summary>
    private UserSettings OnDisk() => SettingsFile.Load(_folder).Values;

    [Fact]
    public void Clicks_on_the_settings_screen_change_the_settings_file_at_once()
    {
        var (game, input) = Paused();
        using var _ = game;

        Click(game, input, "Pause Menu/Panel/Settings");
        Click(game, input, Screens + "Settings Screen/Panel/Frame cap Button");
        Click(game, input, Screens + "Settings Screen/Panel/Camera shake Button");
        Click(game, input, Screens + "Settings Screen/Panel/MusicVolume Down");
        Click(game, input, Screens + "Settings Screen/Panel/Interface size Button");
        Click(game, input, Screens + "Settings Screen/Panel/Sound Button");

        // No save button is pressed and no screen is closed before this read, so the clicks
        // themselves must have written the file.
        var saved = OnDisk();
        Assert.Equal(120, saved.Display.FrameCap);
        Assert.False(saved.Play.CameraShake);
        Assert.Equal(0.5f, saved.Audio.MusicVolume);
        Assert.Equal(1.25f, saved.Display.UiScale);
        // Sound is checked in Saves, not in the loaded file like the four values above.
        Assert.False(Saves.Sounds);
        Assert.Equal("120 FPS", HudPressTests.Widget(game, Screens + "Settings Screen/Panel/Frame cap Button").GetComponentInChildren<UiText>()!.Text);
        // A larger interface means a smaller reference resolution: 1920 / 1.25 = 1536 and 1080 /
        // 1.25 = 864.
        Assert.Equal(new Vector2(1920f, 1080f) / 1.25f, game.Hud.SceneObject.GetComponent<UiCanvas>()!.ReferenceResolution);

        // Esc closes the screen and leaves the pause menu open.
        game.TapKey(input, Key.Escape);
        Assert.False(OptionsMenu.Instance!.IsOpen);
        Assert.True(GameSpeed.Instance!.IsPaused);
    }

    [Fact]
    public void Dragging_a_volume_bar_follows_the_pointer_and_saves_when_let_go()
    {
        var (game, input) = Paused();
        using var _ = game;
        Click(game, input, "Pause Menu/Panel/Settings");
        // The bar's rectangle on screen turns a fraction of its width into a pointer position, so
        // a point 0.25 of the way along stands for a volume of 0.25.
        var bar = HudPressTests.Widget(game, Screens + "Settings Screen/Panel/Effects volume Bar").GetComponent<UiRect>()!.ScreenRect;

        input.Press(new Vector2(bar.X + (bar.Width * 0.9f), bar.Center.Y));
        game.Host.StepFrame();
        // Moves without letting go, so this is a drag and not a second click.
        input.MoveTo(new Vector2(bar.X + (bar.Width * 0.25f), bar.Center.Y));
        game.Host.StepFrame();
        // Compared to two decimals, because the volume is worked out from a pointer position in
        // floats.
        Assert.Equal(0.25f, GameServices.Settings.Values.Audio.EffectsVolume, 2);
        // The button is still down: the live value has moved to 0.25, but the file keeps 1 until
        // the release.
        Assert.Equal(1f, OnDisk().Audio.EffectsVolume);
        // This point is 50 to the left of the bar, so the fraction would be negative and has to be
        // held at 0. Move and release fall in the same frame, so the saved value must come from
        // the last position, not from the 0.25 seen before.
        input.MoveTo(new Vector2(bar.X - 50f, bar.Center.Y));
        input.Release();
        game.Host.StepFrame();

        Assert.Equal(0f, OnDisk().Audio.EffectsVolume);
        // The volume must also reach the audio source that plays the effects, not just the
        // settings.
        Assert.Equal(0f, Sounds.Instance!.GetComponent<AudioSource>()!.Volume);
    }

    [Fact]
    public void The_keyboard_alone_and_the_gamepad_alone_work_the_settings_screen()
    {
        var (game, input) = Paused();
        using var _ = game;
        // Opened by a call and not by a click, so the pointer takes no part in working this
        // screen.
        OptionsMenu.Instance!.Open();
        game.Host.StepFrame();

        // Tab reaches the first row; Enter presses it.
        game.TapKey(input, Key.Tab);
        game.TapKey(input, Key.Enter);
        // The sound switch is the first row, so one Tab and one Enter turn it off.
        Assert.False(Saves.Sounds);

        // RB moves on to the second, A presses it; B closes the screen.
        input.SetGamepadButton(GamepadButtons.RightShoulder, true);
        game.Host.StepFrame();
        // RB is let go and a frame passes before A goes down, so the two count as separate
        // presses.
        input.SetGamepadButton(GamepadButtons.RightShoulder, false);
        game.Host.StepFrame();
        input.SetGamepadButton(GamepadButtons.South, true);
        game.Host.StepFrame();
        input.SetGamepadButton(GamepadButtons.South, false);
        game.Host.StepFrame();
        Assert.False(Saves.Vibro);
        input.SetGamepadButton(GamepadButtons.East, true);
        game.Host.StepFrame();
        // B has not been released yet, so the screen closes on the press.
        Assert.False(OptionsMenu.Instance.IsOpen);
    }

    [Fact]
    public void A_key_bound_on_the_page_is_in_the_file_and_works_after_a_restart()
    {
        var (game, input) = Paused();
        // The block disposes the first game before the second is built, which makes the second a
        // restart; only the folder carries over.
        using (game)
        {
            Click(game, input, "Pause Menu/Panel/Settings");
            Click(game, input, Screens + "Settings Screen/Panel/Keys");
            Click(game, input, Screens + "Bindings Screen/Panel/Pause Keys");
            // The click only puts the page in a waiting state for this action; the next key
            // pressed becomes the binding.
            Assert.Equal(GameAction.Pause, OptionsMenu.Instance!.bindings!.WaitingFor);

            // The key that is bound does not also do its old work: Q pauses nothing, P unpauses nothing.
            game.TapKey(input, Key.Q);
            Assert.Null(OptionsMenu.Instance.bindings.WaitingFor);
            Assert.True(GameSpeed.Instance!.IsPaused);
            // The new key replaces the whole list and is not added to it, so Q is the only key
            // left for pausing.
            Assert.Equal(["Q"], OnDisk().Bindings.Keys["pause"]);
            // The page keeps one text per action, indexed by the action's numeric value.
            Assert.Equal("Q", OptionsMenu.Instance.bindings.keyTexts[(int)GameAction.Pause]!.Text);
        }

        using var again = new GameFixture();
        GameServices.Settings = SettingsFile.Load(_folder);
        var keys = again.StartGameWithInput();
        again.TapKey(keys, Key.Escape);
        // Escape paused the first game in Paused(), but the loaded list holds only Q, so here it
        // does nothing.
        Assert.False(GameSpeed.Instance!.IsPaused);
        again.TapKey(keys, Key.Q);
        Assert.True(GameSpeed.Instance.IsPaused);
    }

    [Fact]
    public void A_shared_key_is_shown_on_both_rows_and_reset_puts_the_defaults_back()
    {
        var (game, input) = Paused();
        using var _ = game;
        var page = OptionsMenu.Instance!.bindings!;
        page.Open();
        game.Host.StepFrame();

        Click(game, input, Screens + "Bindings Screen/Panel/Speed Keys");
        // P already belongs to Pause by default, so giving it to Speed makes a clash on the
        // keyboard; Start does the same for Hint on the gamepad below.
        game.TapKey(input, Key.P);
        Click(game, input, Screens + "Bindings Screen/Panel/Hint Gamepad");
        input.SetGamepadButton(GamepadButtons.Start, true);
        game.Host.StepFrame();
        input.SetGamepadButton(GamepadButtons.Start, false);
        game.Host.StepFrame();

        // Keyboard and gamepad are compared separately, with the keyboard's clash listed first.
        // The second binding is accepted in both cases: a clash is reported, not refused.
        Assert.Equal(
            ["P is bound to both Pause and Double speed.", "Gamepad Start is bound to both Pause and Hide the hint."],
            BindingsMenu.Clashes());
        Assert.Contains("P is bound to both Pause and Double speed.", page.status!.Text, StringComparison.Ordinal);
        // White is the colour of a row without a clash. Only the difference from white is checked,
        // so the warning colour can change freely.
        Assert.NotEqual(Color.White, page.keyTexts[(int)GameAction.Speed]!.Color);
        Assert.NotEqual(Color.White, page.keyTexts[(int)GameAction.Pause]!.Color);
        // Hint clashes on the gamepad alone, so its keyboard text stays white.
        Assert.Equal(Color.White, page.keyTexts[(int)GameAction.Hint]!.Color);

        // Esc while waiting keeps the old key and closes nothing.
        Click(game, input, Screens + "Bindings Screen/Panel/Mute Keys");
        game.TapKey(input, Key.Escape);
        Assert.True(page.IsOpen);
        Assert.Equal(["M"], OnDisk().Bindings.Keys["mute"]);

        Click(game, input, Screens + "Bindings Screen/Panel/Reset");
        Assert.Empty(BindingsMenu.Clashes());
        var saved = OnDisk().Bindings;
        // Both tables are compared whole, so the actions this test never touched must hold their
        // defaults too.
        Assert.Equal(BindingSettings.DefaultKeys(), saved.Keys);
        Assert.Equal(BindingSettings.DefaultGamepad(), saved.Gamepad);
    }

    [Fact]
    public void The_controls_screen_shows_the_keys_bound_now()
    {
        var (game, input) = Paused();
        using var _ = game;
        // The binding is changed before the screen opens, so the screen has to read the current
        // settings and not a fixed text.
        GameServices.Settings.Values.Bindings.Keys["fire"] = ["Enter"];
        GameServices.Settings.Save();

        Click(game, input, "Pause Menu/Panel/Controls");
        var screen = OptionsMenu.Instance!.controls!;

        Assert.True(screen.IsOpen);
        Assert.Equal("W A S D", screen.keyTexts[0]!.Text);
        // Row 1 is the fire action: its key column shows the new binding while its gamepad column
        // keeps A.
        Assert.Equal("Enter", screen.keyTexts[1]!.Text);
        Assert.Equal("A", screen.padTexts[1]!.Text);
        Click(game, input, Screens + "Controls Screen/Panel/Change Keys");
        // The button swaps the screens: the bindings page opens and this one closes.
        Assert.True(screen.bindings!.IsOpen && !screen.IsOpen);
    }

    /// <summary>
    /// Each row gives the device, a key to bind to fire (with no text, the default stays) and the
    /// expected prompt. The last row shows that the prompt writes the bound key's name in capitals.
    /// </summary>
    public static TheoryData<InputDevice, string, string> Prompts => new()
    {
        { InputDevice.None, "", "CLICK OR PRESS SPACE / A TO START" },
        { InputDevice.Pointer, "", "CLICK TO START" },
        { InputDevice.Keyboard, "", "PRESS SPACE TO START" },
        { InputDevice.Gamepad, "", "PRESS A TO START" },
        { InputDevice.Keyboard, "Enter", "PRESS ENTER TO START" },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void The_start_prompt_names_the_device_used_last(InputDevice device, string fireKey, string prompt)
    {
        // Fresh settings for each row, so a fire key bound by one row does not reach the next. No
        // game is needed, since the text depends only on the settings and the device passed in.
        GameServices.Settings = SettingsFile.InMemory();
        if (fireKey.Length > 0)
        {
            GameServices.Settings.Values.Bindings.Keys["fire"] = [fireKey];
            // The table is edited in place, so the change is announced by hand.
            GameServices.Settings.NotifyChanged();
        }

        Assert.Equal(prompt, DevicePrompt.Text(DevicePromptKind.Start, device));
    }

    [Fact]
    public void The_prompt_on_screen_follows_the_last_device()
    {
        using var game = new GameFixture();
        var input = game.StartGameWithInput();
        var prompt = game.Hud.SceneObject.FindByPath("Tap To Start/Prompt")!.GetComponent<UiText>()!;
        var hint = game.Hud.SceneObject.FindByPath("Hint/How To Play")!.GetComponent<UiText>()!;

        // North is not the button the prompt asks for, and J below is not the key it asks for, so
        // both switch the device without starting the game.
        input.SetGamepadButton(GamepadButtons.North, true);
        game.Host.StepFrame();
        Assert.Equal("PRESS A TO START", prompt.Text);
        // Lets go of the gamepad first, so that the keyboard is the only device in use in the next
        // frame.
        input.ReleaseAll();
        input.SetKey(Key.J, true);
        game.Host.StepFrame();
        Assert.Equal("PRESS SPACE TO START", prompt.Text);
        game.Tap();
        game.Host.StepFrames(2);
        Assert.StartsWith("Aim with W / A / S / D.", hint.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_prompt_keeps_up_with_new_keys_while_the_player_moves_between_devices()
    {
        using var game = new GameFixture();
        var input = game.StartGameWithInput();
        var prompt = game.Hud.SceneObject.FindByPath("Tap To Start/Prompt")!.GetComponent<UiText>()!;

        // Makes the given device the last one used. All input is released for a frame first, so
        // each call counts as a new press even when the same device was used before. Any device
        // other than the keyboard is treated as the gamepad.
        void Use(InputDevice device)
        {
            input.ReleaseAll();
            game.Host.StepFrame();
            if (device == InputDevice.Keyboard)
            {
                input.SetKey(Key.J, true);
            }
            else
            {
                input.SetGamepadButton(GamepadButtons.North, true);
            }

            game.Host.StepFrame();
        }

        // Both prompts are shown before the binding changes, so a prompt that went on using its
        // earlier keyboard text would fail the last check.
        Use(InputDevice.Keyboard);
        Use(InputDevice.Gamepad);
        Use(InputDevice.Keyboard);
        Assert.Equal("PRESS SPACE TO START", prompt.Text);

        GameServices.Settings.Values.Bindings.Keys["fire"] = ["Enter"];
        GameServices.Settings.NotifyChanged();
        Use(InputDevice.Gamepad);
        // The new key belongs to the keyboard, so the gamepad prompt stays as it was.
        Assert.Equal("PRESS A TO START", prompt.Text);
        Use(InputDevice.Keyboard);
        Assert.Equal("PRESS ENTER TO START", prompt.Text);
    }
}
