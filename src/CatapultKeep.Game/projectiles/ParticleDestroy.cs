using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Removes a spent effect two seconds after it appears.</summary>
public sealed class ParticleDestroy : Component
{
    public const float LifeSeconds = 2f;

    protected override void Start() => StartTask(nameof(RemoveLater), RemoveLater.Steps);

    /// <summary>Waits out the effect's life, then destroys it: one object for every effect, so an effect starts it without garbage.</summary>
    private sealed class RemoveLater : StepRoutine
    {
        public static readonly RemoveLater Steps = new();

        protected override bool Step(Component owner, int step, out Wait wait)
        {
            if (step == 0)
            {
                wait = Wait.ForSeconds(LifeSeconds);
                return true;
            }

            owner.Destroy(owner.SceneObject);
            wait = default;
            return false;
        }
    }
}
