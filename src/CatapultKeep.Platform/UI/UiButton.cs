namespace CatapultKeep.Platform;

/// <summary>
/// A clickable widget: a press and a release of the primary pointer both over it (or over one of
/// its children) make a click, which fires <see cref="OnClick"/> while the button is interactable.
/// Its target graphic is tinted by its state: normal, hovered, pressed or disabled (greyed out).
/// </summary>
public sealed class UiButton : Component, ICloneAware
{
    private UiGraphic? _targetGraphic;

    /// <summary>Whether the button can be clicked; a disabled one shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The calls made on every click (see <see cref="UiEvent"/>).</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>The graphic tinted by the button's state; by default the image on the button's own object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => SceneEntity.Exists(_targetGraphic) ? _targetGraphic : SceneObject.GetComponent<UiImage>();
        set => _targetGraphic = value;
    }

    /// <summary>The tint while idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>The tint while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    /// <summary>The tint while it is held down.</summary>
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>The tint while it is not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The pointer is over the button now.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on the button and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    /// <summary>Clicks the button as the player would: fires only while it is interactable, active and enabled.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        OnClick.Invoke(this);
        return true;
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        // The event object would otherwise be shared with the original: give the copy its own,
        // with scene calls pointing into the copy and no run-time calls.
        OnClick = ((UiButton)source).OnClick.CloneRemapped(remap);
        IsHovered = false;
        IsPressed = false;
    }
}
