using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Input set by code, for tests and the autoplay bot: the state set stays until changed, and the
/// engine sees it at the start of the next frame (so a tap is a press, a frame, a release, a frame).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private InputFrame _state = new() { PointerKnown = true };

    /// <summary>Puts the pointer down at a screen point.</summary>
    public void Press(Vector2 screenPoint)
    {
        _state.PointerPosition = screenPoint;
        _state.PointerDown = true;
    }

    /// <summary>Presses the pointer at (<paramref name="x"/>, <paramref name="y"/>) in screen pixels.</summary>
    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 screenPoint) => _state.PointerPosition = screenPoint;

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in screen pixels.</summary>
    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Lifts the pointer where it is.</summary>
    public void Release() => _state.PointerDown = false;

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public void SetKey(Key key, bool down) => _state.SetKey(key, down);

    /// <summary>Sets the gamepad stick (each axis clamped to -1..1, +Y up).</summary>
    public void SetStick(Vector2 stick) => _state.GamepadStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Holds or releases a gamepad button from the next frame on.</summary>
    public void SetGamepadButton(GamepadButtons button, bool down) =>
        _state.GamepadButtonsDown = down ? _state.GamepadButtonsDown | button : _state.GamepadButtonsDown & ~button;

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        var position = _state.PointerPosition;
        _state = new InputFrame { PointerKnown = true, PointerPosition = position };
    }

    void IInputSource.Read(ref InputFrame frame) => frame = _state;
}
