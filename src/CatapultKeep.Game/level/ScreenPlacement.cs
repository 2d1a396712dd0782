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
        return SceneEntity.Exists(camera) ? camera.WorldToScreenPoint(world) : null;
    }

    /// <summary>Moves a widget to a screen point: on a canvas, world positions are screen pixels.</summary>
    public static void MoveTo(SceneObject widget, Vector3 screenPoint) => widget.Position = screenPoint;
}
