namespace CatapultKeep.Platform;

/// <summary>Something that sits in one <see cref="RenderRegistry{T}"/> at a time (the engine keeps the index).</summary>
public interface IRegistryEntry
{
    /// <summary>Position in its registry, -1 when in none.</summary>
    int RegistryIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind that draw, in no particular order: constant-time add and
/// remove (the last entry fills a hole), so drawing walks a plain list every frame without
/// searching the scene or allocating.
/// </summary>
public sealed class RenderRegistry<T> where T : class, IRegistryEntry
{
    private readonly List<T> _items = [];

    /// <summary>The number of registered items.</summary>
    public int Count => _items.Count;

    /// <summary>Item <paramref name="index"/>, in registration order.</summary>
    public T this[int index] => _items[index];

    /// <summary>Room for <paramref name="more"/> items on top of those registered now, so that reaching them allocates nothing.</summary>
    public void Reserve(int more)
    {
        if (more > 0)
        {
            _items.EnsureCapacity(_items.Count + more);
        }
    }

    internal void Add(T item)
    {
        // A copied component arrives with its original's index: trust the index only when it points back here.
        int index = item.RegistryIndex;
        if (index >= 0 && index < _items.Count && ReferenceEquals(_items[index], item))
        {
            return;
        }

        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int index = item.RegistryIndex;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
        {
            return;
        }

        int last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            moved.RegistryIndex = index;
        }

        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
