using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The player's input for the current frame, read from <see cref="Source"/> first thing in every
/// frame. The primary pointer is the left mouse button or a finger; Space and the gamepad's South
/// button hold it too, so the game plays without a mouse. WASD, the arrow keys and the gamepad's
/// left stick make <see cref="MoveAxes"/>, which drives the on-screen joystick while it is not
/// being dragged. Reach it with <c>Engine.GetSystem&lt;Input&gt;()</c>.
/// </summary>
public sealed class Input : EngineSystem
{
    private const float StickDeadZone = 0.15f;

    private InputFrame _current;
    private InputFrame _previous;
    private bool _held;
    private bool _wasHeld;
    private bool _deviceHeld;
    private bool _deviceWasHeld;
    private bool _positionKnown;
    private bool _pressTaken;

    /// <summary>Runs before every other frame-start system (the UI reads what it finds).</summary>
    public override int Order => -1000;

    /// <summary>Where input comes from; null means no device (nothing is ever held).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The primary pointer is held (mouse button, finger, Space or the gamepad's South button).</summary>
    public bool PointerHeld => _held;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed => _held && !_wasHeld;

    /// <summary>The primary pointer was lifted this frame.</summary>
    public bool PointerReleased => !_held && _wasHeld;

    /// <summary>
    /// The primary pointer is held for the world: held, and its press did not go to the user
    /// interface (it began on a widget, or by a key while a window had the keys; see <see cref="TakePress"/>).
    /// </summary>
    public bool WorldPointerHeld => _held && !_pressTaken;

    /// <summary>The primary pointer was lifted this frame, and its press was the world's (see <see cref="WorldPointerHeld"/>).</summary>
    public bool WorldPointerReleased => PointerReleased && !_pressTaken;

    /// <summary>The mouse button or finger itself (not a key) is held.</summary>
    public bool DevicePointerHeld => _deviceHeld;

    /// <summary>The mouse button or finger itself went down this frame.</summary>
    public bool DevicePointerPressed => _deviceHeld && !_deviceWasHeld;

    /// <summary>The mouse button or finger itself was lifted this frame.</summary>
    public bool DevicePointerReleased => !_deviceHeld && _deviceWasHeld;

    /// <summary>The pointer in screen pixels, y down (the screen's centre until a device reports one).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>WASD / arrows / left stick (or the keys bound instead), each axis -1..1, +X right and +Y up.</summary>
    public Vector2 MoveAxes { get; private set; }

    /// <summary>What the source reported for this frame, as it came (a recording keeps exactly this).</summary>
    public InputFrame CurrentFrame => _current;

    /// <summary>The kind of device the player used last (a press, a key, a button, a push of the stick); prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.None;

    /// <summary>The keys and buttons that hold the pointer and push the axes (Space, South, WASD and the arrows unless rebound).</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>Whether the key is held this frame.</summary>
    public bool IsKeyDown(Key key) => _current.IsKeyDown(key);

    /// <summary>
    /// Gives the press now held to the user interface (the UI calls it on the frame the press
    /// begins): until it is lifted, <see cref="WorldPointerHeld"/> and <see cref="WorldPointerReleased"/> leave it out.
    /// </summary>
    public void TakePress()
    {
        if (_held)
        {
            _pressTaken = true;
        }
    }

    /// <summary>Whether the key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    /// <summary>Whether the key came up this frame.</summary>
    public bool WasKeyReleased(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    /// <summary>Whether the gamepad button is held this frame.</summary>
    public bool IsGamepadButtonDown(GamepadButtons button) => (_current.GamepadButtonsDown & button) != 0;

    /// <summary>Whether the gamepad button went down this frame.</summary>
    public bool WasGamepadButtonPressed(GamepadButtons button) =>
        (_current.GamepadButtonsDown & button) != 0 && (_previous.GamepadButtonsDown & button) == 0;

    /// <summary>The gamepad's left stick, each axis in [-1, 1], up positive.</summary>
    public Vector2 GamepadStick => _current.GamepadStick;

    /// <summary>
    /// Takes <paramref name="last"/> as the frame before the next one, as if the source had just
    /// reported it: a world re-created in a fresh engine then sees the same presses and releases
    /// in its first frame as the world it re-creates did.
    /// </summary>
    public void Prime(in InputFrame last)
    {
        _current = last;
        _held = last.PointerDown || InputBindings.AnyDown(last, Bindings.Hold, Bindings.HoldButtons);
        _deviceHeld = last.PointerDown;
        if (last.PointerKnown)
        {
            PointerPosition = last.PointerPosition;
            _positionKnown = true;
        }

        MoveAxes = ComputeMoveAxes(last, Bindings);
    }

    /// <inheritdoc/>
    protected override void OnFrameStart()
    {
        _previous = _current;
        _wasHeld = _held;
        _deviceWasHeld = _deviceHeld;
        _current = default;
        Source?.Read(ref _current);

        if (_current.PointerKnown)
        {
            PointerPosition = _current.PointerPosition;
            _positionKnown = true;
        }
        else if (!_positionKnown)
        {
            var screen = Engine.GetSystem<Screen>();
            PointerPosition = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        }

        _deviceHeld = _current.PointerDown;
        var bindings = Bindings;
        _held = _deviceHeld || InputBindings.AnyDown(_current, bindings.Hold, bindings.HoldButtons);
        if (_held && !_wasHeld)
        {
            // A new press is the world's until the UI takes it.
            _pressTaken = false;
        }
        MoveAxes = ComputeMoveAxes(_current, bindings);
        NoteDevice();
    }

    private void NoteDevice()
    {
        if (_current.GamepadButtonsDown != GamepadButtons.None || _current.GamepadStick.Length() > StickDeadZone)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (_current.KeysDown != 0)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (_current.PointerDown || (_current.PointerKnown && _previous.PointerKnown && _current.PointerPosition != _previous.PointerPosition))
        {
            LastDevice = InputDevice.Pointer;
        }
    }

    private static Vector2 ComputeMoveAxes(in InputFrame frame, InputBindings b)
    {
        float x = 0f;
        float y = 0f;
        if (InputBindings.AnyDown(frame, b.Right, b.RightButtons))
        {
            x += 1f;
        }

        if (InputBindings.AnyDown(frame, b.Left, b.LeftButtons))
        {
            x -= 1f;
        }

        if (InputBindings.AnyDown(frame, b.Up, b.UpButtons))
        {
            y += 1f;
        }

        if (InputBindings.AnyDown(frame, b.Down, b.DownButtons))
        {
            y -= 1f;
        }

        var stick = frame.GamepadStick;
        if (stick.Length() > StickDeadZone)
        {
            x += stick.X;
            y += stick.Y;
        }

        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }
}
