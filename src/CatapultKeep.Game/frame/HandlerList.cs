namespace CatapultKeep.Game;

/// <summary>
/// The handlers of a game-wide event kept as a multicast delegate keeps them (called in the order
/// added; removing takes out the last equal entry; an add or remove during a raise counts from the
/// next raise), without the new delegate array a multicast delegate makes at every add and every
/// remove: with every unit listening, each unit that came or went copied the whole list.
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>[] _items = [];
    private int _count;

    // Raises going through the current array; a change then works on a copy, so they see none of it.
    private int _pins;

    public int Count => _count;

    public void Add(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        Unpin(Math.Max(4, _count + 1));
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        }

        _items[_count++] = handler;
    }

    /// <summary>Room for <paramref name="handlers"/> handlers without growing.</summary>
    public void Reserve(int handlers)
    {
        if (_items.Length < handlers)
        {
            Unpin(handlers);
            Array.Resize(ref _items, handlers);
        }
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        for (int i = _count - 1; i >= 0; i--)
        {
            if (_items[i].Equals(handler))
            {
                Unpin(_items.Length);
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!;
                return;
            }
        }
    }

    public void Clear()
    {
        _items = [];
        _count = 0;
        _pins = 0;
    }

    public void Raise(T argument)
    {
        var items = _items;
        int count = _count;
        _pins++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                items[i](argument);
            }
        }
        finally
        {
            if (ReferenceEquals(items, _items))
            {
                _pins--;
            }
        }
    }

    private void Unpin(int capacity)
    {
        if (_pins == 0)
        {
            return;
        }

        var copy = new Action<T>[Math.Max(capacity, _items.Length)];
        Array.Copy(_items, copy, _count);
        _items = copy;
        _pins = 0;
    }
}
