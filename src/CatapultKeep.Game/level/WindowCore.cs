using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Base of the level-end windows: shown and hidden by switching their own object.</summary>
public class WindowCore : Component
{
    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
