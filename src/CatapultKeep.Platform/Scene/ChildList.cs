using System.Collections;

namespace CatapultKeep.Platform;

/// <summary>
/// An object's children in order. In a scene the storage is lent by the scene's
/// <see cref="ChildRoom"/>: a list that outgrows its array trades it for a bigger one there, and
/// one that falls under half of it (or empties) gives it back. Stuck arrows come and go as
/// children of the limbs they hit, thousands of limbs in a battle, each reaching its own most
/// arrows at a different moment; with storage of their own every such new high was a new array
/// in the middle of a fight, with the room's arrays the battle settles on a set that goes round.
/// Outside a scene (templates, copies being made) a list grows as a plain list does.
/// </summary>
internal sealed class ChildList : IReadOnlyList<SceneObject>
{
    private SceneObject[] _items = [];
    private int _count;
    private int _version;

    public int Count => _count;

    public SceneObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return _items[index];
        }
    }

    /// <summary>Appends <paramref name="child"/>, growing into an array lent by <paramref name="room"/> when there is one.</summary>
    public void Add(SceneObject child, ChildRoom? room = null)
    {
        if (_count == _items.Length)
        {
            int size = _items.Length == 0 ? ChildRoom.SmallestSize : _items.Length * 2;
            Move(room is null ? new SceneObject[size] : room.Take(size), room);
        }

        _items[_count++] = child;
        _version++;
    }

    /// <summary>Removes <paramref name="child"/>, keeping the order of the rest; a list left under half full gives its array back to <paramref name="room"/>.</summary>
    public bool Remove(SceneObject child, ChildRoom? room = null)
    {
        int index = Array.IndexOf(_items, child, 0, _count);
        if (index < 0)
        {
            return false;
        }

        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
        _version++;
        if (room is not null)
        {
            if (_count == 0)
            {
                room.Give(_items);
                _items = [];
            }
            else if (_items.Length > ChildRoom.SmallestSize && _count < _items.Length / 2 && room.TryTake(_items.Length / 2, out var smaller))
            {
                Move(smaller, room);
            }
        }

        return true;
    }

    /// <summary>Empties the list, keeping its array.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Move(SceneObject[] items, ChildRoom? room)
    {
        Array.Copy(_items, items, _count);
        if (_items.Length > 0)
        {
            Array.Clear(_items, 0, _count);
            room?.Give(_items);
        }

        _items = items;
    }

    /// <summary>Walks the children; like a list's, it throws if the list changes meanwhile.</summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly ChildList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(ChildList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version)
            {
                throw new InvalidOperationException("The children changed while they were walked.");
            }

            if (++_index < _list._count)
            {
                Current = _list._items[_index];
                return true;
            }

            Current = null!;
            return false;
        }

        public void Reset()
        {
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>
/// A scene's spare arrays for its objects' children (<see cref="ChildList"/>), by size (4, 8,
/// 16, ...). <see cref="Reserve"/> makes them ahead of a battle, so a limb that takes its first
/// arrow, or more arrows than it has held before, takes an array made at the load.
/// </summary>
internal sealed class ChildRoom
{
    public const int SmallestSize = 4;

    // Sizes up to 4 << 7 = 512 children are kept; bigger arrays are left to the collector.
    private const int Sizes = 8;
    private readonly SceneObject[][][] _spares = new SceneObject[Sizes][][];
    private readonly int[] _counts = new int[Sizes];

    public SceneObject[] Take(int size) => TryTake(size, out var items) ? items : new SceneObject[size];

    public bool TryTake(int size, out SceneObject[] items)
    {
        int slot = Slot(size);
        if (slot >= 0 && _counts[slot] > 0)
        {
            var spares = _spares[slot];
            items = spares[--_counts[slot]];
            spares[_counts[slot]] = null!;
            return true;
        }

        items = null!;
        return false;
    }

    /// <summary>Takes back an emptied array (one of more than 512 children is let go).</summary>
    public void Give(SceneObject[] items)
    {
        int slot = Slot(items.Length);
        if (slot < 0)
        {
            return;
        }

        // The places grow only past the most arrays this size ever given back at once.
        var spares = _spares[slot] ?? [];
        if (_counts[slot] == spares.Length)
        {
            Array.Resize(ref spares, Math.Max(16, spares.Length * 2));
            _spares[slot] = spares;
        }

        spares[_counts[slot]++] = items;
    }

    /// <summary>
    /// Makes sure <paramref name="count"/> arrays of <paramref name="size"/> children are spare,
    /// with places kept for as many again coming back.
    /// </summary>
    public void Reserve(int size, int count)
    {
        int slot = Slot(size);
        if (slot < 0 || count <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A size of 4, 8, 16, ... 512 and a positive count.");
        }

        var spares = _spares[slot] ?? [];
        if (spares.Length < count * 2)
        {
            Array.Resize(ref spares, count * 2);
            _spares[slot] = spares;
        }

        while (_counts[slot] < count)
        {
            spares[_counts[slot]++] = new SceneObject[size];
        }
    }

    /// <summary>Spare arrays of <paramref name="size"/> children now.</summary>
    public int SpareCount(int size)
    {
        int slot = Slot(size);
        return slot < 0 ? 0 : _counts[slot];
    }

    private static int Slot(int size)
    {
        if (size < SmallestSize || (size & (size - 1)) != 0)
        {
            return -1;
        }

        int slot = System.Numerics.BitOperations.Log2((uint)size) - 2;
        return slot < Sizes ? slot : -1;
    }
}
