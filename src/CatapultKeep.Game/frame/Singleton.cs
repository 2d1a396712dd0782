using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Base of the one-instance components: the instance registers itself at its creation and is
/// reachable from anywhere through <see cref="Instance"/>. The newest registered one wins; when it
/// is gone the next read looks the scene up again.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The registered instance, or the first active one found in the scene, or null.</summary>
    public static T? Instance
    {
        get
        {
            if (Exists(_instance))
            {
                return _instance;
            }

            _instance = Engine.Current?.Scene.FindFirst<T>();
            return _instance;
        }
    }

    /// <summary>The creation step: registers this component as the instance.</summary>
    protected override void OnCreate() => _instance = (T)this;
}
