namespace CatapultKeep.Platform;

/// <summary>
/// One running instance of a task, or, while it waits, a run of identical instances of a step
/// routine (<see cref="Count"/> members: same owner, routine, name, step and wait, begun to wait in
/// the same frame). Instances are pooled by the scheduler; <see cref="Generation"/> tells one life
/// of the object from the next, so a queue entry left behind by a finished task never wakes the
/// task that reuses the object.
/// </summary>
internal sealed class TaskInstance
{
    private Component? _owner;
    private IEnumerator<Wait>? _routine;
    private StepRoutine? _steps;
    private int _nextStep;

    /// <summary>The component the task runs on; read only while the task is alive.</summary>
    public Component Owner => _owner!;

    public string Name { get; private set; } = string.Empty;

    public long Sequence { get; private set; }

    /// <summary>Goes up each time the object is let go, so entries made for an earlier life can tell.</summary>
    public int Generation { get; private set; }

    public bool Alive { get; set; }

    /// <summary>Instances this object stands for: more than one only while a run of identical step-routine instances waits.</summary>
    public int Count { get; set; } = 1;

    /// <summary>Of <see cref="Count"/>, the members that joined in frame <see cref="FreshFrame"/>, which cannot resume in that frame.</summary>
    public int Fresh { get; set; }

    public long FreshFrame { get; set; } = -1;

    /// <summary>Listed as the run that later identical condition waits of its owner join.</summary>
    public bool Indexed { get; set; }

    /// <summary>Members that may resume in <paramref name="frame"/>: all but those that began to wait in it.</summary>
    public int ReadyIn(long frame) => Count - (FreshFrame >= frame ? Fresh : 0);

    /// <summary>Runs numbered steps (and so may stand for a run of identical instances); iterator tasks are one instance each.</summary>
    public bool HasSteps => _steps is not null;

    public StepRoutine? Steps => _steps;

    /// <summary>The step the instance runs when its wait is over.</summary>
    public int NextStep => _nextStep;

    /// <summary>Sits in a wait queue (counted as waiting).</summary>
    public bool Queued { get; set; }

    public Wait Current { get; set; }

    public double ResumeTime { get; set; }

    /// <summary>The frame in which it last yielded; it never resumes in that same frame.</summary>
    public long YieldFrame { get; set; }

    /// <summary>The owner's task started before this one (the owner's running tasks form a chain from its newest).</summary>
    public TaskInstance? Previous { get; set; }

    /// <summary>The owner's task started after this one.</summary>
    public TaskInstance? Next { get; set; }

    /// <summary>While it waits on a condition (or the next frame): the waiters it shares that wait with.</summary>
    public ConditionGroup? Group { get; set; }

    /// <summary>Starts a life of this object as the task <paramref name="name"/> of <paramref name="owner"/>, run by an iterator.</summary>
    public void Begin(Component owner, string name, IEnumerator<Wait> routine, long sequence)
    {
        _routine = routine;
        Begin(owner, name, sequence);
    }

    /// <summary>Starts a life of this object as the task <paramref name="name"/> of <paramref name="owner"/>, run by numbered steps.</summary>
    public void Begin(Component owner, string name, StepRoutine steps, long sequence)
    {
        _steps = steps;
        _nextStep = 0;
        Begin(owner, name, sequence);
    }

    /// <summary>Starts a life of this object as one member taken out of the waiting run <paramref name="run"/>, at the run's next step.</summary>
    public void BeginMemberOf(TaskInstance run, long sequence)
    {
        _steps = run._steps;
        _nextStep = run._nextStep;
        Begin(run.Owner, run.Name, sequence);
    }

    /// <summary>
    /// Runs the routine to its next wait. Returns false when it is done. The step may stop this
    /// task and start another that reuses this object: what it returns then is the ended life's,
    /// and the caller must check <see cref="Generation"/> before using it.
    /// </summary>
    public bool MoveNext(out Wait wait)
    {
        var steps = _steps;
        if (steps is not null)
        {
            // Counted before the step runs, so a step that throws leaves the instance past it, as an iterator would be.
            return steps.Run(_owner!, _nextStep++, out wait);
        }

        var routine = _routine!;
        bool more = routine.MoveNext();
        wait = more ? routine.Current : default;
        return more;
    }

    /// <summary>Runs an iterator's clean-up (its finally blocks); step routines have none.</summary>
    public void DisposeRoutine() => _routine?.Dispose();

    private void Begin(Component owner, string name, long sequence)
    {
        _owner = owner;
        Name = name;
        Sequence = sequence;
        Count = 1;
        Fresh = 0;
        FreshFrame = -1;
        Indexed = false;
        Alive = true;
    }

    /// <summary>
    /// Lets go of the owner, the routine and its wait once the task has finished: a queue entry
    /// may stay behind until it is reached, and must neither keep a destroyed level reachable nor
    /// see this object's next life.
    /// </summary>
    public void Release()
    {
        _owner = null;
        _routine = null;
        _steps = null;
        Name = string.Empty;
        Current = default;
        Group = null;
        Previous = null;
        Next = null;
        Queued = false;
        Alive = false;
        Count = 1;
        Generation++;
    }
}
