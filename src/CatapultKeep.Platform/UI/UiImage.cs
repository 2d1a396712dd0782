namespace CatapultKeep.Platform;

/// <summary>How much of an image shows for its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A band from the left (or right) edge as wide as the fill amount.</summary>
    Horizontal,

    /// <summary>A band from the bottom (or top) edge as tall as the fill amount.</summary>
    Vertical,

    /// <summary>A pie slice from the top, as large a part of a full turn as the fill amount.</summary>
    Radial360,
}

/// <summary>
/// A rectangle of colour or a picture tinted by the colour. The fill amount is kept in 0..1: a
/// larger value is stored as 1, a smaller one (or not-a-number) as 0.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public Picture? Picture { get; set; }

    /// <summary>A picture shown in place of <see cref="Picture"/> while it is set.</summary>
    public Picture? OverridePicture { get; set; }

    /// <summary>The picture drawn: the override if set, else the picture.</summary>
    public Picture? ActivePicture => OverridePicture ?? Picture;

    /// <summary>How the picture is cut by <see cref="FillAmount"/>.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>The shown share, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal and vertical fills start from the far edge (right, top) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>A radial fill grows clockwise from the top (else anticlockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners of a plain rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }
}
