namespace CatapultKeep.Platform;

/// <summary>One running instance of a task: its routine and what it waits for.</summary>
internal sealed class TaskInstance
{
    public TaskInstance(Component owner, string name, IEnumerator<Wait> routine, long sequence)
    {
        _owner = owner;
        Name = name;
        _routine = routine;
        Sequence = sequence;
    }

    private Component? _owner;
    private IEnumerator<Wait>? _routine;

    /// <summary>The component the task runs on; read only while the task is alive.</summary>
    public Component Owner => _owner!;

    public string Name { get; }

    /// <summary>The task's routine; read only while the task is alive.</summary>
    public IEnumerator<Wait> Routine => _routine!;

    public long Sequence { get; }

    public bool Alive { get; set; } = true;

    /// <summary>Sits in a wait queue (counted as waiting).</summary>
    public bool Queued { get; set; }

    public Wait Current { get; set; }

    public double ResumeTime { get; set; }

    /// <summary>The frame in which it last yielded; it never resumes in that same frame.</summary>
    public long YieldFrame { get; set; }

    /// <summary>
    /// Lets go of the owner, the routine and its wait once the task has finished: a timed queue
    /// entry stays behind until its time comes, and must not keep a destroyed level reachable.
    /// </summary>
    public void Release()
    {
        _owner = null;
        _routine = null;
        Current = default;
    }
}
