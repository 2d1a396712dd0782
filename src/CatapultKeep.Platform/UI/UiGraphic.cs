namespace CatapultKeep.Platform;

/// <summary>
/// Base of the widgets that draw something (images and labels). A graphic needs a
/// <see cref="UiRect"/> on its object for its place; it is drawn and hit while it is enabled and
/// its object is active.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>The colour (for an image with a picture, the tint of the picture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the UI ray cast can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a button over this graphic multiplies in (its normal, hover, pressed or disabled tint).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle of this graphic's object (null when the object has none).</summary>
    public UiRect? UiRect => SceneObject.GetComponent<UiRect>();

    /// <summary>Where the graphic is on the screen in pixels, from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }
}
