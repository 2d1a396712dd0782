namespace CatapultKeep.Platform;

/// <summary>
/// The spare routines of one kind for one owner. <see cref="Take"/> hands out a routine at step 0;
/// it comes back by itself when the task it was started with ends, so a pool grows to the most
/// instances of that task alive at once and then allocates nothing. Build one per owner (for a
/// component, in its creation hook: copies of a template would share a pool made in a field
/// initialiser); the routines the factory makes belong to that owner.
/// </summary>
public sealed class RoutinePool<T> : IRoutinePool
    where T : PooledRoutine
{
    private readonly Func<T> _create;
    private readonly Stack<T> _spare = new();

    /// <param name="create">Makes a new routine when none is spare.</param>
    public RoutinePool(Func<T> create)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
    }

    /// <summary>Routines made so far: handed out now, or spare.</summary>
    public int Made { get; private set; }

    /// <summary>Routines waiting here for their next task.</summary>
    public int Spare => _spare.Count;

    /// <summary>A routine at step 0, for one task; pass it straight to <see cref="Component.StartTask"/>.</summary>
    public T Take()
    {
        T routine;
        if (_spare.Count > 0)
        {
            routine = _spare.Pop();
        }
        else
        {
            routine = _create() ?? throw new InvalidOperationException("The routine factory returned null.");
            if (routine.InUse)
            {
                throw new InvalidOperationException("The routine factory returned a routine that is already in use.");
            }

            Made++;
        }

        routine.HandOut(this);
        return routine;
    }

    void IRoutinePool.GiveBack(PooledRoutine routine) => _spare.Push((T)routine);
}
