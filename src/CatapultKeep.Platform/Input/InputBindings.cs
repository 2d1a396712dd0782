namespace CatapultKeep.Platform;

/// <summary>
/// Which keys and gamepad buttons hold the primary pointer and push <see cref="Input.MoveAxes"/>.
/// The host replaces it when the player rebinds; the input system only reads it, once a frame.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys that hold the primary pointer as the mouse button does.</summary>
    public Key[] Hold { get; init; } = [Key.Space];

    /// <summary>Gamepad buttons that hold the primary pointer.</summary>
    public GamepadButtons HoldButtons { get; init; } = GamepadButtons.South;

    /// <summary>Keys that push the axes left.</summary>
    public Key[] Left { get; init; } = [Key.A, Key.Left];

    /// <summary>Keys that push the axes right.</summary>
    public Key[] Right { get; init; } = [Key.D, Key.Right];

    /// <summary>Keys that push the axes up.</summary>
    public Key[] Up { get; init; } = [Key.W, Key.Up];

    /// <summary>Keys that push the axes down.</summary>
    public Key[] Down { get; init; } = [Key.S, Key.Down];

    /// <summary>Buttons that push the axes as the d-pad does (the stick and d-pad always do).</summary>
    public GamepadButtons LeftButtons { get; init; }

    /// <summary>Buttons that push the axes right.</summary>
    public GamepadButtons RightButtons { get; init; }

    /// <summary>Buttons that push the axes up.</summary>
    public GamepadButtons UpButtons { get; init; }

    /// <summary>Buttons that push the axes down.</summary>
    public GamepadButtons DownButtons { get; init; }

    internal static bool AnyDown(in InputFrame frame, Key[] keys, GamepadButtons buttons)
    {
        foreach (var key in keys)
        {
            if (frame.IsKeyDown(key))
            {
                return true;
            }
        }

        return (frame.GamepadButtonsDown & buttons) != 0;
    }
}
