namespace CatapultKeep.Platform;

/// <summary>
/// The active-and-enabled components that override a per-step or per-frame callback, kept in the
/// order in which they were enabled. Removal leaves a hole that is compacted between frames, so
/// iteration order stays stable and nothing is copied while callbacks run.
/// </summary>
internal sealed class CallbackRegistry
{
    private readonly SlotList _update = new();
    private readonly SlotList _fixed = new();
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _applicationListeners = [];

    public int UpdateCount => _update.LiveCount;

    /// <summary>
    /// Room for <paramref name="components"/> more components with per-frame and per-step
    /// callbacks than are registered now, an eighth of them (or <paramref name="startingAtOnce"/>,
    /// a volley of soldiers or a wave's enemy, if more) waiting for their start at once.
    /// </summary>
    public void Reserve(int components, int startingAtOnce = 0)
    {
        _update.Reserve(components);
        _fixed.Reserve(components);
        _pendingStart.EnsureCapacity(_pendingStart.Count + Math.Max(components / 8, startingAtOnce));
    }

    public void Register(Component c)
    {
        var set = ComponentCallbacks.Of(c.GetType());
        if ((set & CallbackSet.Update) != 0 && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _update.Add(c);
        }

        if ((set & CallbackSet.FixedStep) != 0 && c.FixedSlot < 0)
        {
            c.FixedSlot = _fixed.Add(c);
        }

        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }

        if ((set & CallbackSet.ApplicationEvents) != 0 && !_applicationListeners.Contains(c))
        {
            _applicationListeners.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _update.Remove(c.UpdateSlot);
            c.UpdateSlot = -1;
        }

        if (c.FixedSlot >= 0)
        {
            _fixed.Remove(c.FixedSlot);
            c.FixedSlot = -1;
        }

        _applicationListeners.Remove(c);
    }

    /// <summary>Runs the pending before-first-frame calls of components that are active and enabled now.</summary>
    public void FlushStarts(Engine engine)
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may enable further components; those join this same flush.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Not running now: it gets its start when it is next enabled.
                c.StartQueued = false;
                continue;
            }

            c.Started = true;
            c.StartQueued = false;
            engine.Guard(c, "Start", static x => x.CallStart());
        }

        _pendingStart.Clear();
    }

    public void RunFixedSteps(Engine engine) => Run(engine, _fixed, "FixedStep", static c => c.CallFixedStep());

    public void RunUpdates(Engine engine) => Run(engine, _update, "Update", static c => c.CallUpdate());

    private static void Run(Engine engine, SlotList list, string name, Action<Component> call)
    {
        // Components enabled during this pass wait for the next one; started ones only.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || c.IsDestroyed)
            {
                continue;
            }

            engine.Guard(c, name, call);
        }
    }

    public void Compact()
    {
        _update.Compact(static (c, slot) => c.UpdateSlot = slot);
        _fixed.Compact(static (c, slot) => c.FixedSlot = slot);
    }

    public void ForEachApplicationListener(Engine engine, string name, Action<Component> call)
    {
        foreach (var c in _applicationListeners.ToArray())
        {
            if (!c.IsDestroyed)
            {
                engine.Guard(c, name, call);
            }
        }
    }

    private sealed class SlotList
    {
        private Component?[] _items = new Component?[64];
        private int _holes;

        public int Count { get; private set; }

        public int LiveCount => Count - _holes;

        public Component? this[int index] => _items[index];

        public void Reserve(int more)
        {
            int needed = Count + more;
            if (needed > _items.Length)
            {
                Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
            }
        }

        public int Add(Component c)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            _items[Count] = c;
            return Count++;
        }

        public void Remove(int slot)
        {
            _items[slot] = null;
            _holes++;
        }

        public void Compact(Action<Component, int> moved)
        {
            if (_holes == 0)
            {
                return;
            }

            int write = 0;
            for (int read = 0; read < Count; read++)
            {
                var c = _items[read];
                if (c is null)
                {
                    continue;
                }

                if (write != read)
                {
                    _items[write] = c;
                    moved(c, write);
                }

                write++;
            }

            Array.Clear(_items, write, Count - write);
            Count = write;
            _holes = 0;
        }
    }
}
