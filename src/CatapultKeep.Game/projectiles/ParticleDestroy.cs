using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Removes a spent effect two seconds after it appears.</summary>
public sealed class ParticleDestroy : Component
{
    public const float LifeSeconds = 2f;

    // One routine for every effect, so an effect starts its removal without garbage.
    private static readonly DestroyAfter RemoveLater = new(LifeSeconds);

    protected override void Start() => StartTask(nameof(RemoveLater), RemoveLater);
}
