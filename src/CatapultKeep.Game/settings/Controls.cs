using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The player's key and gamepad bindings in use, read from the settings file and looked at again
/// only when the settings change. Game code asks here instead of naming keys
/// (<c>Controls.WasPressed(input, GameAction.Pause)</c>); aiming and the fire hold reach the
/// engine's input as its <see cref="InputBindings"/>, handed over on every look-up with the
/// input (so a rebinding takes at once).
/// </summary>
public static class Controls
{
    private static readonly int s_actions = Enum.GetValues<GameAction>().Length;
    private static SettingsFile? s_source;
    private static int s_revision = -1;
    private static Key[][] s_keys = [];
    private static GamepadButtons[] s_buttons = [];
    private static InputBindings s_input = new();

    /// <summary>The keys bound to <paramref name="action"/>, in the order the player gave them.</summary>
    public static IReadOnlyList<Key> Keys(GameAction action)
    {
        Refresh();
        return s_keys[(int)action];
    }

    /// <summary>The gamepad buttons bound to <paramref name="action"/>.</summary>
    public static GamepadButtons Buttons(GameAction action)
    {
        Refresh();
        return s_buttons[(int)action];
    }

    /// <summary>
    /// True while a settings screen has the keys (it reads them itself, to change them): the
    /// actions do not fire then, so pressing the pause key to bind it does not also pause.
    /// </summary>
    public static bool Suspended { get; set; }

    public static bool WasPressed(Input input, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        Refresh(input);
        if (Suspended)
        {
            return false;
        }

        foreach (var key in s_keys[(int)action])
        {
            if (input.WasKeyPressed(key))
            {
                return true;
            }
        }

        var buttons = s_buttons[(int)action];
        return buttons != GamepadButtons.None && input.WasGamepadButtonPressed(buttons);
    }

    /// <summary>A key as a player reads it ("Space", "Esc", "1").</summary>
    public static string Describe(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>A gamepad button as it is printed on most pads ("A" for the south button).</summary>
    public static string Describe(GamepadButtons button) => button switch
    {
        GamepadButtons.South => "A",
        GamepadButtons.East => "B",
        GamepadButtons.West => "X",
        GamepadButtons.North => "Y",
        GamepadButtons.Start => "Start",
        GamepadButtons.Select => "Back",
        GamepadButtons.LeftShoulder => "LB",
        GamepadButtons.RightShoulder => "RB",
        _ => button.ToString(),
    };

    /// <summary>An action's first key ("W"), or "-" when it has none.</summary>
    public static string DescribeFirstKey(GameAction action) => Keys(action) is { Count: > 0 } keys ? Describe(keys[0]) : "-";

    /// <summary>An action's keys ("A / Left"), or "-" when it has none.</summary>
    public static string DescribeKeys(GameAction action)
    {
        var keys = Keys(action);
        return keys.Count == 0 ? "-" : string.Join(" / ", keys.Select(Describe));
    }

    /// <summary>An action's gamepad buttons ("A / Y"), or "-" when it has none.</summary>
    public static string DescribeButtons(GameAction action)
    {
        var mask = Buttons(action);
        var names = Enum.GetValues<GamepadButtons>().Where(b => b != GamepadButtons.None && (mask & b) != 0).Select(Describe).ToList();
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>Keys and buttons per action from <paramref name="bindings"/> (names the settings file already checked).</summary>
    internal static (Key[][] Keys, GamepadButtons[] Buttons) Read(BindingSettings bindings)
    {
        var keys = new Key[s_actions][];
        var buttons = new GamepadButtons[s_actions];
        foreach (var action in Enum.GetValues<GameAction>())
        {
            string name = BindingSettings.FileName(action);
            keys[(int)action] = bindings.Keys.TryGetValue(name, out var k) ? [.. k.Select(n => Enum.Parse<Key>(n, ignoreCase: true))] : [];
            var mask = GamepadButtons.None;
            if (bindings.Gamepad.TryGetValue(name, out var b))
            {
                foreach (var n in b)
                {
                    mask |= Enum.Parse<GamepadButtons>(n, ignoreCase: true);
                }
            }

            buttons[(int)action] = mask;
        }

        return (keys, buttons);
    }

    private static void Refresh(Input? input = null)
    {
        var settings = GameServices.Settings;
        if (!ReferenceEquals(settings, s_source) || settings.Revision != s_revision)
        {
            s_source = settings;
            s_revision = settings.Revision;
            (s_keys, s_buttons) = Read(settings.Values.Bindings);
            s_input = new InputBindings
            {
                Hold = s_keys[(int)GameAction.Fire],
                HoldButtons = s_buttons[(int)GameAction.Fire],
                Left = s_keys[(int)GameAction.AimLeft],
                Right = s_keys[(int)GameAction.AimRight],
                Up = s_keys[(int)GameAction.AimUp],
                Down = s_keys[(int)GameAction.AimDown],
                LeftButtons = s_buttons[(int)GameAction.AimLeft],
                RightButtons = s_buttons[(int)GameAction.AimRight],
                UpButtons = s_buttons[(int)GameAction.AimUp],
                DownButtons = s_buttons[(int)GameAction.AimDown],
            };
        }

        if (input is not null && !ReferenceEquals(input.Bindings, s_input))
        {
            input.Bindings = s_input;
        }
    }
}
