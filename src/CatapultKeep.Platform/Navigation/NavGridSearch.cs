using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A* over the cells of one surface: 8 neighbours, diagonal steps only where both side cells are
/// open (no cutting past a corner), octile distance as the estimate. All scratch memory lives
/// here and is reused; a search stamp replaces clearing it between searches.
/// <para>A search touches a few thousand cells scattered over the grid, so what it keeps per cell
/// (cost so far, parent, stamp, place in the open list) sits together in one record, the open
/// list keeps each key beside its cell, and the steps a cell allows come from the surface's
/// table built with it. The order of work is that of the plain search (same neighbours in the
/// same order, same heap), so the paths are the same cell for cell.</para>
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
    private readonly CellState[] _state;
    private readonly int[] _offset = new int[DirectionCount];
    private readonly NodeHeap _open;
    private int[] _cells;

    // A cell is open in this search when its mark is _openMark, closed at _openMark + 1; any
    // smaller mark is from an earlier search.
    private int _openMark;

    public NavGridSearch(NavSurface surface)
    {
        _surface = surface;
        _state = new CellState[surface.Width * surface.Depth];

        // A path's cells, written back from the goal: room for a walk across the grid and back
        // (a long first walk in a fight made the buffer again otherwise).
        _cells = new int[Math.Max(64, 2 * (surface.Width + surface.Depth))];
        for (int dir = 0; dir < DirectionCount; dir++)
        {
            _offset[dir] = s_dx[dir] + (s_dz[dir] * surface.Width);
        }

        _open = new NodeHeap(_state);
    }

    /// <summary>Cells expanded by the last search (for benchmarks and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The cells from <paramref name="start"/> to <paramref name="goal"/>, both included. Both must
    /// be walkable and in one region, so a path always exists.
    /// </summary>
    public ReadOnlySpan<int> Search(int start, int goal)
    {
        _openMark += 2;
        if (_openMark >= int.MaxValue - 2)
        {
            Array.Clear(_state);
            _openMark = 2;
        }

        int openMark = _openMark;
        int closedMark = openMark + 1;
        var state = _state;
        var steps = _surface.StepMasks;
        var offset = _offset;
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

            ref var here = ref state[cell];
            here.Mark = closedMark;
            expanded++;
            int cz = cell / width;
            int cx = cell - (cz * width);
            float g = here.G;
            for (uint allowed = steps[cell]; allowed != 0; allowed &= allowed - 1)
            {
                int dir = BitOperations.TrailingZeroCount(allowed);
                int next = cell + offset[dir];
                ref var there = ref state[next];
                int mark = there.Mark;
                if (mark == closedMark)
                {
                    continue;
                }

                float tentative = g + (dir < 4 ? 1f : Diagonal);
                if (mark == openMark)
                {
                    if (tentative >= there.G)
                    {
                        continue;
                    }

                    there.G = tentative;
                    there.Parent = cell;
                    _open.Decrease(next, tentative + Estimate(cx + s_dx[dir], cz + s_dz[dir], goalX, goalZ));
                }
                else
                {
                    there.Mark = openMark;
                    there.G = tentative;
                    there.Parent = cell;
                    _open.Push(next, tentative + Estimate(cx + s_dx[dir], cz + s_dz[dir], goalX, goalZ));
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

    /// <summary>The steps a path may take from (x, z), one bit per direction.</summary>
    public static byte StepMask(NavSurface surface, int x, int z)
    {
        int mask = 0;
        for (int dir = 0; dir < DirectionCount; dir++)
        {
            if (CanStep(surface, x, z, dir, out _))
            {
                mask |= 1 << dir;
            }
        }

        return (byte)mask;
    }

    private void Visit(int cell, int parent, float g, float h)
    {
        ref var state = ref _state[cell];
        state.Mark = _openMark;
        state.G = g;
        state.Parent = parent;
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
        if (_state[goal].Mark < _openMark)
        {
            // Cannot happen while regions are labelled with the same steps; a lone start keeps callers safe.
            _cells[0] = start;
            return _cells.AsSpan(0, 1);
        }

        int length = 0;
        for (int c = goal; c != -1; c = _state[c].Parent)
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
        for (int c = goal; i > 0; c = _state[c].Parent)
        {
            _cells[--i] = c;
        }

        return _cells.AsSpan(0, length);
    }

    /// <summary>What one search knows of a cell.</summary>
    private struct CellState
    {
        public float G;
        public int Parent;
        public int Mark;
        public int HeapSlot;
    }

    /// <summary>A binary min-heap of cells keyed by estimated total cost, with each cell's slot kept for decrease-key.</summary>
    private sealed class NodeHeap
    {
        private readonly CellState[] _state;
        private Entry[] _entries;

        public NodeHeap(CellState[] state)
        {
            _state = state;

            // The open set of a search across the field stays well under a tenth of its cells.
            _entries = new Entry[Math.Max(256, state.Length / 8)];
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == _entries.Length)
            {
                Array.Resize(ref _entries, Count * 2);
            }

            Up(Count++, cell, key);
        }

        public void Decrease(int cell, float key) => Up(_state[cell].HeapSlot, cell, key);

        public int Pop()
        {
            var entries = _entries;
            int top = entries[0].Cell;
            int count = --Count;
            if (count > 0)
            {
                var last = entries[count];
                Down(last.Cell, last.Key);
            }

            return top;
        }

        /// <summary>Puts the cell with its key at <paramref name="slot"/> (a hole) and moves it up while its parent's key is larger.</summary>
        private void Up(int slot, int cell, float key)
        {
            var entries = _entries;
            while (slot > 0)
            {
                int parent = (slot - 1) >> 1;
                var above = entries[parent];
                if (above.Key <= key)
                {
                    break;
                }

                Place(slot, above);
                slot = parent;
            }

            Place(slot, new Entry(key, cell));
        }

        /// <summary>Puts the cell with its key at the top (a hole) and moves it down while a child's key is smaller.</summary>
        private void Down(int cell, float key)
        {
            var entries = _entries;
            int count = Count;
            int slot = 0;
            while (true)
            {
                int child = (slot * 2) + 1;
                if (child >= count)
                {
                    break;
                }

                // Of two children the right one only when strictly smaller; picked without a jump,
                // as the choice is a coin toss the processor cannot learn.
                float childKey = entries[child].Key;
                if (child + 1 < count)
                {
                    float rightKey = entries[child + 1].Key;
                    bool right = rightKey < childKey;
                    child += right ? 1 : 0;
                    childKey = right ? rightKey : childKey;
                }

                if (childKey >= key)
                {
                    break;
                }

                Place(slot, entries[child]);
                slot = child;
            }

            Place(slot, new Entry(key, cell));
        }

        private void Place(int slot, Entry entry)
        {
            _entries[slot] = entry;
            _state[entry.Cell].HeapSlot = slot;
        }

        private readonly record struct Entry(float Key, int Cell);
    }
}
