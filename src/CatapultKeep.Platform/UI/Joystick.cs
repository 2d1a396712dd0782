using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The on-screen joystick. Its own object is the touch area (give it a <see cref="UiImage"/>, which
/// may be see-through); a press of the mouse or a finger that lands on the area starts a drag, and
/// with <see cref="FollowPointer"/> the stick's base jumps to where the pointer went down. The axes
/// are the drag's offset from that point over the base's radius, within the unit circle, +Y up.
/// While no drag is under way the keyboard and gamepad (<see cref="Input.MoveAxes"/>) drive the
/// axes. An inactive joystick reads 0 on both axes.
/// </summary>
public sealed class Joystick : Component
{
    private Vector2 _axes;
    private Vector2 _dragOrigin;
    private Vector2 _backgroundRest;
    private bool _dragging;

    /// <summary>The joystick of the engine whose frame is running: the one most recently enabled.</summary>
    public static Joystick? Instance
    {
        get
        {
            var current = Engine.Current?.FindSystem<UiSystem>()?.Joystick;
            return SceneEntity.Exists(current) ? current : null;
        }
    }

    /// <summary>The stick's base (its pivot should be its centre); its half width is the throw of the stick.</summary>
    public UiRect? Background { get; set; }

    /// <summary>The knob, a child of <see cref="Background"/>, moved with the axes.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>The throw as a share of the base's half width.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections shorter than this (0..1) read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>The base moves to where the pointer went down, and back to its place on release.</summary>
    public bool FollowPointer { get; set; } = true;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Horizontal => IsActiveAndEnabled ? _axes.X : 0f;

    /// <summary>-1 (down) to 1 (up).</summary>
    public float Vertical => IsActiveAndEnabled ? _axes.Y : 0f;

    /// <summary>Both axes as a vector, each in [-1, 1].</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A pointer drag is steering the joystick now.</summary>
    public bool IsDragging => _dragging && IsActiveAndEnabled;

    internal void BeginDrag(Vector2 pointer)
    {
        _dragging = true;
        if (SceneEntity.Exists(Background))
        {
            _backgroundRest = Background.AnchoredPosition;
            if (FollowPointer)
            {
                var p = Background.SceneObject.Position;
                Background.SceneObject.Position = new Vector3(pointer, p.Z);
            }
        }

        _dragOrigin = FollowPointer || !SceneEntity.Exists(Background) ? pointer : Background.ScreenRect.Center;
        Drag(pointer);
    }

    internal void Drag(Vector2 pointer)
    {
        float radius = ThrowRadiusPixels();
        var offset = (pointer - _dragOrigin) / radius;
        // Screen y runs down; the stick's up is +1.
        offset.Y = -offset.Y;
        SetAxes(offset);
    }

    internal void EndDrag()
    {
        _dragging = false;
        _axes = Vector2.Zero;
        if (FollowPointer && SceneEntity.Exists(Background))
        {
            Background.ReturnTo(_backgroundRest);
        }

        PlaceHandle();
    }

    /// <summary>Keyboard and gamepad steer the joystick while no drag is under way.</summary>
    internal void FeedKeys(Vector2 axes)
    {
        if (!_dragging)
        {
            SetAxes(axes);
        }
    }

    private void SetAxes(Vector2 value)
    {
        float length = value.Length();
        if (length > 1f)
        {
            value /= length;
            length = 1f;
        }

        _axes = length < DeadZone ? Vector2.Zero : new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (!SceneEntity.Exists(Handle) || !SceneEntity.Exists(Background))
        {
            return;
        }

        float radiusUnits = Background.SizeDelta.X * 0.5f * HandleRange;
        Handle.AnchoredPosition = new Vector2(_axes.X * radiusUnits, -_axes.Y * radiusUnits);
    }

    private float ThrowRadiusPixels()
    {
        if (SceneEntity.Exists(Background) && Background.ScreenRect.Width > 0f)
        {
            return MathF.Max(1f, Background.ScreenRect.Width * 0.5f * HandleRange);
        }

        return 100f;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.GetSystem<UiSystem>().Joystick = this;

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_dragging)
        {
            EndDrag();
        }

        _axes = Vector2.Zero;
    }
}
