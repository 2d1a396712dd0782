namespace CatapultKeep.Platform;

/// <summary>
/// A* over the cells of one surface: 8 neighbours, diagonal steps only where both side cells are
/// open (no cutting past a corner), octile distance as the estimate. All scratch memory lives
/// here and is reused; a search stamp replaces clearing the arrays between searches.
/// </summary>
internal sealed class NavGridSearch
{
    public const int DirectionCount = 8;

    private const float Diagonal = 1.41421356f;

    // A hair over the true estimate breaks ties toward the goal, which keeps open ground cheap.
    private const float TieBreak = 1.001f;

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavSurface _surface;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seenStamp;
    private readonly int[] _closedStamp;
    private readonly int[] _heapSlot;
    private readonly NodeHeap _open;
    private int[] _cells = new int[64];
    private int _stamp;

    public NavGridSearch(NavSurface surface)
    {
        _surface = surface;
        int count = surface.Width * surface.Depth;
        _g = new float[count];
        _parent = new int[count];
        _seenStamp = new int[count];
        _closedStamp = new int[count];
        _heapSlot = new int[count];
        _open = new NodeHeap(_heapSlot);
    }

    /// <summary>Cells expanded by the last search (for benchmarks and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The cells from <paramref name="start"/> to <paramref name="goal"/>, both included. Both must
    /// be walkable and in one region, so a path always exists.
    /// </summary>
    public ReadOnlySpan<int> Search(int start, int goal)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }

        int width = _surface.Width;
        int goalX = goal % width;
        int goalZ = goal / width;
        _open.Clear();
        Visit(start, -1, 0f, Estimate(start % width, start / width, goalX, goalZ));
        int expanded = 0;
        while (_open.Count > 0)
        {
            int cell = _open.Pop();
            if (cell == goal)
            {
                break;
            }

            _closedStamp[cell] = _stamp;
            expanded++;
            int cx = cell % width;
            int cz = cell / width;
            float g = _g[cell];
            for (int dir = 0; dir < DirectionCount; dir++)
            {
                if (!CanStep(_surface, cx, cz, dir, out int next) || _closedStamp[next] == _stamp)
                {
                    continue;
                }

                float tentative = g + (dir < 4 ? 1f : Diagonal);
                if (_seenStamp[next] == _stamp)
                {
                    if (tentative >= _g[next])
                    {
                        continue;
                    }

                    _g[next] = tentative;
                    _parent[next] = cell;
                    _open.Decrease(next, tentative + Estimate(cx + s_dx[dir], cz + s_dz[dir], goalX, goalZ));
                }
                else
                {
                    Visit(next, cell, tentative, Estimate(cx + s_dx[dir], cz + s_dz[dir], goalX, goalZ));
                }
            }
        }

        LastExpanded = expanded;
        return Trace(start, goal);
    }

    /// <summary>True when a path may step from (x, z) in direction <paramref name="dir"/>; gives the cell it lands on.</summary>
    public static bool CanStep(NavSurface surface, int x, int z, int dir, out int next)
    {
        int nx = x + s_dx[dir];
        int nz = z + s_dz[dir];
        next = (nz * surface.Width) + nx;
        if (!surface.IsWalkableCell(nx, nz))
        {
            return false;
        }

        return dir < 4 || (surface.IsWalkableCell(nx, z) && surface.IsWalkableCell(x, nz));
    }

    private void Visit(int cell, int parent, float g, float h)
    {
        _seenStamp[cell] = _stamp;
        _g[cell] = g;
        _parent[cell] = parent;
        _open.Push(cell, g + h);
    }

    private static float Estimate(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        int straight = Math.Abs(dx - dz);
        int diagonal = Math.Min(dx, dz);
        return ((diagonal * Diagonal) + straight) * TieBreak;
    }

    private ReadOnlySpan<int> Trace(int start, int goal)
    {
        if (_seenStamp[goal] != _stamp)
        {
            // Cannot happen while regions are labelled with the same steps; a lone start keeps callers safe.
            _cells[0] = start;
            return _cells.AsSpan(0, 1);
        }

        int length = 0;
        for (int c = goal; c != -1; c = _parent[c])
        {
            length++;
            if (c == start)
            {
                break;
            }
        }

        if (_cells.Length < length)
        {
            _cells = new int[Math.Max(length, _cells.Length * 2)];
        }

        int i = length;
        for (int c = goal; i > 0; c = _parent[c])
        {
            _cells[--i] = c;
        }

        return _cells.AsSpan(0, length);
    }

    /// <summary>A binary min-heap of cells keyed by estimated total cost, with each cell's slot kept for decrease-key.</summary>
    private sealed class NodeHeap
    {
        private readonly int[] _slotOf;
        private int[] _cells = new int[256];
        private float[] _keys = new float[256];

        public NodeHeap(int[] slotOf)
        {
            _slotOf = slotOf;
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == _cells.Length)
            {
                Array.Resize(ref _cells, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }

            _cells[Count] = cell;
            _keys[Count] = key;
            _slotOf[cell] = Count;
            Up(Count++);
        }

        public void Decrease(int cell, float key)
        {
            int slot = _slotOf[cell];
            _keys[slot] = key;
            Up(slot);
        }

        public int Pop()
        {
            int top = _cells[0];
            Count--;
            if (Count > 0)
            {
                Place(0, _cells[Count], _keys[Count]);
                Down(0);
            }

            return top;
        }

        private void Up(int slot)
        {
            int cell = _cells[slot];
            float key = _keys[slot];
            while (slot > 0)
            {
                int parent = (slot - 1) >> 1;
                if (_keys[parent] <= key)
                {
                    break;
                }

                Place(slot, _cells[parent], _keys[parent]);
                slot = parent;
            }

            Place(slot, cell, key);
        }

        private void Down(int slot)
        {
            int cell = _cells[slot];
            float key = _keys[slot];
            while (true)
            {
                int child = (slot * 2) + 1;
                if (child >= Count)
                {
                    break;
                }

                if (child + 1 < Count && _keys[child + 1] < _keys[child])
                {
                    child++;
                }

                if (_keys[child] >= key)
                {
                    break;
                }

                Place(slot, _cells[child], _keys[child]);
                slot = child;
            }

            Place(slot, cell, key);
        }

        private void Place(int slot, int cell, float key)
        {
            _cells[slot] = cell;
            _keys[slot] = key;
            _slotOf[cell] = slot;
        }
    }
}
