using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The key bindings page: a row per action with its keys and its gamepad buttons. Choosing a cell
/// waits for the next key (or button) and binds the action to it alone; Esc gives up the wait.
/// A key or button bound to two actions is shown in red on both rows, with a line that names
/// them. RESET puts every binding back to the defaults. Every change is written at once.
/// </summary>
public sealed class BindingsMenu : Component
{
    private static readonly Color Normal = Color.White;
    private static readonly Color Clash = new(1f, 0.45f, 0.4f);
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly GamepadButtons[] s_buttons = [.. Enum.GetValues<GamepadButtons>().Where(b => b != GamepadButtons.None)];

    public SceneObject? window;

    /// <summary>Per action: the text of its keys cell and of its gamepad cell.</summary>
    public UiText?[] keyTexts = [];

    public UiText?[] padTexts = [];

    /// <summary>The line under the table: what is awaited, or the clashes.</summary>
    public UiText? status;

    private GameAction? _waitingFor;
    private bool _waitingForPad;
    private long _waitFrom;

    public bool IsOpen => Exists(window) && window.ActiveSelf;

    /// <summary>The frame the page last closed in (the Esc that closed it closes nothing else).</summary>
    public long ClosedInFrame { get; private set; } = -1;

    /// <summary>The action waiting for its new key or button, or null.</summary>
    public GameAction? WaitingFor => _waitingFor;

    public void Open()
    {
        if (Exists(window))
        {
            window.SetActive(true);
            _waitingFor = null;
            Refresh();
        }
    }

    public void Close()
    {
        _waitingFor = null;
        if (Exists(window) && window.ActiveSelf)
        {
            window.SetActive(false);
            ClosedInFrame = Engine.Time.FrameCount;
        }
    }

    /// <summary>Waits for the next key (or gamepad button when <paramref name="gamepad"/>) for <paramref name="action"/>.</summary>
    public void Capture(GameAction action, bool gamepad)
    {
        if (_waitingFor is not null)
        {
            // The press that picks the new key may also click the focused cell: it is the key, not a new wait.
            return;
        }

        _waitingFor = action;
        _waitingForPad = gamepad;
        _waitFrom = Engine.Time.FrameCount;
        Refresh();
    }

    /// <summary>Bound to RESET.</summary>
    public void ResetToDefaults()
    {
        _waitingFor = null;
        var bindings = GameServices.Settings.Values.Bindings;
        bindings.Keys = BindingSettings.DefaultKeys();
        bindings.Gamepad = BindingSettings.DefaultGamepad();
        GameServices.Settings.Save();
        Refresh();
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="key"/> alone and saves.</summary>
    public void Bind(GameAction action, Key key)
    {
        GameServices.Settings.Values.Bindings.Keys[BindingSettings.FileName(action)] = [key.ToString()];
        GameServices.Settings.Save();
        Refresh();
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="button"/> alone and saves.</summary>
    public void Bind(GameAction action, GamepadButtons button)
    {
        GameServices.Settings.Values.Bindings.Gamepad[BindingSettings.FileName(action)] = [button.ToString()];
        GameServices.Settings.Save();
        Refresh();
    }

    /// <summary>The pairs of actions that share a key or a button, as lines for the player.</summary>
    public static List<string> Clashes()
    {
        var lines = new List<string>();
        var actions = Enum.GetValues<GameAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            for (int j = i + 1; j < actions.Length; j++)
            {
                foreach (var key in Controls.Keys(actions[i]).Intersect(Controls.Keys(actions[j])))
                {
                    lines.Add($"{Controls.Describe(key)} is bound to both {Label(actions[i])} and {Label(actions[j])}.");
                }

                var shared = Controls.Buttons(actions[i]) & Controls.Buttons(actions[j]);
                foreach (var button in s_buttons.Where(b => (shared & b) != 0))
                {
                    lines.Add($"Gamepad {Controls.Describe(button)} is bound to both {Label(actions[i])} and {Label(actions[j])}.");
                }
            }
        }

        return lines;
    }

    /// <summary>An action's name on screen.</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.AimLeft => "Aim left",
        GameAction.AimRight => "Aim right",
        GameAction.AimUp => "Aim up",
        GameAction.AimDown => "Aim down",
        GameAction.Fire => "Hold to aim, release to fire",
        GameAction.Pause => "Pause",
        GameAction.Speed => "Double speed",
        GameAction.Hint => "Hide the hint",
        GameAction.Mute => "Mute everything",
        _ => "Fullscreen",
    };

    public void Refresh()
    {
        var clashing = new HashSet<(GameAction, bool)>();
        var actions = Enum.GetValues<GameAction>();
        foreach (var a in actions)
        {
            foreach (var b in actions.Where(b => b != a))
            {
                if (Controls.Keys(a).Intersect(Controls.Keys(b)).Any())
                {
                    clashing.Add((a, false));
                }

                if ((Controls.Buttons(a) & Controls.Buttons(b)) != 0)
                {
                    clashing.Add((a, true));
                }
            }
        }

        foreach (var a in actions)
        {
            int i = (int)a;
            Cell(keyTexts, i, _waitingFor == a && !_waitingForPad ? "press a key..." : Controls.DescribeKeys(a), clashing.Contains((a, false)));
            Cell(padTexts, i, _waitingFor == a && _waitingForPad ? "press a button..." : Controls.DescribeButtons(a), clashing.Contains((a, true)));
        }

        if (Exists(status))
        {
            var clashes = Clashes();
            status.Color = clashes.Count > 0 && _waitingFor is null ? Clash : Normal;
            status.Text = _waitingFor is { } waiting
                ? $"{(_waitingForPad ? "Press a gamepad button" : "Press a key")} for \"{Label(waiting)}\" (Esc to keep the old one)."
                : clashes.Count > 0 ? string.Join(" ", clashes) : "Choose a cell, then press the new key or button.";
        }
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        var input = Engine.GetSystem<Input>();
        if (_waitingFor is not { } action)
        {
            if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButtons.East))
            {
                Close();
            }

            return;
        }

        if (Engine.Time.FrameCount <= _waitFrom)
        {
            // The press that chose the cell is not the new key.
            return;
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            _waitingFor = null;
            Refresh();
            return;
        }

        if (_waitingForPad)
        {
            foreach (var button in s_buttons)
            {
                if (input.WasGamepadButtonPressed(button))
                {
                    _waitingFor = null;
                    Bind(action, button);
                    return;
                }
            }

            return;
        }

        foreach (var key in s_keys)
        {
            if (input.WasKeyPressed(key))
            {
                _waitingFor = null;
                Bind(action, key);
                return;
            }
        }
    }

    private static void Cell(UiText?[] cells, int i, string text, bool clash)
    {
        var cell = i < cells.Length ? cells[i] : null;
        if (Exists(cell))
        {
            cell.Text = text;
            cell.Color = clash ? Clash : Normal;
        }
    }
}

/// <summary>A cell of the bindings page: choosing it waits for the action's new key or button.</summary>
public sealed class BindingRow : Component
{
    public BindingsMenu? menu;

    public GameAction action;

    public bool gamepad;

    /// <summary>Bound to the cell's button.</summary>
    public void Press()
    {
        if (Exists(menu))
        {
            menu.Capture(action, gamepad);
        }
    }
}
