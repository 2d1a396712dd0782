using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The controls screen, from the pause menu: how to play with the mouse, the keyboard and a
/// gamepad, with the keys and buttons bound now, and the way to change them.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>The rows shown: an action (or aiming) and how the mouse does it.</summary>
    public static readonly (string Label, GameAction[] Actions, string Mouse)[] Rows =
    [
        ("Aim", [GameAction.AimUp, GameAction.AimLeft, GameAction.AimDown, GameAction.AimRight], "drag on the left side"),
        ("Show the flight path, fire", [GameAction.Fire], "hold, release"),
        ("Pause menu", [GameAction.Pause], "the II button"),
        ("Double speed", [GameAction.Speed], "the x1 button"),
        ("Hide the hint", [GameAction.Hint], "-"),
        ("Mute everything", [GameAction.Mute], "sound switch"),
        ("Fullscreen", [GameAction.Fullscreen], "-"),
    ];

    public SceneObject? window;

    public UiText?[] keyTexts = [];

    public UiText?[] padTexts = [];

    public BindingsMenu? bindings;

    public bool IsOpen => Exists(window) && window.ActiveSelf;

    /// <summary>The frame the screen last closed in (the Esc that closed it closes nothing else).</summary>
    public long ClosedInFrame { get; private set; } = -1;

    public void Open()
    {
        if (!Exists(window))
        {
            return;
        }

        window.SetActive(true);
        for (int i = 0; i < Rows.Length; i++)
        {
            var actions = Rows[i].Actions;
            // Aiming shows the first key of each direction (W A S D); the bindings page lists them all.
            Set(keyTexts, i, actions.Length > 1
                ? string.Join(" ", actions.Select(Controls.DescribeFirstKey))
                : Controls.DescribeKeys(actions[0]));
            Set(padTexts, i, actions.Length > 1 ? "left stick, d-pad" : Controls.DescribeButtons(actions[0]));
        }
    }

    public void Close()
    {
        if (Exists(window) && window.ActiveSelf)
        {
            window.SetActive(false);
            ClosedInFrame = Engine.Time.FrameCount;
        }
    }

    /// <summary>Bound to CHANGE KEYS.</summary>
    public void ChangeKeys()
    {
        Close();
        if (Exists(bindings))
        {
            bindings.Open();
        }
    }

    protected override void Update()
    {
        var input = Engine.GetSystem<Input>();
        if (IsOpen && (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButtons.East)))
        {
            Close();
        }
    }

    private static void Set(UiText?[] cells, int i, string text)
    {
        var cell = i < cells.Length ? cells[i] : null;
        if (Exists(cell))
        {
            cell.Text = text;
        }
    }
}
