namespace CatapultKeep.Platform;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text label in the game's font. Sizes are in canvas units, so text scales with the window.
/// Labels do not catch the UI ray cast unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WrapText { get; set; }

    /// <summary>Draws a soft dark copy behind the text so it reads over any background.</summary>
    public bool Shadow { get; set; } = true;

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);
}
