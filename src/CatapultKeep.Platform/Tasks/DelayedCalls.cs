/*
 * Runs a component's parameterless method, found by name, once scaled game time reaches the call's
 * due time. Schedule records each call twice: in a priority queue that gives the running order,
 * and in a pending list that serves lookups, cancellation and the count. RunFrame takes due
 * entries off the queue's head. A cancelled call leaves the list at once, but its flagged queue
 * entry stays until it comes due.
 */
namespace CatapultKeep.Platform;

/// <summary>Named operations of components run after a number of seconds of scaled game time.</summary>
public sealed class DelayedCalls
{
    private readonly Engine _engine;
    private readonly PriorityQueue<Entry, (double Time, long Sequence)> _queue = new();
    private readonly List<Entry> _pending = [];
    private long _sequence;

    internal DelayedCalls(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The number of calls waiting.</summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(Component owner, string methodName, float seconds)
    {
        var call = MessageDispatch.Find(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        var entry = new Entry(owner, methodName, call);
        _pending.Add(entry);
        // The sequence breaks ties, since PriorityQueue promises no order for equal priorities:
        // two 2-second calls made at time 10 get (12, 0) and (12, 1).
        _queue.Enqueue(entry, (_engine.Time.Time + seconds, _sequence++));
    }

    internal void Cancel(Component owner, string methodName)
    {
        // Backwards, so RemoveAt shifts only entries already checked; duplicates of the name are
        // all cancelled.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                e.Cancelled = true;
                _pending.RemoveAt(i);
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
                _pending.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var e in _pending)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The delayed-calls phase of a frame: every call now due, in the order it comes due.</summary>
    internal void RunFrame()
    {
        double now = _engine.Time.Time;
        // The head is peeked afresh each pass, so a zero-second call scheduled by a running one is
        // reached in this same loop.
        while (_queue.TryPeek(out var entry, out var due) && due.Time <= now)
        {
            _queue.Dequeue();
            if (entry.Cancelled)
            {
                continue;
            }

            // Removed before the call runs, so the method sees itself as no longer pending and can
            // schedule itself again.
            _pending.Remove(entry);
            if (!entry.Owner.IsDestroyed)
            {
                _engine.Guard(entry.Owner, entry.Name, entry.Call);
            }
        }
    }

    private sealed class Entry(Component owner, string name, Action<Component> call)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action<Component> Call { get; } = call;

        public bool Cancelled { get; set; }
    }
}
