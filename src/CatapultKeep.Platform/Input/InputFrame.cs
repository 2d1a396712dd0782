using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The keys the game looks at.</summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    Tab,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    F11,
    M,
    P,
    F,
    H,

    // Further keys a player may bind actions to. New keys go at the end: a key's number is its
    // bit in InputFrame.KeysDown (64 at most); settings name keys, never number them.
    B,
    C,
    E,
    G,
    I,
    J,
    K,
    L,
    N,
    O,
    Q,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F12,
    LeftControl,
    RightControl,
    Backspace,
}

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    Start = 1 << 4,
    Select = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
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

    public GamepadButtons GamepadButtonsDown;

    public readonly bool IsKeyDown(Key key) => (KeysDown & (1UL << (int)key)) != 0;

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
