using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Removes a spent effect two seconds after it appears.</summary>
public sealed class ParticleDestroy : Component
{
    public const float LifeSeconds = 2f;

    protected override void Start() => StartTask(nameof(RemoveLater), RemoveLater());

    private IEnumerator<Wait> RemoveLater()
    {
        yield return Wait.ForSeconds(LifeSeconds);
        Destroy(SceneObject);
    }
}
