using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>On the HUD's canvas: the interface size of the settings, applied as a smaller (or larger) reference resolution.</summary>
public sealed class UiScaleFollower : Component
{
    /// <summary>The layout's own reference size, at an interface size of 100%.</summary>
    public Vector2 baseResolution = new(1920f, 1080f);

    private float _applied = -1f;

    protected override void Update()
    {
        float scale = GameServices.Settings.Values.Display.UiScale;
        if (scale == _applied)
        {
            return;
        }

        var canvas = GetComponent<UiCanvas>();
        if (Exists(canvas) && scale > 0f)
        {
            canvas.ReferenceResolution = baseResolution / scale;
            _applied = scale;
        }
    }
}
