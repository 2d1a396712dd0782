namespace CatapultKeep.Platform;

/// <summary>
/// The tasks that wait on a condition or on the next frame, in the order they began to wait.
/// Many instances often wait on the very same condition delegate (a unit's checks started again
/// and again), so instances sharing a delegate share a <see cref="ConditionGroup"/> that
/// remembers the condition's result until anything else has run: each instance still sees the
/// condition as if tested at its own turn, in the same order and frame as one by one, but a frame
/// in which nothing resumes calls each distinct condition once. This relies on a condition only
/// reading (see <see cref="Wait.Until"/>).
/// </summary>
internal sealed class ConditionWaits
{
    // Dead entries (of tasks stopped while they waited) in groups that stay false are dropped by
    // a sweep once they are this many and half the pile.
    private const int SweepFloor = 64;

    private readonly TaskScheduler _scheduler;
    private readonly Dictionary<Func<bool>, ConditionGroup> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ConditionGroup> _freeGroups = new();
    private readonly ConditionGroup _nextFrame = new();
    private Entry[] _entries = new Entry[256];
    private int _count;
    private int _stale;

    // Counts the stretches between runs of other code: a remembered result holds only while the
    // moment it was tested at is still the current one.
    private long _moment;

    public ConditionWaits(TaskScheduler scheduler)
    {
        _scheduler = scheduler;
    }

    /// <summary>Distinct conditions now waited on (for tests and diagnostics).</summary>
    public int GroupCount => _groups.Count;

    /// <summary>Puts a task that has just yielded <see cref="Wait.Until"/> or <see cref="Wait.NextFrame"/> at the end of the line.</summary>
    public void Add(TaskInstance task)
    {
        var group = GroupOf(task.Current.Condition);
        group.Members++;
        task.Group = group;
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        _entries[_count++] = new Entry(task, task.Generation, group, group.Generation, task.YieldFrame);
    }

    /// <summary>A member stops waiting (resumed or finished); its entry is dropped when next reached.</summary>
    public void Leave(TaskInstance task, bool finished)
    {
        var group = task.Group!;
        task.Group = null;
        if (finished)
        {
            _stale++;
        }

        if (--group.Members > 0 || ReferenceEquals(group, _nextFrame))
        {
            return;
        }

        _groups.Remove(group.Condition!);
        group.Release();
        _freeGroups.Push(group);
    }

    /// <summary>
    /// The condition part of the tasks phase: in the order they began to wait, every instance
    /// that did not yield in this frame and whose condition holds at its turn resumes once.
    /// </summary>
    public void RunFrame(long frame)
    {
        // Other code has run since the last frame's tests.
        _moment++;
        bool sweep = _stale >= SweepFloor && _stale * 2 >= _count;
        int count = _count;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var entry = _entries[read];
            if (Step(entry, frame, sweep))
            {
                _entries[write++] = entry;
            }
        }

        if (sweep)
        {
            _stale = 0;
        }

        // Waits that began during this pass sit after the walked part: close the gap before them.
        int added = _count - count;
        Array.Copy(_entries, count, _entries, write, added);
        Array.Clear(_entries, write + added, count - write);
        _count = write + added;
    }

    /// <summary>Takes one entry's turn; true to keep it waiting.</summary>
    private bool Step(in Entry entry, long frame, bool sweep)
    {
        var group = entry.Group;
        if (group.Generation != entry.GroupGeneration)
        {
            // The group emptied, so this member left it long ago.
            DroppedStale();
            return false;
        }

        bool known = group.TestedAt == _moment;
        if (entry.YieldFrame >= frame || (known && !group.Result))
        {
            // Not its frame yet, or the condition is known to be false right now.
            if (sweep && !entry.IsLive)
            {
                return false;
            }

            return true;
        }

        if (!entry.IsLive)
        {
            // Never test a condition on behalf of a task that has ended.
            DroppedStale();
            return false;
        }

        if (!known)
        {
            bool result;
            try
            {
                result = group.Condition is null || group.Condition();
            }
            catch (Exception ex)
            {
                _scheduler.ConditionFailed(entry.Task, ex);
                DroppedStale();
                _moment++;
                return false;
            }

            group.TestedAt = _moment;
            group.Result = result;
            if (!result)
            {
                return true;
            }
        }

        _scheduler.Resume(entry.Task);
        _moment++;
        return false;
    }

    private void DroppedStale() => _stale = Math.Max(0, _stale - 1);

    private ConditionGroup GroupOf(Func<bool>? condition)
    {
        if (condition is null)
        {
            return _nextFrame;
        }

        if (!_groups.TryGetValue(condition, out var group))
        {
            group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new ConditionGroup();
            group.Begin(condition);
            _groups.Add(condition, group);
        }

        return group;
    }

    /// <summary>A place in the line: the task and group with the lives they had when it began to wait.</summary>
    private readonly record struct Entry(TaskInstance Task, int TaskGeneration, ConditionGroup Group, int GroupGeneration, long YieldFrame)
    {
        public bool IsLive => Task.Alive && Task.Generation == TaskGeneration;
    }
}
