using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>The window's mouse, touch, keyboard and first gamepad, as the platform's input frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F11, KeyboardKey.F11), (Key.M, KeyboardKey.M), (Key.P, KeyboardKey.P), (Key.F, KeyboardKey.F), (Key.H, KeyboardKey.H),
    ];

    private static readonly (GamepadButtons Button, GamepadButton Raylib)[] s_buttons =
    [
        (GamepadButtons.South, GamepadButton.RightFaceDown), (GamepadButtons.East, GamepadButton.RightFaceRight),
        (GamepadButtons.West, GamepadButton.RightFaceLeft), (GamepadButtons.North, GamepadButton.RightFaceUp),
        (GamepadButtons.Start, GamepadButton.MiddleRight), (GamepadButtons.Select, GamepadButton.MiddleLeft),
        (GamepadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (GamepadButtons.RightShoulder, GamepadButton.RightTrigger1),
    ];

    public void Read(ref InputFrame frame)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        frame.PointerDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerPosition = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.PointerKnown = true;
        foreach (var (key, raylib) in s_keys)
        {
            // A tap shorter than a frame is down and up again before the poll: count the press too.
            frame.SetKey(key, Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib));
        }

        if (frame.IsKeyDown(Key.LeftAlt) || frame.IsKeyDown(Key.RightAlt))
        {
            // Alt+Enter belongs to the window (fullscreen), not to the game.
            frame.SetKey(Key.Enter, false);
        }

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
            if (Raylib.IsGamepadButtonDown(pad, raylib))
            {
                frame.GamepadButtonsDown |= button;
            }
        }
    }
}
