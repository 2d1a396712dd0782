using System.Collections;

namespace CatapultKeep.Platform;

/// <summary>
/// A task routine written as numbered steps instead of as an iterator method, so that one object
/// serves many lives of a task. An iterator is a new object at every start; for a check that a
/// crowd of units starts many times a second that is steady garbage. The scheduler disposes a
/// routine when its task ends (done, stopped, failed, or refused at the start), and a pooled
/// routine then goes back to the <see cref="RoutinePool{T}"/> it came from.
/// </summary>
/// <remarks>
/// Step 0 runs when the task starts, step 1 once the wait that step 0 returned is over, and so on.
/// Everything a step needs beyond its number belongs to the object that made the routine, like
/// the captured <c>this</c> of an iterator method; a routine that needs locals of its own across
/// waits is clearer as an iterator.
/// </remarks>
public abstract class PooledRoutine : IEnumerator<Wait>
{
    private IRoutinePool? _home;
    private int _step;
    private int _life;

    /// <summary>The wait the last step returned.</summary>
    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>True from the moment its pool hands it out until its task ends.</summary>
    internal bool InUse => _home is not null;

    /// <summary>
    /// Runs step number <paramref name="step"/>. Returns true with the wait before the next step,
    /// or false when the routine is done (then <paramref name="wait"/> is ignored).
    /// </summary>
    protected abstract bool Step(int step, out Wait wait);

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (_home is null)
        {
            throw new InvalidOperationException($"{GetType().Name} was run without being taken from its pool, or after its task ended.");
        }

        // Counted before the step runs, so a step that throws leaves the routine past it, as an iterator would be.
        int life = _life;
        bool more = Step(_step++, out var wait);
        if (_life != life)
        {
            // The step stopped its own task, and a task it started then took this object for its
            // next life: that life's state is not this step's to touch, and the ended task goes no further.
            return false;
        }

        Current = more ? wait : default;
        return more;
    }

    /// <summary>Not supported, as for iterator methods: a task starts from step 0 by taking a routine from its pool.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends this life of the routine and gives it back to its pool; a second call does nothing.</summary>
    public void Dispose()
    {
        var home = _home;
        if (home is null)
        {
            return;
        }

        _home = null;
        _step = 0;
        Current = default;
        home.GiveBack(this);
    }

    internal void HandOut(IRoutinePool home)
    {
        _home = home;
        _life++;
        _step = 0;
        Current = default;
    }
}

internal interface IRoutinePool
{
    void GiveBack(PooledRoutine routine);
}
