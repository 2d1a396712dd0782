using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// The presses seen at the polls of the window's events since the input was last read: the
/// pointer's, the keys' (one bit per <see cref="Key"/>) and the gamepad's buttons. A press that is
/// noted stays until <see cref="Clear"/>, so a tap released before the frame reads it still counts.
/// </summary>
internal sealed class PressLatch
{
    private ulong _keys;

    public bool PointerPressed { get; private set; }

    public GamepadButtons GamepadPressed { get; private set; }

    /// <summary>Adds what went down at one poll.</summary>
    public void Note(bool pointerPressed, ulong keysPressed, GamepadButtons buttonsPressed)
    {
        PointerPressed |= pointerPressed;
        _keys |= keysPressed;
        GamepadPressed |= buttonsPressed;
    }

    public bool KeyPressed(Key key) => (_keys & (1UL << (int)key)) != 0;

    /// <summary>The frame has read them: start again.</summary>
    public void Clear()
    {
        PointerPressed = false;
        _keys = 0;
        GamepadPressed = GamepadButtons.None;
    }
}
