namespace CatapultKeep.Platform;

/// <summary>
/// A task routine written as numbered steps instead of as an iterator method. Its only state
/// between waits is the step number, which the scheduler keeps with each task instance, so one
/// object serves every instance of the task, however many run at once. An iterator method makes
/// a new object at every start; for a check that a crowd of units starts many times a second
/// that is steady garbage, and it is also a second object for each instance that waits.
/// </summary>
/// <remarks>
/// Everything a step needs beyond its number belongs to the object that made the routine, like
/// the captured <c>this</c> of an iterator method, or, for a routine that many owners share (one
/// object for every shot in flight), to the component that started the instance, which the
/// owner's form of <c>Step</c> is given. A routine that needs locals of its own across its waits
/// is clearer as an iterator.
/// </remarks>
public abstract class StepRoutine
{
    /// <summary>
    /// Runs step number <paramref name="step"/> of one instance: 0 when the task starts, 1 once the
    /// wait that step 0 returned is over, and so on. Returns true with the wait before the next
    /// step, or false when the instance is done (then <paramref name="wait"/> is ignored).
    /// </summary>
    protected virtual bool Step(int step, out Wait wait) =>
        throw new NotSupportedException($"{GetType().Name} overrides neither form of Step.");

    /// <summary>
    /// As <see cref="Step(int, out Wait)"/>, for the instance that <paramref name="owner"/> started.
    /// By default the owner goes unused; a routine shared by many owners overrides this form.
    /// </summary>
    protected virtual bool Step(Component owner, int step, out Wait wait) => Step(step, out wait);

    internal bool Run(Component owner, int step, out Wait wait) => Step(owner, step, out wait);
}
