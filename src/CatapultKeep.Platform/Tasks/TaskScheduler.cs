namespace CatapultKeep.Platform;

/// <summary>
/// Runs the tasks of all components. Timed waits sit in a queue ordered by their resume time, so
/// a waiting task costs nothing until it is due; condition waits are tested once per frame, and
/// instances waiting on the same condition delegate share each test (see <see cref="Wait.Until"/>).
/// Each task is advanced at most once per frame, in the tasks phase. Task instances are pooled,
/// so starting and ending tasks allocates nothing once the pool has grown.
/// </summary>
public sealed class TaskScheduler
{
    private readonly Engine _engine;
    private readonly PriorityQueue<NotedTask, (double Time, long Sequence)> _timed = new();
    private readonly List<NotedTask> _heldBack = [];
    private readonly ConditionWaits _conditions;
    private readonly Stack<TaskInstance> _free = new();
    private readonly List<NotedTask> _stopping = [];

    // Timed runs begun in the current frame, by what their members share; only these can take new members.
    private readonly Dictionary<RunKey, NotedTask> _runs = new(RunKeyComparer.Instance);
    private long _runsFrame = -1;

    // The waiting run of each distinct condition wait (owner, routine, name, step, condition): its later instances join it.
    private readonly Dictionary<RunKey, NotedTask> _conditionRuns = new(RunKeyComparer.Instance);
    private long _sequence;

    internal TaskScheduler(Engine engine)
    {
        _engine = engine;
        _conditions = new ConditionWaits(this);
    }

    /// <summary>Task instances now waiting (for diagnostics and benchmarks).</summary>
    public int WaitingCount { get; private set; }

    /// <summary>Of those, how many wait on a condition tested every frame.</summary>
    public int PolledCount { get; private set; }

    /// <summary>Entries in the queues behind <see cref="WaitingCount"/>: a run of identical waiting instances is one.</summary>
    public int WaitingRunCount { get; private set; }

    /// <summary>Distinct condition delegates (and the next frame, while waited on) that those instances wait on.</summary>
    internal int ConditionGroupCount => _conditions.GroupCount;

    /// <summary>Entries in the line of condition and next-frame waits, including those of ended tasks not yet dropped.</summary>
    internal int ConditionLineLength => _conditions.LineLength;

    internal void Start(Component owner, string name, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanRunOn(owner))
        {
            routine.Dispose();
            return;
        }

        var task = Rent();
        task.Begin(owner, name, routine, _sequence++);
        Link(owner, task);
        Advance(task);
    }

    internal void Start(Component owner, string name, StepRoutine steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!CanRunOn(owner))
        {
            return;
        }

        var task = Rent();
        task.Begin(owner, name, steps, _sequence++);
        Link(owner, task);
        Advance(task);
    }

    internal void Stop(Component owner, string name) => StopWhere(owner, name);

    internal void StopAll(Component owner) => StopWhere(owner, null);

    internal bool IsRunning(Component owner, string name)
    {
        for (var t = owner.LastTask; t is not null; t = t.Previous)
        {
            if (t.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The tasks phase of a frame: timed waits now due, then condition and next-frame waits.</summary>
    internal void RunFrame()
    {
        long frame = _engine.Time.FrameCount;
        double now = _engine.Time.Time;

        while (_timed.TryPeek(out var entry, out var due) && due.Time <= now)
        {
            var task = entry.Task;
            if (!entry.IsLive)
            {
                _timed.Dequeue();
                continue;
            }

            if (task.YieldFrame >= frame)
            {
                _timed.Dequeue();
                _heldBack.Add(entry);
                continue;
            }

            if (task.Count > 1)
            {
                // The run keeps its place at the head of the queue until its last member resumes.
                ResumeMember(task);
                continue;
            }

            _timed.Dequeue();
            Dequeued(task, finished: false);
            Advance(task);
        }

        foreach (var held in _heldBack)
        {
            _timed.Enqueue(held, (held.Task.ResumeTime, held.Task.Sequence));
        }

        _heldBack.Clear();
        _conditions.RunFrame(frame);
    }

    /// <summary>A condition or next-frame wait is over: the task goes on (called by <see cref="ConditionWaits"/>).</summary>
    internal void Resume(TaskInstance task)
    {
        Dequeued(task, finished: false);
        Advance(task);
    }

    /// <summary>
    /// One member of a waiting run of several goes on: it leaves the run as an instance of its own,
    /// which runs its step at once; the run keeps its place with one member fewer.
    /// </summary>
    internal void ResumeMember(TaskInstance run)
    {
        LeaveRun(run);
        var member = Rent();
        member.BeginMemberOf(run, _sequence++);
        Link(member.Owner, member);
        Advance(member);
    }

    /// <summary>The condition of a waiting run of several threw at one member's turn: that member ends, reported once.</summary>
    internal void MemberFailed(TaskInstance run, Exception ex)
    {
        LeaveRun(run);
        _engine.ReportException(run.Owner, run.Name, ex);
    }

    /// <summary>A task's condition threw: reported as the task's failure, and the task ends.</summary>
    internal void ConditionFailed(TaskInstance task, Exception ex)
    {
        // Whoever hears the report may stop the task, and a task started then may reuse the object.
        int generation = task.Generation;
        _engine.ReportException(task.Owner, task.Name, ex);
        if (task.Generation == generation)
        {
            Finish(task);
        }
    }

    /// <summary>A task needs a live, active object to run on.</summary>
    private static bool CanRunOn(Component owner) =>
        !owner.IsDestroyed && owner.SceneObject is not null && owner.SceneObject.ActiveInHierarchy;

    private void Advance(TaskInstance task)
    {
        // The step may stop this task and start others, which can reuse this very object.
        int generation = task.Generation;
        var owner = task.Owner;
        string name = task.Name;
        bool more;
        Wait wait;
        try
        {
            more = task.MoveNext(out wait);
        }
        catch (Exception ex)
        {
            _engine.ReportException(owner, name, ex);
            more = false;
            wait = default;
        }

        if (task.Generation != generation || !task.Alive)
        {
            // Stopped from inside its own step.
            return;
        }

        if (!more)
        {
            Finish(task);
            return;
        }

        long frame = _engine.Time.FrameCount;
        task.Current = wait;
        task.YieldFrame = frame;
        task.ResumeTime = wait.Kind == Wait.WaitKind.Seconds ? _engine.Time.Time + wait.Seconds : 0;
        WaitingCount++;
        if (wait.Kind == Wait.WaitKind.Until)
        {
            PolledCount++;
        }

        if (task.HasSteps && JoinedRun(task, generation, frame))
        {
            return;
        }

        task.Queued = true;
        WaitingRunCount++;
        switch (wait.Kind)
        {
            case Wait.WaitKind.Seconds:
                _timed.Enqueue(new NotedTask(task, generation), (task.ResumeTime, task.Sequence));
                break;
            case Wait.WaitKind.Until:
                _conditions.Add(task);
                break;
            default:
                _conditions.Add(task);
                break;
        }
    }

    /// <summary>
    /// A step-routine instance that has just begun to wait joins the run of identical instances,
    /// if there is one (then this object goes back to the pool); otherwise it becomes such a run,
    /// for the ones after it. A timed wait joins a run begun in this frame with the same due time.
    /// A condition or next-frame wait joins its owner's waiting run on the same step and condition
    /// whenever that began: the members that join in a frame are counted as fresh for that frame
    /// and resume no earlier than the next, as on their own, so the pile of a condition that stays
    /// false is one run however many times it is begun.
    /// </summary>
    private bool JoinedRun(TaskInstance task, int generation, long frame)
    {
        var key = KeyOf(task);
        if (task.Current.Kind == Wait.WaitKind.Seconds)
        {
            if (_runsFrame != frame)
            {
                _runs.Clear();
                _runsFrame = frame;
            }

            if (_runs.TryGetValue(key, out var timed) && timed.IsLive && timed.Task.Queued && timed.Task.YieldFrame == frame)
            {
                timed.Task.Count++;
                Recycle(task);
                return true;
            }

            _runs[key] = new NotedTask(task, generation);
            return false;
        }

        if (_conditionRuns.TryGetValue(key, out var noted) && noted.IsLive && noted.Task.Queued)
        {
            var run = noted.Task;
            if (run.FreshFrame < frame)
            {
                run.Fresh = 0;
                run.FreshFrame = frame;
            }

            run.Fresh++;
            run.Count++;
            Recycle(task);
            return true;
        }

        _conditionRuns[key] = new NotedTask(task, generation);
        task.Indexed = true;
        task.Fresh = 1;
        task.FreshFrame = frame;
        return false;
    }

    private static RunKey KeyOf(TaskInstance task) =>
        new(task.Owner, task.Steps!, task.Name, task.NextStep, task.Current.Kind, task.Current.Condition, task.ResumeTime);

    /// <summary>An instance that joined a run: it leaves its owner's chain and goes back to the pool.</summary>
    private void Recycle(TaskInstance task)
    {
        var owner = task.Owner;
        task.Alive = false;
        Unlink(owner, task);
        task.Release();
        _free.Push(task);
    }

    /// <summary>One member leaves a waiting run of several, which stays queued.</summary>
    private void LeaveRun(TaskInstance run)
    {
        run.Count--;
        WaitingCount--;
        if (run.Current.Kind == Wait.WaitKind.Until)
        {
            PolledCount--;
        }
    }

    private TaskInstance Rent()
    {
        if (_free.Count > 0)
        {
            return _free.Pop();
        }

        InstancesMade++;
        return new TaskInstance();
    }

    /// <summary>Task instances made so far, pooled or in use (diagnostics and tests).</summary>
    public int InstancesMade { get; private set; }

    /// <summary>
    /// Makes room now for <paramref name="instances"/> task instances at once, queued and pooled
    /// (a level about to bring its units in, a battle placing its armies), so that the battle
    /// growing to them makes nothing in play. Beyond it everything still grows as needed.
    /// </summary>
    public void Reserve(int instances)
    {
        while (InstancesMade < instances)
        {
            InstancesMade++;
            _free.Push(new TaskInstance());
        }

        _timed.EnsureCapacity(instances);
        _heldBack.EnsureCapacity(instances);
        _stopping.EnsureCapacity(instances);
        _runs.EnsureCapacity(instances);
        _conditionRuns.EnsureCapacity(instances);
        _conditions.Reserve(instances);
    }

    private void Dequeued(TaskInstance task, bool finished)
    {
        task.Queued = false;
        WaitingRunCount--;
        if (task.Indexed)
        {
            task.Indexed = false;
            _conditionRuns.Remove(KeyOf(task));
        }

        WaitingCount -= task.Count;
        if (task.Current.Kind == Wait.WaitKind.Until)
        {
            PolledCount -= task.Count;
        }

        if (task.Group is not null)
        {
            _conditions.Leave(task, finished);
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
            Dequeued(task, finished: true);
        }

        task.Alive = false;
        var owner = task.Owner;
        Unlink(owner, task);
        try
        {
            task.DisposeRoutine();
        }
        catch (Exception ex)
        {
            _engine.ReportException(owner, task.Name, ex);
        }

        task.Release();
        _free.Push(task);
    }

    /// <summary>
    /// Ends the owner's tasks named <paramref name="name"/> (all of them for null), newest first.
    /// The ones to end are noted before any ends: ending one runs its clean-up, which may end or
    /// start others, and a task started meanwhile is not among them.
    /// </summary>
    private void StopWhere(Component owner, string? name)
    {
        int from = _stopping.Count;
        for (var t = owner.LastTask; t is not null; t = t.Previous)
        {
            if (name is null || t.Name == name)
            {
                _stopping.Add(new NotedTask(t, t.Generation));
            }
        }

        // A clean-up that stops tasks in turn notes its own after these and takes them off again.
        int end = _stopping.Count;
        for (int i = from; i < end; i++)
        {
            var entry = _stopping[i];
            if (entry.IsLive)
            {
                Finish(entry.Task);
            }
        }

        _stopping.RemoveRange(from, end - from);
    }

    private static void Link(Component owner, TaskInstance task)
    {
        var last = owner.LastTask;
        task.Previous = last;
        if (last is not null)
        {
            last.Next = task;
        }

        owner.LastTask = task;
    }

    private static void Unlink(Component owner, TaskInstance task)
    {
        if (task.Next is null)
        {
            owner.LastTask = task.Previous;
        }
        else
        {
            task.Next.Previous = task.Previous;
        }

        if (task.Previous is not null)
        {
            task.Previous.Next = task.Next;
        }

        task.Previous = null;
        task.Next = null;
    }

    /// <summary>What the members of a run share besides the frame they began to wait in.</summary>
    private readonly record struct RunKey(Component Owner, StepRoutine Steps, string Name, int Step, Wait.WaitKind Kind, Func<bool>? Condition, double ResumeTime);

    /// <summary>Compares owners, routines and conditions by reference (a component's equality says whether it is alive).</summary>
    private sealed class RunKeyComparer : IEqualityComparer<RunKey>
    {
        public static readonly RunKeyComparer Instance = new();

        public bool Equals(RunKey x, RunKey y) =>
            ReferenceEquals(x.Owner, y.Owner) && ReferenceEquals(x.Steps, y.Steps) && x.Step == y.Step && x.Kind == y.Kind
            && ReferenceEquals(x.Condition, y.Condition) && x.ResumeTime.Equals(y.ResumeTime) && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode(RunKey key) => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Owner),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Steps),
            key.Step,
            key.Condition is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Condition),
            key.ResumeTime);
    }

    /// <summary>A task instance as noted at one moment (a timed wait in the queue, a task to stop), with the life it had then.</summary>
    private readonly record struct NotedTask(TaskInstance Task, int Generation)
    {
        public bool IsLive => Task.Alive && Task.Generation == Generation;
    }
}
