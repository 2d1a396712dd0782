using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The UI ray cast: which widgets are under a screen point. Only graphics that are enabled, on
/// active objects and marked <see cref="UiGraphic.RaycastTarget"/> are hit; the top-most is the one
/// drawn last (hierarchy order, canvases by sort order).
/// </summary>
public static class UiRaycaster
{
    /// <summary>The top-most graphic under <paramref name="screenPoint"/> (pixels, y down), or null.</summary>
    public static UiGraphic? Raycast(Engine engine, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<UiSystem>().Raycast(screenPoint);
    }

    /// <summary>Adds every graphic under the point to <paramref name="results"/>, top-most first; returns how many.</summary>
    public static int RaycastAll(Engine engine, Vector2 screenPoint, List<UiGraphic> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<UiSystem>().RaycastAll(screenPoint, results);
    }

    /// <summary>Whether the primary pointer is over any widget that takes ray casts.</summary>
    public static bool IsPointerOverUi(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Raycast(engine, engine.GetSystem<Input>().PointerPosition) is not null;
    }
}
