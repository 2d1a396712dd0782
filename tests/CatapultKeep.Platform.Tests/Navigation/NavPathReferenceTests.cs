/*
 * Checks the surface's path search against a simple A* written here, on random cluttered grids.
 * Each query goes through surface.FindPath and through ReferencePath, which settles the goal,
 * tries a straight line, runs AStar over the cells and pulls the chain straight; the corners must
 * be equal. Where both ends are walkable and connected, the raw cell chains are compared too.
 * Because equality is exact, the order of directions, the handling of equal costs and the float
 * arithmetic all count, and altering any of them here can break the match without either search
 * being wrong.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

/// <summary>
/// The surface's path search is tuned (packed per-cell records, search stamps, step tables); here
/// a batch of queries on a cluttered grid must give, corner for corner, what the same search
/// written the plain way gives: fresh arrays every query, neighbours tested cell by cell, a
/// textbook binary heap, the same pulling of the chain straight.
/// </summary>
public sealed class NavPathReferenceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_match_a_plain_reference_search_exactly(int seed)
    {
        // One generator feeds both the obstacles and the queries, so adding or moving a draw
        // changes everything that follows it for that seed.
        var random = new Random(seed);
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(Next(random, 24f), 0f, Next(random, 24f));
            obstacles.Add(i % 3 == 0
                ? NavObstacle.Circle(at, 0.5f + ((float)random.NextDouble() * 2.5f))
                : NavObstacle.Box(at, new Vector3(1f + ((float)random.NextDouble() * 7f), 2f, 1f + ((float)random.NextDouble() * 4f)), (float)random.NextDouble() * 180f));
        }

        // A closed ring makes a walled-off inside; goals there end at the nearest point outside.
        obstacles.Add(NavObstacle.Box(new Vector3(15f, 0f, 15f), new Vector3(8f, 2f, 1f)));
        // The four boxes leave an enclosed space from 12 to 18 in X and 15.5 to 20.5 in Z, before
        // any clearance the surface keeps.
        obstacles.Add(NavObstacle.Box(new Vector3(15f, 0f, 21f), new Vector3(8f, 2f, 1f)));
        obstacles.Add(NavObstacle.Box(new Vector3(11.5f, 0f, 18f), new Vector3(1f, 2f, 7f)));
        obstacles.Add(NavObstacle.Box(new Vector3(18.5f, 0f, 18f), new Vector3(1f, 2f, 7f)));
        var surface = NavSurface.Build(new Vector3(-25f, 0f, -25f), new Vector3(25f, 0f, 25f), 0.25f, obstacles);
        var path = new NavPath();
        var expected = new List<Vector3>();
        // One search object serves the whole batch, so anything left over from an earlier query
        // would show up as a mismatch.
        var search = new NavGridSearch(surface);
        int searched = 0;
        for (int q = 0; q < 300; q++)
        {
            // The ranges reach past the grid's edge at 25 on purpose: some starts fall outside,
            // where both sides must report failure, and some goals do, where the path must end at
            // the nearest reachable point. The start's height of 1 must be replaced by the ground
            // height.
            var from = new Vector3(Next(random, 26f), 1f, Next(random, 26f));
            var to = new Vector3(Next(random, 28f), 0f, Next(random, 28f));
            bool found = surface.FindPath(from, to, path);

            bool expectedFound = ReferencePath(surface, from, to, expected, ref searched);
            Assert.Equal(expectedFound, found);
            Assert.Equal(expected, Corners(path));

            // The cell chains too, before pulling (which hides most ties between equal chains).
            if (surface.TryCellOf(from.X, from.Z, out int a) && surface.TryCellOf(to.X, to.Z, out int b)
                && surface.IsWalkableCell(a) && surface.IsWalkableCell(b) && surface.RegionOf(a) == surface.RegionOf(b))
            {
                // AStar needs a reachable goal, which the region test above guarantees.
                Assert.Equal(AStar(surface, a, b), search.Search(a, b).ToArray());
            }
        }

        // Guards against a batch in which straight lines answer nearly everything and the search
        // is hardly exercised.
        Assert.True(searched > 100, $"only {searched} of the queries needed a search");
    }

    private static float Next(Random random, float half) => (float)((random.NextDouble() * 2 * half) - half);

    private static List<Vector3> Corners(NavPath path)
    {
        var corners = new List<Vector3>();
        for (int i = 0; i < path.Count; i++)
        {
            corners.Add(path[i]);
        }

        return corners;
    }

    // ---- The reference -----------------------------------------------------------------------

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    /// <summary>
    /// Read together with s_dx: indices 0 to 3 are straight steps and 4 to 7 diagonals, which AStar
    /// relies on when it tests dir &lt; 4. The order also decides which of two equally cheap
    /// parents is found first.
    /// </summary>
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>
    /// Fails only when the start is off the grid or on a blocked cell, leaving the corner list
    /// empty. A bad goal is moved, not refused. The searched counter goes up only for queries that
    /// reach AStar.
    /// </summary>
    private static bool ReferencePath(NavSurface surface, Vector3 from, Vector3 to, List<Vector3> corners, ref int searched)
    {
        corners.Clear();
        if (!surface.TryCellOf(from.X, from.Z, out int startCell) || !surface.IsWalkableCell(startCell))
        {
            return false;
        }

        float goalX = to.X;
        float goalZ = to.Z;
        if (!surface.TryCellOf(goalX, goalZ, out int goalCell) || !surface.IsWalkableCell(goalCell) || surface.RegionOf(goalCell) != surface.RegionOf(startCell))
        {
            // Limited to the start's region, so the replacement goal can be reached; the goal cell
            // then has to be looked up again for the new point.
            surface.NearestWalkable(goalX, goalZ, surface.RegionOf(startCell), float.PositiveInfinity, out goalX, out goalZ);
            surface.TryCellOf(goalX, goalZ, out goalCell);
        }

        var start = new Vector3(from.X, surface.GroundHeight, from.Z);
        var goal = new Vector3(goalX, surface.GroundHeight, goalZ);
        corners.Add(start);
        if (startCell == goalCell || surface.LineIsClear(from.X, from.Z, goalX, goalZ))
        {
            corners.Add(goal);
            return true;
        }

        searched++;
        var cells = AStar(surface, startCell, goalCell);

        // From each corner, as far along the chain as a straight line stays clear.
        int anchor = 0;
        // The first anchor is the exact start point, while later ones are cell centres.
        Vector3 anchorPoint = start;
        int lastVisible = 0;
        for (int i = 1; i < cells.Count; i++)
        {
            Vector3 far = i == cells.Count - 1 ? goal : surface.CellCenter(cells[i]);
            // When the line to cell i is blocked, the last cell seen from the anchor becomes a
            // corner and the line is tried again from there. With anchor 0, lastVisible 4 and i =
            // 5, the anchor moves to 4; if 4 cannot see 5 either, it advances by one to 5 and the
            // loop ends.
            while (anchor < i && !surface.LineIsClear(anchorPoint.X, anchorPoint.Z, far.X, far.Z))
            {
                anchor = lastVisible > anchor ? lastVisible : anchor + 1;
                anchorPoint = surface.CellCenter(cells[anchor]);
                corners.Add(anchorPoint);
                lastVisible = anchor;
            }

            lastVisible = i;
        }

        corners.Add(goal);
        return true;
    }

    /// <summary>
    /// Returns the cells from start to goal, both included. The goal must be reachable: otherwise
    /// the heap runs empty and the walk back through parent has no valid chain to follow.
    /// </summary>
    private static List<int> AStar(NavSurface surface, int start, int goal)
    {
        int width = surface.Width;
        int count = width * surface.Depth;
        var g = new float[count];
        var parent = new int[count];
        var seen = new bool[count];
        var closed = new bool[count];
        var heap = new ReferenceHeap(count);
        seen[start] = true;
        parent[start] = -1;
        heap.Push(start, Estimate(start % width, start / width, goal % width, goal / width));
        while (heap.Count > 0)
        {
            int cell = heap.Pop();
            if (cell == goal)
            {
                break;
            }

            closed[cell] = true;
            int x = cell % width;
            int z = cell / width;
            for (int dir = 0; dir < 8; dir++)
            {
                int nx = x + s_dx[dir];
                int nz = z + s_dz[dir];
                // A diagonal step also needs both cells beside it to be open, so a path never
                // squeezes past the corner of a blocked cell.
                bool open = surface.IsWalkableCell(nx, nz) && (dir < 4 || (surface.IsWalkableCell(nx, z) && surface.IsWalkableCell(x, nz)));
                int next = (nz * width) + nx;
                // At the grid's edge next may be negative or belong to another row, so open has to
                // be tested before closed is indexed.
                if (!open || closed[next])
                {
                    continue;
                }

                float cost = g[cell] + (dir < 4 ? 1f : 1.41421356f);
                // An equal cost does not replace the parent, so the first one found wins a tie.
                if (seen[next] && cost >= g[next])
                {
                    continue;
                }

                g[next] = cost;
                parent[next] = cell;
                float key = cost + Estimate(nx, nz, goal % width, goal / width);
                if (seen[next])
                {
                    heap.Decrease(next, key);
                }
                else
                {
                    seen[next] = true;
                    heap.Push(next, key);
                }
            }
        }

        var chain = new List<int>();
        // Follows the parents back from the goal, which gives the chain in reverse order.
        for (int c = goal; ; c = parent[c])
        {
            chain.Add(c);
            if (c == start)
            {
                break;
            }
        }

        chain.Reverse();
        return chain;
    }

    /// <summary>
    /// The cost of an obstacle-free walk with diagonal steps, raised by a thousandth. For
    /// differences of 5 and 2 it is 2 × 1.41421356 + 3 = 5.828, then about 5.834. The factor
    /// favours cells nearer the goal when totals are almost equal, so the chain can cost slightly
    /// more than the shortest.
    /// </summary>
    private static float Estimate(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        return ((Math.Min(dx, dz) * 1.41421356f) + Math.Abs(dx - dz)) * 1.001f;
    }

    /// <summary>A textbook binary min-heap: the last entry fills the top on a pop; ties stay where they are.</summary>
    private sealed class ReferenceHeap(int cells)
    {
        private readonly List<(int Cell, float Key)> _items = [];
        /// <summary>
        /// Holds each queued cell's index in _items, letting Decrease find an entry without a scan.
        /// Every move of an entry must update it; a popped cell's value is stale.
        /// </summary>
        private readonly int[] _slot = new int[cells];

        public int Count => _items.Count;

        public void Push(int cell, float key)
        {
            _items.Add((cell, key));
            _slot[cell] = _items.Count - 1;
            Up(_items.Count - 1);
        }

        /// <summary>
        /// The cell must still be queued and its key must not grow, since the entry is only moved
        /// upward. AStar ensures both by skipping closed cells and costs that are no lower.
        /// </summary>
        public void Decrease(int cell, float key)
        {
            _items[_slot[cell]] = (cell, key);
            Up(_slot[cell]);
        }

        /// <summary>
        /// Must not be called on an empty heap. When the entry taken is the only one, nothing is
        /// left to sift.
        /// </summary>
        public int Pop()
        {
            int top = _items[0].Cell;
            var last = _items[^1];
            _items.RemoveAt(_items.Count - 1);
            if (_items.Count > 0)
            {
                Set(0, last);
                Down(0);
            }

            return top;
        }

        private void Up(int i)
        {
            while (i > 0 && _items[(i - 1) / 2].Key > _items[i].Key)
            {
                Swap(i, (i - 1) / 2);
                i = (i - 1) / 2;
            }
        }

        private void Down(int i)
        {
            while (true)
            {
                int child = (2 * i) + 1;
                if (child >= _items.Count)
                {
                    return;
                }

                // The right child is chosen only when strictly smaller, so the left one wins a
                // tie. Entry 3, for example, has children 7 and 8.
                if (child + 1 < _items.Count && _items[child + 1].Key < _items[child].Key)
                {
                    child++;
                }

                if (_items[child].Key >= _items[i].Key)
                {
                    return;
                }

                Swap(i, child);
                i = child;
            }
        }

        private void Swap(int a, int b)
        {
            var item = _items[a];
            Set(a, _items[b]);
            Set(b, item);
        }

        /// <summary>
        /// Writes the entry and its slot together, which keeps the two in step while entries are
        /// swapped.
        /// </summary>
        private void Set(int i, (int Cell, float Key) item)
        {
            _items[i] = item;
            _slot[item.Cell] = i;
        }
    }
}
