using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in canvas units (the canvas's reference
/// resolution; y runs down, (0, 0) is the top-left corner). The anchors pick a point or a box of the
/// parent as fractions of its size; the widget's size is the anchor box plus <see cref="SizeDelta"/>
/// and its pivot (a fraction of its own size) sits <see cref="AnchoredPosition"/> away from the
/// anchor point. Layout writes the result into the object's local position, so a widget's world
/// position is its pivot in screen pixels; setting the world or local position moves the widget
/// and layout keeps the move as a new anchored position. Rotation does not affect layout.
/// </summary>
public sealed class UiRect : Component
{
    private bool _hasLayout;
    private Vector2 _writtenLocal;
    private Vector2 _anchorReference;

    /// <summary>The anchor's lower corner, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The anchor's upper corner, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget that is placed, as a fraction of its size ((0, 0) top-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchor box, in canvas units (the whole size when both anchors are one point).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The widget's rectangle around its pivot, in its own units, from the last layout.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>The widget's rectangle on the screen in pixels, from the last layout.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Screen pixels per unit of this widget, from the last layout.</summary>
    public Vector2 ScreenScale { get; private set; } = Vector2.One;

    /// <summary>The laid-out size in canvas units.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>Anchors both corners at one point of the parent and sets the size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Fills the parent minus margins (left, top, right, bottom) in canvas units.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Sets the anchored position and drops any direct move of the object not yet laid out.</summary>
    internal void ReturnTo(Vector2 anchoredPosition)
    {
        AnchoredPosition = anchoredPosition;
        var local = SceneObject.LocalPosition;
        _writtenLocal = new Vector2(local.X, local.Y);
        _hasLayout = true;
    }

    /// <summary>Places the widget inside <paramref name="parentRect"/> (the parent's rectangle around the parent's pivot).</summary>
    internal void Layout(Rect parentRect, Vector2 parentScreenPivot, Vector2 parentScale)
    {
        var anchorMinPoint = parentRect.Min + (AnchorMin * parentRect.Size);
        var anchorMaxPoint = parentRect.Min + (AnchorMax * parentRect.Size);
        var anchorReference = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot);

        var local = SceneObject.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        bool moved = _hasLayout ? localXY != _writtenLocal : localXY != Vector2.Zero;
        if (moved)
        {
            // Someone placed the object directly: keep that spot as an offset from the anchors.
            AnchoredPosition = localXY - (_hasLayout ? _anchorReference : anchorReference);
        }

        var size = anchorMaxPoint - anchorMinPoint + SizeDelta;
        var pivotPoint = anchorReference + AnchoredPosition;
        if (pivotPoint != localXY)
        {
            SceneObject.LocalPosition = new Vector3(pivotPoint, local.Z);
        }

        _writtenLocal = pivotPoint;
        _anchorReference = anchorReference;
        _hasLayout = true;

        LocalRect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var scale = parentScale * new Vector2(SceneObject.LocalScale.X, SceneObject.LocalScale.Y);
        var screenPivot = parentScreenPivot + (parentScale * pivotPoint);
        ScreenScale = scale;
        ScreenRect = Rect.FromCorners(screenPivot + (scale * LocalRect.Min), screenPivot + (scale * (LocalRect.Min + LocalRect.Size)));
        ScreenPivot = screenPivot;
    }

    /// <summary>The pivot on the screen in pixels, from the last layout.</summary>
    public Vector2 ScreenPivot { get; private set; }

    /// <summary>Lays out a canvas root: the whole screen, <paramref name="scale"/> pixels per unit.</summary>
    internal void LayoutAsRoot(Rect canvasRect, float scale)
    {
        LocalRect = canvasRect;
        ScreenScale = new Vector2(scale);
        ScreenPivot = Vector2.Zero;
        ScreenRect = new Rect(0f, 0f, canvasRect.Width * scale, canvasRect.Height * scale);
        _hasLayout = false;
    }
}
