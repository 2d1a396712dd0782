using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Places HUD widgets over points of the 3D world.</summary>
internal static class ScreenPlacement
{
    /// <summary>The main camera's screen point (pixels, y down, z the depth) of a world point, or null without a camera.</summary>
    public static Vector3? ScreenPointOf(Vector3 world)
    {
        var camera = Camera.Main;
        return camera ? camera!.WorldToScreenPoint(world) : null;
    }

    /// <summary>Moves a widget that sits directly on its canvas to a screen point given in pixels.</summary>
    public static void MoveTo(SceneObject widget, Vector3 screenPoint)
    {
        var canvas = widget.GetComponentInParent<UiCanvas>();
        float scale = canvas && canvas!.CurrentScale > 0f ? canvas.CurrentScale : 1f;
        widget.Position = new Vector3(screenPoint.X / scale, screenPoint.Y / scale, screenPoint.Z);
    }
}
