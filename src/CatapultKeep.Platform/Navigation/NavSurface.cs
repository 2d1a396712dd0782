using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Where agents may walk: a grid of square cells over a rectangle of flat ground at one height,
/// with the cells under obstacles (grown by the agents' radius, as are the ground's edges)
/// marked blocked. Paths are A* over the cells, pulled straight wherever the way between two
/// points is clear. Cells are grouped into connected regions when the surface is built, so a
/// path never searches for a place it cannot reach. One surface serves one level; build it once
/// when the level loads.
/// </summary>
public sealed class NavSurface
{
    private readonly bool[] _walkable;
    private readonly int[] _region;
    private readonly byte[] _steps;
    private NavGridSearch? _search;

    private NavSurface(float minX, float minZ, int width, int depth, float cellSize, float groundHeight, float agentRadius)
    {
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        GroundHeight = groundHeight;
        AgentRadius = agentRadius;
        _walkable = new bool[width * depth];
        _region = new int[width * depth];
        _steps = new byte[width * depth];
    }

    /// <summary>World X of the surface's west edge.</summary>
    public float MinX { get; }

    /// <summary>World Z of the surface's south edge.</summary>
    public float MinZ { get; }

    /// <summary>The far edge of the grid along x.</summary>
    public float MaxX => MinX + (Width * CellSize);

    /// <summary>The far edge of the grid along z.</summary>
    public float MaxZ => MinZ + (Depth * CellSize);

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    /// <summary>Side of one cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>World height of the ground; agents stand at this height (plus their own offset).</summary>
    public float GroundHeight { get; }

    /// <summary>How far obstacles and the ground's edges were grown, so an agent of this radius clears them.</summary>
    public float AgentRadius { get; }

    /// <summary>Number of cells an agent may stand on.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>Builds a surface over a rectangle of ground with the obstacles' footprints blocked.</summary>
    /// <param name="boundsMin">One corner of the ground (X and Z used).</param>
    /// <param name="boundsMax">The opposite corner of the ground.</param>
    /// <param name="groundHeight">World height of the ground.</param>
    /// <param name="obstacles">Footprints agents cannot walk through (may be null).</param>
    /// <param name="cellSize">Grid resolution in world units; 0.5 suits figures about a unit wide.</param>
    /// <param name="agentRadius">Clearance kept from obstacles and the ground's edges.</param>
    public static NavSurface Build(Vector3 boundsMin, Vector3 boundsMax, float groundHeight, IEnumerable<NavObstacle>? obstacles, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive, finite size.");
        }

        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(agentRadius), "The agent radius cannot be negative.");
        }

        float minX = MathF.Min(boundsMin.X, boundsMax.X);
        float maxX = MathF.Max(boundsMin.X, boundsMax.X);
        float minZ = MathF.Min(boundsMin.Z, boundsMax.Z);
        float maxZ = MathF.Max(boundsMin.Z, boundsMax.Z);
        int width = (int)MathF.Ceiling((maxX - minX) / cellSize);
        int depth = (int)MathF.Ceiling((maxZ - minZ) / cellSize);
        if (width < 1 || depth < 1 || (long)width * depth > 16_000_000)
        {
            throw new ArgumentException($"The ground {maxX - minX} x {maxZ - minZ} does not make a usable grid of {cellSize}-unit cells.", nameof(boundsMax));
        }

        var surface = new NavSurface(minX, minZ, width, depth, cellSize, groundHeight, agentRadius);
        surface.MarkGround(maxX, maxZ);
        if (obstacles is not null)
        {
            foreach (var obstacle in obstacles)
            {
                surface.Block(obstacle);
            }
        }

        surface.MarkSteps();
        surface.LabelRegions();

        // The search's records for every cell are made with the surface (a level's load), not at
        // the first walk of the level's first wave.
        surface._search = new NavGridSearch(surface);
        return surface;
    }

    // ---- Queries ---------------------------------------------------------------------------

    /// <summary>True when an agent may stand at the ground point under <paramref name="point"/>.</summary>
    public bool IsWalkable(Vector3 point) => TryCellOf(point.X, point.Z, out int cell) && _walkable[cell];

    /// <summary>
    /// The nearest point an agent may stand on, within <paramref name="maxDistance"/> along the
    /// ground of <paramref name="point"/>, at ground height.
    /// </summary>
    public bool TryGetNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        if (NearestWalkable(point.X, point.Z, region: -1, maxDistance, out float x, out float z))
        {
            nearest = new Vector3(x, GroundHeight, z);
            return true;
        }

        nearest = default;
        return false;
    }

    /// <summary>True when a straight walk from <paramref name="from"/> to <paramref name="to"/> stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => LineIsClear(from.X, from.Z, to.X, to.Z);

    /// <summary>True when a walk between the two points exists (both on the surface and in one connected region).</summary>
    public bool AreConnected(Vector3 a, Vector3 b) =>
        TryCellOf(a.X, a.Z, out int ca) && TryCellOf(b.X, b.Z, out int cb) && _walkable[ca] && _walkable[cb] && _region[ca] == _region[cb];

    /// <summary>
    /// Finds a path from <paramref name="from"/> (which must stand on the surface) toward
    /// <paramref name="to"/> and writes its corners into <paramref name="path"/>, at ground height.
    /// A goal that cannot be reached (inside an obstacle, off the ground, or walled off) is
    /// replaced by the nearest point that can. False, with an empty path, when
    /// <paramref name="from"/> is not on a walkable cell. Allocates nothing once the buffers have
    /// grown to the longest path asked for.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!TryCellOf(from.X, from.Z, out int startCell) || !_walkable[startCell])
        {
            return false;
        }

        int region = _region[startCell];
        float goalX = to.X;
        float goalZ = to.Z;
        if (!TryCellOf(goalX, goalZ, out int goalCell) || !_walkable[goalCell] || _region[goalCell] != region)
        {
            // Every cell of the start's region is reachable, so the nearest of them is the answer.
            NearestWalkable(goalX, goalZ, region, float.PositiveInfinity, out goalX, out goalZ);
            TryCellOf(goalX, goalZ, out goalCell);
        }

        var start = new Vector3(from.X, GroundHeight, from.Z);
        var goal = new Vector3(goalX, GroundHeight, goalZ);
        path.Add(start);
        if (startCell == goalCell || LineIsClear(from.X, from.Z, goalX, goalZ))
        {
            path.Add(goal);
            return true;
        }

        _search ??= new NavGridSearch(this);
        var cells = _search.Search(startCell, goalCell);
        NavPathSmoother.Pull(this, cells, start, goal, path);
        return true;
    }

    // ---- Grid ------------------------------------------------------------------------------

    internal bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[(z * Width) + x];

    internal bool IsWalkableCell(int cell) => _walkable[cell];

    internal int RegionOf(int cell) => _region[cell];

    /// <summary>Per cell, the directions (<see cref="NavGridSearch"/>'s numbering, one bit each) a path may step in; none from a blocked cell.</summary>
    internal byte[] StepMasks => _steps;

    internal bool TryCellOf(float x, float z, out int cell)
    {
        float gx = (x - MinX) / CellSize;
        float gz = (z - MinZ) / CellSize;
        if (!(gx >= 0f && gz >= 0f && gx < Width && gz < Depth))
        {
            cell = -1;
            return false;
        }

        cell = ((int)gz * Width) + (int)gx;
        return true;
    }

    internal Vector3 CellCenter(int cell)
    {
        int cx = cell % Width;
        int cz = cell / Width;
        return new Vector3(MinX + ((cx + 0.5f) * CellSize), GroundHeight, MinZ + ((cz + 0.5f) * CellSize));
    }

    /// <summary>
    /// Walks the cells that the segment crosses (Amanatides-Woo) and fails on the first blocked
    /// one. Where the segment passes exactly through a cell corner both side cells must be open,
    /// so a line never slips diagonally between two blocked cells.
    /// </summary>
    internal bool LineIsClear(float ax, float az, float bx, float bz)
    {
        float gx0 = (ax - MinX) / CellSize;
        float gz0 = (az - MinZ) / CellSize;
        float gx1 = (bx - MinX) / CellSize;
        float gz1 = (bz - MinZ) / CellSize;
        int x = (int)MathF.Floor(gx0);
        int z = (int)MathF.Floor(gz0);
        int endX = (int)MathF.Floor(gx1);
        int endZ = (int)MathF.Floor(gz1);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(endX, endZ))
        {
            return false;
        }

        float dx = gx1 - gx0;
        float dz = gz1 - gz0;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - gx0) * tDeltaX : stepX < 0 ? (gx0 - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - gz0) * tDeltaZ : stepZ < 0 ? (gz0 - z) * tDeltaZ : float.PositiveInfinity;

        int remaining = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while (remaining > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                remaining -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
                remaining--;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                remaining--;
            }

            if (!IsWalkableCell(x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The nearest point of a walkable cell (of <paramref name="region"/>, or of any region when
    /// it is -1) to the ground point (x, z), searched ring by ring around it.
    /// </summary>
    internal bool NearestWalkable(float x, float z, int region, float maxDistance, out float nearestX, out float nearestZ)
    {
        nearestX = x;
        nearestZ = z;
        int cx = Math.Clamp((int)MathF.Floor((x - MinX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - MinZ) / CellSize), 0, Depth - 1);
        float best = float.PositiveInfinity;
        float limit = maxDistance * maxDistance;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring lies at least (ring - 1) cells away from the point.
            float ringFloor = MathF.Max(ring - 1, 0) * CellSize;
            ringFloor *= ringFloor;
            if (ringFloor > best || ringFloor > limit)
            {
                break;
            }

            for (int iz = cz - ring; iz <= cz + ring; iz++)
            {
                if ((uint)iz >= (uint)Depth)
                {
                    continue;
                }

                bool edgeRow = iz == cz - ring || iz == cz + ring;
                int stride = edgeRow ? 1 : Math.Max(2 * ring, 1);
                for (int ix = cx - ring; ix <= cx + ring; ix += stride)
                {
                    if ((uint)ix >= (uint)Width)
                    {
                        continue;
                    }

                    int cell = (iz * Width) + ix;
                    if (!_walkable[cell] || (region >= 0 && _region[cell] != region))
                    {
                        continue;
                    }

                    // The closest point of the cell, pulled a hair inside so it maps back to this cell.
                    float inset = CellSize * 0.001f;
                    float px = Math.Clamp(x, MinX + (ix * CellSize) + inset, MinX + ((ix + 1) * CellSize) - inset);
                    float pz = Math.Clamp(z, MinZ + (iz * CellSize) + inset, MinZ + ((iz + 1) * CellSize) - inset);
                    float d = ((px - x) * (px - x)) + ((pz - z) * (pz - z));
                    if (d < best && d <= limit)
                    {
                        best = d;
                        nearestX = px;
                        nearestZ = pz;
                    }
                }
            }
        }

        return best < float.PositiveInfinity;
    }

    // ---- Building --------------------------------------------------------------------------

    private void MarkGround(float maxX, float maxZ)
    {
        float r = AgentRadius;
        for (int cz = 0; cz < Depth; cz++)
        {
            float z = MinZ + ((cz + 0.5f) * CellSize);
            for (int cx = 0; cx < Width; cx++)
            {
                float x = MinX + ((cx + 0.5f) * CellSize);
                _walkable[(cz * Width) + cx] = x - MinX >= r && maxX - x >= r && z - MinZ >= r && maxZ - z >= r;
            }
        }
    }

    private void Block(in NavObstacle obstacle)
    {
        Vector2 half = obstacle.BoundingHalfExtents(AgentRadius);
        int x0 = Math.Max(0, (int)MathF.Floor((obstacle.Center.X - half.X - MinX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((obstacle.Center.X + half.X - MinX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((obstacle.Center.Z - half.Y - MinZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((obstacle.Center.Z + half.Y - MinZ) / CellSize));
        for (int cz = z0; cz <= z1; cz++)
        {
            float z = MinZ + ((cz + 0.5f) * CellSize);
            for (int cx = x0; cx <= x1; cx++)
            {
                float x = MinX + ((cx + 0.5f) * CellSize);
                if (obstacle.Covers(x, z, AgentRadius))
                {
                    _walkable[(cz * Width) + cx] = false;
                }
            }
        }
    }

    private void MarkSteps()
    {
        for (int cz = 0; cz < Depth; cz++)
        {
            for (int cx = 0; cx < Width; cx++)
            {
                int cell = (cz * Width) + cx;
                _steps[cell] = _walkable[cell] ? NavGridSearch.StepMask(this, cx, cz) : (byte)0;
            }
        }
    }

    /// <summary>Numbers the connected groups of walkable cells (8-connected, no corner cutting, as paths move).</summary>
    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        int next = 0;
        int walkable = 0;
        for (int seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0)
            {
                continue;
            }

            _region[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int cell = stack.Pop();
                walkable++;
                int cx = cell % Width;
                int cz = cell / Width;
                for (int dir = 0; dir < NavGridSearch.DirectionCount; dir++)
                {
                    if (!NavGridSearch.CanStep(this, cx, cz, dir, out int neighbour) || _region[neighbour] >= 0)
                    {
                        continue;
                    }

                    _region[neighbour] = next;
                    stack.Push(neighbour);
                }
            }

            next++;
        }

        WalkableCellCount = walkable;
    }
}
