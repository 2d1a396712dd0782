namespace CatapultKeep.Platform;

/// <summary>One running instance of a task: its routine and what it waits for.</summary>
internal sealed class TaskInstance
{
    public TaskInstance(Component owner, string name, IEnumerator<Wait> routine, long sequence)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
        Sequence = sequence;
    }

    public Component Owner { get; }

    public string Name { get; }

    public IEnumerator<Wait> Routine { get; }

    public long Sequence { get; }

    public bool Alive { get; set; } = true;

    /// <summary>Sits in a wait queue (counted as waiting).</summary>
    public bool Queued { get; set; }

    public Wait Current { get; set; }

    public double ResumeTime { get; set; }

    /// <summary>The frame in which it last yielded; it never resumes in that same frame.</summary>
    public long YieldFrame { get; set; }
}
