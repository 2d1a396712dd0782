using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// The window's mouse, touch, keyboard and first gamepad, as the platform's input frame. Raylib
/// keeps only the state at its last poll of the window's events, so a tap that goes down and up
/// between two polls leaves no trace: the window host polls several times while it waits for the
/// next frame and calls <see cref="NotePresses"/> after each poll, and a press seen at any of them
/// is down for the next frame even when it has been released since.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>Every key the platform knows, with raylib's key of the same name (the digits are raylib's Zero to Nine).</summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = [.. Enum.GetValues<Key>().Select(k => (k, RaylibKey(k)))];

    private static readonly (GamepadButtons Button, GamepadButton Raylib)[] s_buttons =
    [
        (GamepadButtons.South, GamepadButton.RightFaceDown), (GamepadButtons.East, GamepadButton.RightFaceRight),
        (GamepadButtons.West, GamepadButton.RightFaceLeft), (GamepadButtons.North, GamepadButton.RightFaceUp),
        (GamepadButtons.Start, GamepadButton.MiddleRight), (GamepadButtons.Select, GamepadButton.MiddleLeft),
        (GamepadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (GamepadButtons.RightShoulder, GamepadButton.RightTrigger1),
    ];

    private readonly PressLatch _presses = new();

    /// <summary>Notes what went down at raylib's last poll of events; call after every poll.</summary>
    public void NotePresses()
    {
        ulong keys = 0;
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(s_keys[i].Raylib))
            {
                keys |= 1UL << (int)s_keys[i].Key;
            }
        }

        // Raylib also queues every key that went down at the poll, even one already up again
        // (a key tap inside one poll, which its key state no longer shows).
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < s_keys.Length; i++)
            {
                if ((int)s_keys[i].Raylib == code)
                {
                    keys |= 1UL << (int)s_keys[i].Key;
                }
            }
        }

        var buttons = GamepadButtons.None;
        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            foreach (var (button, raylib) in s_buttons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, raylib))
                {
                    buttons |= button;
                }
            }
        }

        _presses.Note(Raylib.IsMouseButtonPressed(MouseButton.Left), keys, buttons);
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame read the input (held or not now), as of the last <see cref="NotePresses"/>.</summary>
    public bool WasPressedSinceRead(Key key) => _presses.KeyPressed(key);

    /// <summary>
    /// Forgets the presses noted so far, for a frame whose game input comes from elsewhere (a
    /// replay): nothing else would ever read them, and a key tapped once would stay pressed.
    /// </summary>
    public void DiscardPresses() => _presses.Clear();

    public void Read(ref InputFrame frame)
    {
        NotePresses();
        bool touching = Raylib.GetTouchPointCount() > 0;
        frame.PointerDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left) || _presses.PointerPressed;
        frame.PointerPosition = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.PointerKnown = true;
        foreach (var (key, raylib) in s_keys)
        {
            frame.SetKey(key, Raylib.IsKeyDown(raylib) || _presses.KeyPressed(key));
        }

        if (frame.IsKeyDown(Key.LeftAlt) || frame.IsKeyDown(Key.RightAlt))
        {
            // Alt+Enter belongs to the window (fullscreen), not to the game.
            frame.SetKey(Key.Enter, false);
        }

        var padPresses = _presses.GamepadPressed;
        _presses.Clear();
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return;
        }

        // Raylib's stick y grows downward; the platform's grows upward. The d-pad counts as a full push.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        stick.X += (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        stick.Y += (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1f : 0f);
        frame.GamepadStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        foreach (var (button, raylib) in s_buttons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylib) || (padPresses & button) != 0)
            {
                frame.GamepadButtonsDown |= button;
            }
        }
    }

    private static KeyboardKey RaylibKey(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        _ => Enum.Parse<KeyboardKey>(key.ToString()),
    };
}
