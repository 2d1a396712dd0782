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
    private int _holes;

    // Counts the stretches between runs of other code: a remembered result holds only while the
    // moment it was tested at is still the current one.
    private long _moment;

    public ConditionWaits(TaskScheduler scheduler)
    {
        _scheduler = scheduler;
    }

    /// <summary>Distinct conditions now waited on (for tests and diagnostics).</summary>
    public int GroupCount => _groups.Count;

    /// <summary>Entries in the line, including those of ended tasks not yet dropped (for tests).</summary>
    public int LineLength => _count - _holes;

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

    /// <summary>Room for <paramref name="waits"/> entries in the line and as many distinct conditions.</summary>
    public void Reserve(int waits)
    {
        if (_entries.Length < waits)
        {
            Array.Resize(ref _entries, waits);
        }

        _groups.EnsureCapacity(waits);
        while (_groups.Count + _freeGroups.Count < waits)
        {
            _freeGroups.Push(new ConditionGroup());
        }
    }

    /// <summary>A member stops waiting (resumed or finished); its entry is dropped when next reached.</summary>
    public void Leave(TaskInstance task, bool finished)
    {
        var group = task.Group!;
        task.Group = null;
        if (finished)
        {
            // Its entry stays in the line until reached.
            group.Stale++;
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
        bool sweep = _stale >= SweepFloor && _stale * 2 >= _count - _holes;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            // Most entries are answered here, from the entry and its group alone.
            var entry = _entries[i];
            var group = entry.Group;
            if (group is null)
            {
                continue;
            }

            bool waits = group.Generation == entry.GroupGeneration
                && (entry.YieldFrame >= frame || (group.TestedAt == _moment && !group.Result));
            if (waits && !sweep)
            {
                continue;
            }

            Turn(i, entry, frame, waits);
        }

        if (sweep)
        {
            _stale = 0;
        }

        if (_holes > SweepFloor && _holes * 4 > _count)
        {
            Compact();
        }
    }

    /// <summary>An entry's turn past the quick answer: it stays, or leaves the line (dropped, failed or resumed).</summary>
    private void Turn(int index, Entry entry, long frame, bool waits)
    {
        var group = entry.Group;
        if (group.Generation != entry.GroupGeneration)
        {
            // The group emptied, so this member left it long ago.
            DropStale(index);
            return;
        }

        if (group.Stale > 0 && !entry.IsLive)
        {
            // Never test a condition on behalf of a task that has ended.
            group.Stale--;
            DropStale(index);
            return;
        }

        if (waits || entry.YieldFrame >= frame)
        {
            return;
        }

        while (true)
        {
            if (entry.Task.ReadyIn(frame) <= 0)
            {
                // Only members that joined the run in this frame are left.
                return;
            }

            if (group.TestedAt != _moment)
            {
                bool result;
                try
                {
                    result = group.Condition is null || group.Condition();
                }
                catch (Exception ex)
                {
                    if (entry.Task.Count > 1)
                    {
                        // One member fails; the run keeps its place and the next member tests again.
                        _scheduler.MemberFailed(entry.Task, ex);
                        _moment++;
                        if (!entry.IsLive)
                        {
                            return;
                        }

                        continue;
                    }

                    // Out of the line first, so that nothing the report runs can reach it again.
                    Drop(index);
                    _scheduler.ConditionFailed(entry.Task, ex);

                    // Ending it counted its entry as left behind, but the entry is gone already.
                    if (group.Generation == entry.GroupGeneration)
                    {
                        group.Stale--;
                    }

                    _stale = Math.Max(0, _stale - 1);
                    _moment++;
                    return;
                }

                group.TestedAt = _moment;
                group.Result = result;
            }

            if (!group.Result)
            {
                return;
            }

            if (entry.Task.Count > 1)
            {
                // Members of a run go on one after another, the condition tested again before each.
                _scheduler.ResumeMember(entry.Task);
                _moment++;
                if (!entry.IsLive)
                {
                    // The member's step ended the whole run; its entry is dropped when next reached.
                    return;
                }

                continue;
            }

            Drop(index);
            _scheduler.Resume(entry.Task);
            _moment++;
            return;
        }
    }

    private void Drop(int index)
    {
        // Indexed afresh each time: a resumed task may have grown the array.
        _entries[index] = default;
        _holes++;
    }

    private void DropStale(int index)
    {
        Drop(index);
        _stale = Math.Max(0, _stale - 1);
    }

    /// <summary>Closes the holes left by entries that left the line, keeping the order.</summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            if (_entries[read].Group is not null)
            {
                _entries[write++] = _entries[read];
            }
        }

        Array.Clear(_entries, write, _count - write);
        _count = write;
        _holes = 0;
    }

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
