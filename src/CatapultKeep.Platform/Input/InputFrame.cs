using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The keys the game looks at.</summary>
public enum Key
{
    /// <summary>The W key.</summary>
    W,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Enter (Return) key.</summary>
    Enter,
    /// <summary>The Esc key.</summary>
    Escape,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>The function key F11.</summary>
    F11,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The H key.</summary>
    H,

    // Further keys a player may bind actions to. New keys go at the end: a key's number is its
    // bit in InputFrame.KeysDown (64 at most); settings name keys, never number them.
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the main row.</summary>
    Digit0,
    /// <summary>The 1 key of the main row.</summary>
    Digit1,
    /// <summary>The 2 key of the main row.</summary>
    Digit2,
    /// <summary>The 3 key of the main row.</summary>
    Digit3,
    /// <summary>The 4 key of the main row.</summary>
    Digit4,
    /// <summary>The 5 key of the main row.</summary>
    Digit5,
    /// <summary>The 6 key of the main row.</summary>
    Digit6,
    /// <summary>The 7 key of the main row.</summary>
    Digit7,
    /// <summary>The 8 key of the main row.</summary>
    Digit8,
    /// <summary>The 9 key of the main row.</summary>
    Digit9,
    /// <summary>The function key F1.</summary>
    F1,
    /// <summary>The function key F2.</summary>
    F2,
    /// <summary>The function key F3.</summary>
    F3,
    /// <summary>The function key F4.</summary>
    F4,
    /// <summary>The function key F5.</summary>
    F5,
    /// <summary>The function key F6.</summary>
    F6,
    /// <summary>The function key F7.</summary>
    F7,
    /// <summary>The function key F8.</summary>
    F8,
    /// <summary>The function key F9.</summary>
    F9,
    /// <summary>The function key F10.</summary>
    F10,
    /// <summary>The function key F12.</summary>
    F12,
    /// <summary>The left Ctrl key.</summary>
    LeftControl,
    /// <summary>The right Ctrl key.</summary>
    RightControl,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The full stop (period) key.</summary>
    Period,
}

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
[Flags]
public enum GamepadButtons
{
    /// <summary>No button.</summary>
    None = 0,
    /// <summary>The lower face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    South = 1 << 0,
    /// <summary>The right face button (B, circle).</summary>
    East = 1 << 1,
    /// <summary>The left face button (X, square).</summary>
    West = 1 << 2,
    /// <summary>The upper face button (Y, triangle).</summary>
    North = 1 << 3,
    /// <summary>The start (menu) button.</summary>
    Start = 1 << 4,
    /// <summary>The select (view) button.</summary>
    Select = 1 << 5,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder = 1 << 6,
    /// <summary>The right shoulder button.</summary>
    RightShoulder = 1 << 7,
}

/// <summary>A kind of input device, for prompts that name the player's own buttons.</summary>
public enum InputDevice
{
    /// <summary>Nothing used yet.</summary>
    None,

    /// <summary>The mouse or a finger.</summary>
    Pointer,

    /// <summary>A key.</summary>
    Keyboard,

    /// <summary>A gamepad's button or stick.</summary>
    Gamepad,
}

/// <summary>What an input device reports for one frame.</summary>
public struct InputFrame
{
    /// <summary>Left mouse button or a finger on the screen.</summary>
    public bool PointerDown;

    /// <summary>Mouse or first touch position in screen pixels (y down).</summary>
    public Vector2 PointerPosition;

    /// <summary>False when no pointing device reports a position (the last one is kept).</summary>
    public bool PointerKnown;

    /// <summary>One bit per <see cref="Key"/> held.</summary>
    public ulong KeysDown;

    /// <summary>Left stick, each axis -1..1, +Y up.</summary>
    public Vector2 GamepadStick;

    /// <summary>The gamepad buttons held, one bit each.</summary>
    public GamepadButtons GamepadButtonsDown;

    /// <summary>Whether the key is held in this frame.</summary>
    public readonly bool IsKeyDown(Key key) => (KeysDown & (1UL << (int)key)) != 0;

    /// <summary>Holds or releases a key in this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        ulong bit = 1UL << (int)key;
        KeysDown = down ? KeysDown | bit : KeysDown & ~bit;
    }
}

/// <summary>Where input comes from: the window's devices, or a script in tests and the bot.</summary>
public interface IInputSource
{
    /// <summary>Fills in the state of the devices now (called once at the start of every frame).</summary>
    void Read(ref InputFrame frame);
}
