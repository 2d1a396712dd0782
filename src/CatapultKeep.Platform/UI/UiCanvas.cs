using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>How a canvas turns its units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="UiCanvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the window, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a tree of widgets drawn over the 3D view. Widgets are laid out in the canvas's
/// reference resolution and scaled to the window; canvases draw in ascending <see cref="SortOrder"/>,
/// then in the order they were made, and within one canvas in hierarchy order (later on top).
/// Layout places the canvas object at the screen's top-left corner with the scale as its own.
/// </summary>
public sealed class UiCanvas : Component
{
    /// <summary>How canvas units map to screen pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height, between them a blend (in log space, so halves are fair).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvases are drawn in this order, lowest first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    /// <summary>Pixels per canvas unit from the last layout.</summary>
    public float CurrentScale { get; internal set; } = 1f;

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.GetSystem<UiSystem>().AddCanvas(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.GetSystem<UiSystem>().RemoveCanvas(this);
}
