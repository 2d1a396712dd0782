using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Lays out every canvas for the current screen size, keeps the draw order of the widgets, and
/// turns the primary pointer into UI events: a press and release over a button clicks it, a press
/// on the joystick's area starts a drag. It runs at the start of every frame, right after
/// <see cref="Input"/>, so buttons have fired and the joystick's axes are set before the frame's
/// calls; it lays out again before drawing. Tab (or the gamepad's right shoulder) moves a keyboard
/// focus over the buttons and Enter clicks the focused one; while a <see cref="UiPanel"/> is shown
/// the keys belong to it (see there). A press that begins on a widget other than the joystick, or
/// by a key while a modal panel is shown, is the interface's: <see cref="Input.TakePress"/> keeps
/// it from the world.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiGraphic> _drawList = [];
    private readonly List<UiButton> _buttons = [];
    private readonly List<UiPanel> _panels = [];
    private readonly List<UiPanel> _panelsSeen = [];
    private UiButton? _pressed;
    private Joystick? _dragging;
    private UiButton? _focused;

    /// <inheritdoc/>
    public override int Order => -900;

    /// <summary>The most recently enabled joystick (see <see cref="Platform.Joystick.Instance"/>).</summary>
    public Joystick? Joystick { get; internal set; }

    /// <summary>Graphics in drawing order (later ones on top), from the last layout.</summary>
    public IReadOnlyList<UiGraphic> DrawList => _drawList;

    /// <summary>Buttons on screen in hierarchy order, from the last layout.</summary>
    public IReadOnlyList<UiButton> Buttons => _buttons;

    /// <summary>The button that Enter clicks, moved on by Tab; null when none (or when it has left the screen or the top panel).</summary>
    public UiButton? FocusedButton => SceneEntity.Exists(_focused) && _focused.IsActiveAndEnabled && _buttons.Contains(_focused) && InScope(_focused) ? _focused : null;

    /// <summary>Panels on screen in drawing order (the last is on top), from the last layout.</summary>
    public IReadOnlyList<UiPanel> Panels => _panels;

    /// <summary>The top-most modal panel on screen, which has the keys; null when none.</summary>
    public UiPanel? TopPanel
    {
        get
        {
            for (int i = _panels.Count - 1; i >= 0; i--)
            {
                if (_panels[i].Modal)
                {
                    return _panels[i];
                }
            }

            return null;
        }
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    /// <summary>Places every widget for the current screen size and rebuilds the draw order.</summary>
    public void Layout()
    {
        _drawList.Clear();
        _buttons.Clear();
        _panels.Clear();
        var screen = Engine.GetSystem<Screen>();
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            var o = canvas.SceneObject;
            if (!o.ActiveInHierarchy || IsNested(canvas))
            {
                continue;
            }

            float scale = canvas.ComputeScale(screen.Width, screen.Height);
            canvas.CurrentScale = scale;
            PlaceCanvasObject(o, scale);
            var canvasRect = new Rect(0f, 0f, screen.Width / scale, screen.Height / scale);
            var screenRect = new Rect(0f, 0f, screen.Width, screen.Height);
            o.GetComponent<UiRect>()?.LayoutAsRoot(canvasRect, scale);
            Collect(o, screenRect);
            var s = new Vector2(scale);
            for (int i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i), canvasRect, Vector2.Zero, s);
            }
        }

        foreach (var graphic in _drawList)
        {
            graphic.Tint = Color.White;
        }

        foreach (var button in _buttons)
        {
            var target = button.TargetGraphic;
            if (target is not null)
            {
                target.Tint = button.CurrentTint;
            }
        }
    }

    /// <summary>The top-most graphic under a screen point that takes ray casts, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        Layout();
        return TopHit(screenPoint);
    }

    /// <summary>Every graphic under a screen point that takes ray casts, top-most first; returns how many were added.</summary>
    public int RaycastAll(Vector2 screenPoint, List<UiGraphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Layout();
        int before = results.Count;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            if (IsHit(_drawList[i], screenPoint))
            {
                results.Add(_drawList[i]);
            }
        }

        return results.Count - before;
    }

    /// <summary>Moves the keyboard focus to the next interactable button on screen (of the top panel while one is shown).</summary>
    public void FocusNext()
    {
        int start = FocusedButton is { } focused ? _buttons.IndexOf(focused) : -1;
        for (int step = 1; step <= _buttons.Count; step++)
        {
            var candidate = _buttons[(start + step + _buttons.Count) % _buttons.Count];
            if (candidate.Interactable && InScope(candidate))
            {
                _focused = candidate;
                return;
            }
        }

        _focused = null;
    }

    /// <inheritdoc/>
    protected override void OnFrameStart()
    {
        Layout();
        var input = Engine.GetSystem<Input>();
        var point = input.PointerPosition;
        var (hoverButton, hoverJoystick) = HandlersAt(point);
        foreach (var button in _buttons)
        {
            button.IsHovered = ReferenceEquals(button, hoverButton);
        }

        if (input.DevicePointerPressed && hoverJoystick is not null)
        {
            _dragging = hoverJoystick;
            hoverJoystick.BeginDrag(point);
        }

        if (input.PointerPressed && (input.DevicePointerPressed ? hoverJoystick is null && TopHit(point) is not null : TopPanel is not null))
        {
            // On a widget, or a key while a window has the keys: the press is the interface's,
            // whether or not the widget reacts. The joystick's drag is the launcher's own aiming.
            input.TakePress();
        }
        else if (input.WorldPointerHeld && TopPanel is not null)
        {
            // A window opened over a press held on the field (the pause at a lost focus): letting
            // go behind it must not fire.
            input.TakePress();
        }

        if (input.PointerPressed && hoverButton is not null && hoverButton.Interactable)
        {
            _pressed = hoverButton;
            hoverButton.IsPressed = true;
        }

        if (SceneEntity.Exists(_dragging))
        {
            if (input.DevicePointerReleased || !_dragging.IsActiveAndEnabled)
            {
                _dragging.EndDrag();
                _dragging = null;
            }
            else
            {
                _dragging.Drag(point);
            }
        }

        if (input.PointerReleased && SceneEntity.Exists(_pressed))
        {
            var button = _pressed!;
            _pressed = null;
            button.IsPressed = false;
            if (ReferenceEquals(button, hoverButton))
            {
                button.Click();
            }
        }

        var joystick = Joystick;
        if (SceneEntity.Exists(joystick) && joystick.IsActiveAndEnabled)
        {
            joystick.FeedKeys(input.MoveAxes);
        }

        HandleKeyboardFocus(input);
    }

    /// <inheritdoc/>
    protected override void OnDraw() => Layout();

    /// <inheritdoc/>
    protected override void OnComponentGone(Component component)
    {
        if (ReferenceEquals(component, Joystick))
        {
            Joystick = null;
        }

        if (component is UiCanvas canvas)
        {
            _canvases.Remove(canvas);
        }
    }

    private void HandleKeyboardFocus(Input input)
    {
        if (!PanelsUnchanged())
        {
            // A window opened or closed: the focus does not stay on a button it no longer belongs with.
            _focused = null;
            _panelsSeen.Clear();
            _panelsSeen.AddRange(_panels);
        }

        if (input.WasKeyPressed(Key.Tab) || input.WasGamepadButtonPressed(GamepadButtons.RightShoulder))
        {
            FocusNext();
        }

        var panel = TopPanel;
        bool press = input.WasKeyPressed(Key.Enter) || (panel is not null && input.WasGamepadButtonPressed(GamepadButtons.South));
        if (press)
        {
            var target = FocusedButton ?? (panel is not null && SceneEntity.Exists(panel.DefaultButton) ? panel.DefaultButton : null);
            target?.Click();
        }
    }

    private bool PanelsUnchanged()
    {
        if (_panels.Count != _panelsSeen.Count)
        {
            return false;
        }

        for (int i = 0; i < _panels.Count; i++)
        {
            if (!ReferenceEquals(_panels[i], _panelsSeen[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a button may have the focus: any while no modal panel is shown, else those under the top panel.</summary>
    private bool InScope(UiButton button) => TopPanel is not { } panel || button.SceneObject.IsChildOf(panel.SceneObject);

    private UiGraphic? TopHit(Vector2 point)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            if (IsHit(_drawList[i], point))
            {
                return _drawList[i];
            }
        }

        return null;
    }

    private static bool IsHit(UiGraphic graphic, Vector2 point) => graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.ScreenRect.Contains(point);

    /// <summary>The first button or joystick found from the top-most hit up through its parents.</summary>
    private (UiButton? Button, Joystick? Joystick) HandlersAt(Vector2 point)
    {
        var hit = TopHit(point);
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            var button = o.GetComponent<UiButton>();
            if (button is not null && button.Enabled)
            {
                return (button, null);
            }

            var joystick = o.GetComponent<Joystick>();
            if (joystick is not null && joystick.Enabled)
            {
                return (null, joystick);
            }
        }

        return (null, null);
    }

    private void Walk(SceneObject o, Rect parentRect, Vector2 parentScreenPivot, Vector2 parentScale)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        Rect localRect;
        Vector2 pivot;
        Vector2 scale;
        Rect screenRect;
        var rect = o.GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.Layout(parentRect, parentScreenPivot, parentScale);
            localRect = rect.LocalRect;
            pivot = rect.ScreenPivot;
            scale = rect.ScreenScale;
            screenRect = rect.ScreenRect;
        }
        else
        {
            // A plain object inside a canvas takes its parent's rectangle, moved by its own position.
            var local = new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
            pivot = parentScreenPivot + (parentScale * local);
            scale = parentScale * new Vector2(o.LocalScale.X, o.LocalScale.Y);
            localRect = new Rect(parentRect.X - local.X, parentRect.Y - local.Y, parentRect.Width, parentRect.Height);
            screenRect = Rect.FromCorners(pivot + (scale * localRect.Min), pivot + (scale * (localRect.Min + localRect.Size)));
        }

        Collect(o, screenRect);
        for (int i = 0; i < o.ChildCount; i++)
        {
            Walk(o.GetChild(i), localRect, pivot, scale);
        }
    }

    private void Collect(SceneObject o, Rect screenRect)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic graphic when graphic.Enabled && !graphic.IsDestroyed:
                    graphic.ScreenRect = screenRect;
                    _drawList.Add(graphic);
                    break;
                case UiButton button when button.Enabled && !button.IsDestroyed:
                    _buttons.Add(button);
                    break;
                case UiPanel panel when panel.Enabled && !panel.IsDestroyed:
                    _panels.Add(panel);
                    break;
            }
        }
    }

    private static void PlaceCanvasObject(SceneObject o, float scale)
    {
        var wantedScale = new Vector3(scale, scale, 1f);
        if (o.Position != Vector3.Zero)
        {
            o.Position = Vector3.Zero;
        }

        if (o.LocalScale != wantedScale)
        {
            o.LocalScale = wantedScale;
        }

        if (o.LocalRotation != Quaternion.Identity)
        {
            o.LocalRotation = Quaternion.Identity;
        }
    }

    private static bool IsNested(UiCanvas canvas)
    {
        for (var p = canvas.SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UiCanvas>() is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and almost always already in order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static int Compare(UiCanvas a, UiCanvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.InstanceId.CompareTo(b.InstanceId);
}
