namespace CatapultKeep.Platform;

/// <summary>
/// Runs the tasks of all components. Timed waits sit in a queue ordered by their resume time, so
/// a waiting task costs nothing until it is due; condition waits are tested once per frame.
/// Each task is advanced at most once per frame, in the tasks phase.
/// </summary>
public sealed class TaskScheduler
{
    private readonly Engine _engine;
    private readonly PriorityQueue<TaskInstance, (double Time, long Sequence)> _timed = new();
    private readonly List<TaskInstance?> _polled = [];
    private readonly List<TaskInstance> _heldBack = [];
    private long _sequence;

    internal TaskScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Task instances now waiting (for diagnostics and benchmarks).</summary>
    public int WaitingCount { get; private set; }

    /// <summary>Of those, how many wait on a condition tested every frame.</summary>
    public int PolledCount { get; private set; }

    internal void Start(Component owner, string name, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner.SceneObject is null || !owner.SceneObject.ActiveInHierarchy)
        {
            // A task needs a live, active object to run on.
            routine.Dispose();
            return;
        }

        var task = new TaskInstance(owner, name, routine, _sequence++);
        (owner.Tasks ??= []).Add(task);
        Advance(task);
    }

    internal void Stop(Component owner, string name)
    {
        var tasks = owner.Tasks;
        if (tasks is null)
        {
            return;
        }

        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            if (tasks[i].Name == name)
            {
                Finish(tasks[i]);
            }
        }
    }

    internal void StopAll(Component owner)
    {
        var tasks = owner.Tasks;
        if (tasks is null)
        {
            return;
        }

        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            Finish(tasks[i]);
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        if (owner.Tasks is null)
        {
            return false;
        }

        foreach (var t in owner.Tasks)
        {
            if (t.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The tasks phase of a frame.</summary>
    internal void RunFrame()
    {
        long frame = _engine.Time.FrameCount;
        double now = _engine.Time.Time;

        while (_timed.TryPeek(out var task, out var due) && due.Time <= now)
        {
            _timed.Dequeue();
            if (!task.Alive)
            {
                continue;
            }

            if (task.YieldFrame >= frame)
            {
                _heldBack.Add(task);
                continue;
            }

            Dequeued(task);
            Advance(task);
        }

        foreach (var held in _heldBack)
        {
            _timed.Enqueue(held, (held.ResumeTime, held.Sequence));
        }

        _heldBack.Clear();

        int count = _polled.Count;
        bool removedAny = false;
        for (int i = 0; i < count; i++)
        {
            var task = _polled[i];
            if (task is null)
            {
                continue;
            }

            if (!task.Alive)
            {
                _polled[i] = null;
                removedAny = true;
                continue;
            }

            if (task.YieldFrame >= frame || !IsReady(task))
            {
                continue;
            }

            _polled[i] = null;
            removedAny = true;
            Dequeued(task);
            Advance(task);
        }

        if (removedAny)
        {
            _polled.RemoveAll(static t => t is null);
        }
    }

    private bool IsReady(TaskInstance task)
    {
        if (task.Current.Kind == Wait.WaitKind.Frame)
        {
            return true;
        }

        try
        {
            return task.Current.Condition!();
        }
        catch (Exception ex)
        {
            _engine.ReportException(task.Owner, task.Name, ex);
            Finish(task);
            return false;
        }
    }

    private void Advance(TaskInstance task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.ReportException(task.Owner, task.Name, ex);
            more = false;
        }

        if (!task.Alive)
        {
            // Stopped from inside its own step.
            return;
        }

        if (!more)
        {
            Finish(task);
            return;
        }

        var wait = task.Routine.Current;
        task.Current = wait;
        task.YieldFrame = _engine.Time.FrameCount;
        task.Queued = true;
        WaitingCount++;
        switch (wait.Kind)
        {
            case Wait.WaitKind.Seconds:
                task.ResumeTime = _engine.Time.Time + wait.Seconds;
                _timed.Enqueue(task, (task.ResumeTime, task.Sequence));
                break;
            case Wait.WaitKind.Until:
                PolledCount++;
                _polled.Add(task);
                break;
            default:
                _polled.Add(task);
                break;
        }
    }

    private void Dequeued(TaskInstance task)
    {
        task.Queued = false;
        WaitingCount--;
        if (task.Current.Kind == Wait.WaitKind.Until)
        {
            PolledCount--;
        }
    }

    private void Finish(TaskInstance task)
    {
        if (!task.Alive)
        {
            return;
        }

        if (task.Queued)
        {
            // Its queue entry stays behind and is skipped when reached.
            Dequeued(task);
        }

        task.Alive = false;

        task.Owner.Tasks?.Remove(task);
        try
        {
            task.Routine.Dispose();
        }
        catch (Exception ex)
        {
            _engine.ReportException(task.Owner, task.Name, ex);
        }

        task.Release();
    }
}
