using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Removes a spent effect two seconds after it appears.</summary>
public sealed class ParticleDestroy : Component
{
    public const float LifeSeconds = 2f;

    // One routine for every effect, so an effect starts its removal without garbage.
    private static readonly DestroyAfter RemoveLater;

    // Written out, so that the routine is made with the first effect's template at a load rather
    // than when some kind of effect first starts in play (a first bomb's blast, many seconds in).
    static ParticleDestroy()
    {
        RemoveLater = new(LifeSeconds);
    }

    protected override void Start() => StartTask(nameof(RemoveLater), RemoveLater);
}
