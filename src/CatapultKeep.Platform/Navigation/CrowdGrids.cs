using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Finds the pairs of agents in contact, each pair once. Agents are sorted by size into classes
/// (each up to a quarter larger than the one before, from the smallest agent up) and each class
/// gets a grid of cells a little wider than two of its largest radii, so that any agent touching a
/// member of a class lies in the member's cell or one of the eight round it. Pairs within a class
/// are found by looking from each member into its own cell and four of the eight (the other four
/// look back); a pair of two classes is found by the smaller agent looking into the larger one's
/// grid, or reading a class of a few agents one by one. Cells wholly out of reach are skipped.
/// Cells are hashed into buckets, and each bucket's members lie together, with their positions and
/// radii, in one stretch of arrays.
/// </summary>
internal sealed class CrowdGrids
{
    // A class holds radii up to this factor over its smallest bound: a foot soldier's grid is not
    // widened by the brutes among them.
    private const float ClassSpread = 1.25f;

    // Cells a little wider than two radii, and a reach counted a little long, keep rounding at the
    // cell borders from hiding a pair.
    private const float CellMargin = 1.01f;
    private const float ReachMargin = 1.001f;

    // A class this small is read agent by agent rather than through nine cells.
    private const int FewMembers = 9;

    private const int MaxClasses = 24;

    private readonly ClassGrid[] _classes = new ClassGrid[MaxClasses];
    private int _classCount;
    private int[] _classOf = new int[64];

    public CrowdGrids()
    {
        for (int c = 0; c < MaxClasses; c++)
        {
            _classes[c] = new ClassGrid();
        }
    }

    /// <summary>Sorts the agents on the surface into their classes' grids.</summary>
    public void Build(CrowdAgents agents, int count)
    {
        if (_classOf.Length < count)
        {
            _classOf = new int[Math.Max(count, _classOf.Length * 2)];
        }

        float smallest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            if (agents.On[i])
            {
                smallest = MathF.Min(smallest, agents.Radius[i]);
            }
        }

        for (int c = 0; c < _classCount; c++)
        {
            _classes[c].Clear();
        }

        _classCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (!agents.On[i])
            {
                continue;
            }

            int c = ClassOf(agents.Radius[i], smallest);
            _classOf[i] = c;
            _classes[c].Note(agents.Radius[i]);
            _classCount = Math.Max(_classCount, c + 1);
        }

        for (int c = 0; c < _classCount; c++)
        {
            _classes[c].Build(agents, count, _classOf, c);
        }
    }

    /// <summary>Works out every pair in contact, for both of its agents.</summary>
    public void PushTouchingPairs(CrowdAgents agents)
    {
        for (int a = 0; a < _classCount; a++)
        {
            var own = _classes[a];
            for (int t = 0; t < own.MemberCount; t++)
            {
                own.PushWithinClass(agents, t);
                int i = own.MemberAt(t);
                for (int b = a + 1; b < _classCount; b++)
                {
                    _classes[b].PushWith(agents, i);
                }
            }
        }
    }

    private static int ClassOf(float radius, float smallest)
    {
        int c = 0;
        float bound = smallest * ClassSpread;
        while (radius > bound && c < MaxClasses - 1)
        {
            bound *= ClassSpread;
            c++;
        }

        return c;
    }

    /// <summary>The grid of one class of sizes.</summary>
    private sealed class ClassGrid
    {
        private int _memberCount;
        private float _largest;
        private float _cell;
        private float _inverseCell;
        private int _mask;
        private int[] _start = new int[65];

        // Per agent of the list: its cell, while it is a member.
        private int[] _cellX = new int[64];
        private int[] _cellZ = new int[64];

        // The members in bucket order (list order within a bucket), and the members in list order.
        private int[] _members = new int[64];
        private int[] _index = new int[64];
        private int[] _keyX = new int[64];
        private int[] _keyZ = new int[64];
        private float[] _x = new float[64];
        private float[] _z = new float[64];
        private float[] _radius = new float[64];

        public void Clear()
        {
            _memberCount = 0;
            _largest = 0f;
        }

        public void Note(float radius)
        {
            _memberCount++;
            _largest = MathF.Max(_largest, radius);
        }

        /// <summary>Works out the members' cells and sorts the members into buckets.</summary>
        public void Build(CrowdAgents agents, int count, int[] classOf, int self)
        {
            int members = _memberCount;
            if (members == 0)
            {
                return;
            }

            Reserve(members, count);
            int buckets = 64;
            while (buckets < members * 2)
            {
                buckets *= 2;
            }

            if (_start.Length != buckets + 1)
            {
                _start = new int[buckets + 1];
            }

            _mask = buckets - 1;
            _cell = 2f * _largest * NavCrowd.ContactSlack * CellMargin;
            _inverseCell = 1f / _cell;
            Array.Clear(_start);
            int m = 0;
            for (int i = 0; i < count; i++)
            {
                if (!agents.On[i] || classOf[i] != self)
                {
                    continue;
                }

                int cx = (int)MathF.Floor(agents.X[i] * _inverseCell);
                int cz = (int)MathF.Floor(agents.Z[i] * _inverseCell);
                _cellX[i] = cx;
                _cellZ[i] = cz;
                _members[m++] = i;
                _start[Bucket(cx, cz) + 1]++;
            }

            for (int b = 0; b < buckets; b++)
            {
                _start[b + 1] += _start[b];
            }

            // Filled in list order, each bucket's members stay in list order.
            for (int n = 0; n < members; n++)
            {
                int i = _members[n];
                int at = _start[Bucket(_cellX[i], _cellZ[i])]++;
                _index[at] = i;
                _keyX[at] = _cellX[i];
                _keyZ[at] = _cellZ[i];
                _x[at] = agents.X[i];
                _z[at] = agents.Z[i];
                _radius[at] = agents.Radius[i];
            }

            // The fill moved every start on to the next bucket's; move them back.
            for (int b = buckets; b > 0; b--)
            {
                _start[b] = _start[b - 1];
            }

            _start[0] = 0;
        }

        public int MemberCount => _memberCount;

        /// <summary>The agent at a place of the bucket order.</summary>
        public int MemberAt(int t) => _index[t];

        /// <summary>Pairs of the member at <paramref name="t"/> (bucket order) with later members of its cell and those of four cells round it.</summary>
        public void PushWithinClass(CrowdAgents agents, int t)
        {
            int i = _index[t];
            int nx = _keyX[t];
            int nz = _keyZ[t];
            float x = _x[t];
            float z = _z[t];
            float radius = _radius[t];
            int end = _start[Bucket(nx, nz) + 1];
            for (int u = t + 1; u < end; u++)
            {
                if (_keyX[u] == nx && _keyZ[u] == nz)
                {
                    TryPair(agents, i, x, z, radius, u);
                }
            }

            float reach = (radius + _largest) * NavCrowd.ContactSlack * ReachMargin;
            float reachSquared = reach * reach;
            PushCell(agents, i, x, z, radius, nx + 1, nz, reachSquared);
            PushCell(agents, i, x, z, radius, nx - 1, nz + 1, reachSquared);
            PushCell(agents, i, x, z, radius, nx, nz + 1, reachSquared);
            PushCell(agents, i, x, z, radius, nx + 1, nz + 1, reachSquared);
        }

        /// <summary>Pairs of agent <paramref name="i"/> (of a smaller class) with this class's members.</summary>
        public void PushWith(CrowdAgents agents, int i)
        {
            if (_memberCount == 0)
            {
                return;
            }

            float x = agents.X[i];
            float z = agents.Z[i];
            float radius = agents.Radius[i];
            if (_memberCount <= FewMembers)
            {
                for (int t = 0; t < _memberCount; t++)
                {
                    TryPair(agents, i, x, z, radius, t);
                }

                return;
            }

            float reach = (radius + _largest) * NavCrowd.ContactSlack * ReachMargin;
            float reachSquared = reach * reach;
            int cx = (int)MathF.Floor(x * _inverseCell);
            int cz = (int)MathF.Floor(z * _inverseCell);
            for (int oz = -1; oz <= 1; oz++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    PushCell(agents, i, x, z, radius, cx + ox, cz + oz, reachSquared);
                }
            }
        }

        /// <summary>Pairs of agent <paramref name="i"/> with the members of one cell, unless no point of the cell is within reach.</summary>
        private void PushCell(CrowdAgents agents, int i, float x, float z, float radius, int nx, int nz, float reachSquared)
        {
            float gapX = MathF.Max(MathF.Max((nx * _cell) - x, x - ((nx + 1) * _cell)), 0f);
            float gapZ = MathF.Max(MathF.Max((nz * _cell) - z, z - ((nz + 1) * _cell)), 0f);
            if ((gapX * gapX) + (gapZ * gapZ) > reachSquared)
            {
                return;
            }

            int b = Bucket(nx, nz);
            int end = _start[b + 1];
            for (int t = _start[b]; t < end; t++)
            {
                // Buckets are shared by distant cells; only members really in this cell count.
                if (_keyX[t] == nx && _keyZ[t] == nz)
                {
                    TryPair(agents, i, x, z, radius, t);
                }
            }
        }

        private void TryPair(CrowdAgents agents, int i, float x, float z, float radius, int t)
        {
            var away = new Vector2(x - _x[t], z - _z[t]);
            float distanceSquared = away.LengthSquared();
            float contact = (radius + _radius[t]) * NavCrowd.ContactSlack;
            if (distanceSquared < contact * contact)
            {
                agents.PushBothSides(i, _index[t], away, distanceSquared);
            }
        }

        private void Reserve(int members, int count)
        {
            if (_index.Length < members)
            {
                int size = Math.Max(members, _index.Length * 2);
                _members = new int[size];
                _index = new int[size];
                _keyX = new int[size];
                _keyZ = new int[size];
                _x = new float[size];
                _z = new float[size];
                _radius = new float[size];
            }

            if (_cellX.Length < count)
            {
                int size = Math.Max(count, _cellX.Length * 2);
                _cellX = new int[size];
                _cellZ = new int[size];
            }
        }

        private int Bucket(int cx, int cz) => (int)(unchecked(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (uint)_mask);
    }
}
