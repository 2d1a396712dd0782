namespace CatapultKeep.Platform;

/// <summary>
/// Waits a fixed time, then destroys the object of the component that started it: the life of a
/// shot or an effect. One object serves every instance with the same time, so starting it makes
/// no garbage, and identical waits of many owners share the scheduler's counted runs.
/// </summary>
public sealed class DestroyAfter(float seconds) : StepRoutine
{
    /// <summary>How long after its start the owner's object is destroyed.</summary>
    public float Seconds { get; } = seconds;

    /// <inheritdoc/>
    protected override bool Step(Component owner, int step, out Wait wait)
    {
        if (step == 0)
        {
            wait = Wait.ForSeconds(Seconds);
            return true;
        }

        owner.Destroy(owner.SceneObject);
        wait = default;
        return false;
    }
}
