namespace CatapultKeep.Platform;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>At the top left.</summary>
    TopLeft,
    /// <summary>At the top, centred.</summary>
    Top,
    /// <summary>At the top right.</summary>
    TopRight,
    /// <summary>At the left, centred vertically.</summary>
    Left,
    /// <summary>Centred both ways.</summary>
    Center,
    /// <summary>At the right, centred vertically.</summary>
    Right,
    /// <summary>At the bottom left.</summary>
    BottomLeft,
    /// <summary>At the bottom, centred.</summary>
    Bottom,
    /// <summary>At the bottom right.</summary>
    BottomRight,
}

/// <summary>
/// A text label in the game's font. Sizes are in canvas units, so text scales with the window.
/// Labels do not catch the UI ray cast unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    /// <summary>An empty text widget.</summary>
    public UiText()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold { get; set; }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WrapText { get; set; }

    /// <summary>Draws a soft dark copy behind the text so it reads over any background.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>The colour of the drop shadow; fully clear for none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);
}
