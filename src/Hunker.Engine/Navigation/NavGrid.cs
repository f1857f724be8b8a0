using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// The walkable surface of a level as a fine grid of square cells in the XZ plane. A cell is walkable when its
/// centre lies on a floor and outside every obstacle inflated by the agent radius, so an agent's centre may stand
/// anywhere on a walkable cell. Each walkable cell knows its floor height. Cells are grouped into connected
/// regions, so queries between places that cannot reach each other answer at once.
/// Built by <see cref="NavGridBuilder.Build"/>; immutable afterwards, so one grid serves every agent.
/// </summary>
public sealed class NavGrid
{
    private const double CornerEpsilon = 1e-5;

    // Moves from a cell to its neighbours, one bit each; +Z is north.
    internal const byte East = 1;
    internal const byte West = 2;
    internal const byte North = 4;
    internal const byte South = 8;
    internal const byte NorthEast = 16;
    internal const byte NorthWest = 32;
    internal const byte SouthEast = 64;
    internal const byte SouthWest = 128;

    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly byte[] _moves;
    private readonly int[] _region;
    private readonly float _maxStep;
    private NavLandmarks? _landmarks;
    private NavScanLines? _rowLines;
    private NavScanLines? _columnLines;

    internal NavGrid(NavBuildSettings settings, float minX, float minZ, int columns, int rows, bool[] walkable, float[] height)
    {
        Settings = settings;
        MinX = minX;
        MinZ = minZ;
        CellSize = settings.CellSize;
        Columns = columns;
        Rows = rows;
        _walkable = walkable;
        _height = height;
        _maxStep = settings.MaxStepHeight;
        _moves = new byte[walkable.Length];
        _region = new int[walkable.Length];
        FindMoves();
        LabelRegions();
        if (CellCount >= LargeCellCount)
        {
            PrepareJumpSearch();
        }
    }

    /// <summary>The settings the grid was built with.</summary>
    public NavBuildSettings Settings { get; }

    /// <summary>World X of the grid's low edge (the left edge of column 0).</summary>
    public float MinX { get; }

    /// <summary>World Z of the grid's low edge (the near edge of row 0).</summary>
    public float MinZ { get; }

    /// <summary>Edge length of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>Number of cells along X.</summary>
    public int Columns { get; }

    /// <summary>Number of cells along Z.</summary>
    public int Rows { get; }

    /// <summary>Total number of cells, walkable or not.</summary>
    public int CellCount => _walkable.Length;

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>Number of connected walkable regions (islands an agent cannot leave).</summary>
    public int RegionCount { get; private set; }

    /// <summary>Whether the cell lies inside the grid.</summary>
    public bool Contains(NavCell cell) => (uint)cell.X < (uint)Columns && (uint)cell.Z < (uint)Rows;

    /// <summary>The cell under a world position (its Y is ignored). The cell may lie outside the grid.</summary>
    public NavCell WorldToCell(Vector3 position) =>
        new(FloorToInt((position.X - MinX) / CellSize), FloorToInt((position.Z - MinZ) / CellSize));

    /// <summary>Centre of a cell in world space, at the cell's floor height (zero for cells that are not walkable).</summary>
    public Vector3 CellCenter(NavCell cell) =>
        new(MinX + ((cell.X + 0.5f) * CellSize), FloorHeight(cell), MinZ + ((cell.Z + 0.5f) * CellSize));

    /// <summary>Whether the cell is inside the grid and walkable.</summary>
    public bool IsWalkable(NavCell cell) => Contains(cell) && _walkable[IndexOf(cell.X, cell.Z)];

    /// <summary>Whether the cell under a world position is walkable.</summary>
    public bool IsWalkable(Vector3 position) => IsWalkable(WorldToCell(position));

    /// <summary>Floor height of a walkable cell; zero for cells that are outside the grid or not walkable.</summary>
    public float FloorHeight(NavCell cell) => IsWalkable(cell) ? _height[IndexOf(cell.X, cell.Z)] : 0f;

    /// <summary>Connected region of a walkable cell (1 to <see cref="RegionCount"/>); zero for cells that are not walkable.</summary>
    public int GetRegion(NavCell cell) => IsWalkable(cell) ? _region[IndexOf(cell.X, cell.Z)] : 0;

    /// <summary>
    /// Finds the nearest point of the walkable surface to <paramref name="position"/>, measuring distance in the XZ
    /// plane: the position itself, lifted onto the floor, when its cell is walkable; otherwise the centre of the
    /// nearest walkable cell whose centre lies within <paramref name="maxDistance"/>. Allocates nothing.
    /// </summary>
    /// <returns>False, with <paramref name="onSurface"/> equal to <paramref name="position"/>, when no walkable cell is near enough.</returns>
    public bool SampleNearest(Vector3 position, float maxDistance, out Vector3 onSurface)
    {
        if (!TryNearestCell(position, maxDistance, out var index, out var exact))
        {
            onSurface = position;
            return false;
        }

        onSurface = exact ? new Vector3(position.X, _height[index], position.Z) : CenterOf(index);
        return true;
    }

    /// <summary>
    /// Whether an agent can walk straight from <paramref name="from"/> to <paramref name="to"/>: every cell the
    /// segment touches in the XZ plane is walkable and each step between them is within the step height. A segment
    /// that passes exactly through a cell corner needs both cells beside the corner, so it cannot cut a blocked corner.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => Trace(from, to, out _);

    /// <summary>
    /// Walks the segment from <paramref name="from"/> to <paramref name="to"/> over the grid and reports where it
    /// first leaves the walkable surface, by the rules of <see cref="HasLineOfSight"/>.
    /// </summary>
    /// <returns>True when the segment is blocked; <paramref name="hitPosition"/> is then the point where it enters the
    /// first cell it cannot enter (<paramref name="from"/> when it starts off the surface). False when clear, with
    /// <paramref name="hitPosition"/> equal to <paramref name="to"/>.</returns>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPosition)
    {
        if (Trace(from, to, out var t))
        {
            hitPosition = to;
            return false;
        }

        hitPosition = Vector3.Lerp(from, to, (float)t);
        return true;
    }

    internal int IndexOf(int x, int z) => (z * Columns) + x;

    internal int RegionOfIndex(int index) => _region[index];

    internal Vector3 CenterOf(int index)
    {
        var z = index / Columns;
        var x = index - (z * Columns);
        return new Vector3(MinX + ((x + 0.5f) * CellSize), _height[index], MinZ + ((z + 0.5f) * CellSize));
    }

    internal float HeightOfIndex(int index) => _height[index];

    /// <summary>
    /// The moves an agent may make from a cell, as bits (<see cref="East"/> and so on). A step to a neighbour that
    /// shares an edge needs it walkable and within the step height; a diagonal step needs both cells beside it to be
    /// reachable on either side, so it never squeezes past a blocked corner or over a ledge.
    /// </summary>
    internal byte MovesOf(int index) => _moves[index];

    /// <summary>
    /// From how many cells on a grid is searched over jump points (see <see cref="NavPathfinder"/>); such a grid
    /// makes the tables for it when it is built, a smaller one only if a search asks for them.
    /// </summary>
    internal const int LargeCellCount = 1 << 18;

    /// <summary>Distances from a few landmark cells, for the pathfinder's lower bound on a route's cost.</summary>
    internal NavLandmarks Landmarks => _landmarks ?? PrepareJumpSearch().Landmarks;

    /// <summary>The moves packed along the rows, for the pathfinder's east and west runs.</summary>
    internal NavScanLines RowLines => _rowLines ?? PrepareJumpSearch().RowLines;

    /// <summary>The moves packed along the columns, for the pathfinder's north and south runs.</summary>
    internal NavScanLines ColumnLines => _columnLines ?? PrepareJumpSearch().ColumnLines;

    /// <summary>Makes the landmarks and packed lines of the jump search, once.</summary>
    internal NavGrid PrepareJumpSearch()
    {
        _landmarks ??= NavLandmarks.Compute(this, _region);
        _rowLines ??= NavScanLines.Rows(this);
        _columnLines ??= NavScanLines.Columns(this);
        return this;
    }

    /// <summary>The walkable cell nearest to a position (see <see cref="SampleNearest"/>); <paramref name="exact"/> tells that the position's own cell is walkable.</summary>
    internal bool TryNearestCell(Vector3 position, float maxDistance, out int index, out bool exact)
    {
        index = -1;
        exact = false;
        if (CellCount == 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Z) || !(maxDistance >= 0f))
        {
            return false;
        }

        var cell = WorldToCell(position);
        if (IsWalkable(cell))
        {
            index = IndexOf(cell.X, cell.Z);
            exact = true;
            return true;
        }

        // Rings of cells at growing Chebyshev distance. A cell of ring k has its centre at least (k - 0.5) cells from
        // any point of the centre cell, which bounds both the search radius and the point where nothing nearer is left.
        var cx = (long)cell.X;
        var cz = (long)cell.Z;
        var firstRing = Math.Max(Math.Max(0L, Math.Max(-cx, cx - (Columns - 1))), Math.Max(-cz, cz - (Rows - 1)));
        var lastRing = Math.Max(Math.Max(cx, Columns - 1 - cx), Math.Max(cz, Rows - 1 - cz));
        var bestDistanceSq = (double)maxDistance * maxDistance;
        var px = (double)position.X;
        var pz = (double)position.Z;
        var size = (double)CellSize;

        for (var k = Math.Max(firstRing, 1L); k <= lastRing; k++)
        {
            var ringDistance = (k - 0.5) * size;
            if (ringDistance > maxDistance || (index >= 0 && ringDistance * ringDistance > bestDistanceSq))
            {
                break;
            }

            var x0 = Math.Max(cx - k, 0L);
            var x1 = Math.Min(cx + k, Columns - 1L);
            var z0 = Math.Max(cz - k + 1, 0L);
            var z1 = Math.Min(cz + k - 1, Rows - 1L);
            for (var side = -1; side <= 1; side += 2)
            {
                var z = cz + (side * k);
                if (z >= 0 && z < Rows)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        Consider((int)x, (int)z, px, pz, ref index, ref bestDistanceSq);
                    }
                }

                var xs = cx + (side * k);
                if (xs >= 0 && xs < Columns)
                {
                    for (var z2 = z0; z2 <= z1; z2++)
                    {
                        Consider((int)xs, (int)z2, px, pz, ref index, ref bestDistanceSq);
                    }
                }
            }
        }

        return index >= 0;
    }

    /// <summary>Supercover walk of the segment over the cells; false with the entry parameter of the first cell that stops it.</summary>
    private bool Trace(Vector3 from, Vector3 to, out double blockedAt)
    {
        blockedAt = 0;
        if (CellCount == 0)
        {
            return false;
        }

        var size = (double)CellSize;
        var gx0 = (from.X - (double)MinX) / size;
        var gz0 = (from.Z - (double)MinZ) / size;
        var gx1 = (to.X - (double)MinX) / size;
        var gz1 = (to.Z - (double)MinZ) / size;
        if (!double.IsFinite(gx0) || !double.IsFinite(gz0) || !double.IsFinite(gx1) || !double.IsFinite(gz1))
        {
            return false;
        }

        var ix = (int)Math.Clamp(Math.Floor(gx0), -1.0, Columns);
        var iz = (int)Math.Clamp(Math.Floor(gz0), -1.0, Rows);
        var ex = (int)Math.Clamp(Math.Floor(gx1), -1.0, Columns);
        var ez = (int)Math.Clamp(Math.Floor(gz1), -1.0, Rows);
        if (!IsWalkable(new NavCell(ix, iz)))
        {
            return false;
        }

        var dx = gx1 - gx0;
        var dz = gz1 - gz0;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = stepX != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        var nextX = stepX > 0 ? (ix + 1 - gx0) * deltaX : stepX < 0 ? (gx0 - ix) * deltaX : double.PositiveInfinity;
        var nextZ = stepZ > 0 ? (iz + 1 - gz0) * deltaZ : stepZ < 0 ? (gz0 - iz) * deltaZ : double.PositiveInfinity;

        var span = Math.Max(Math.Abs(dx), Math.Abs(dz));
        var current = IndexOf(ix, iz);
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            var t = Math.Min(nextX, nextZ);
            if (t > 1.0)
            {
                break;
            }

            blockedAt = t;

            // Within a hair of a corner (in cells, so float positions of cell centres still count) the segment is
            // taken to pass through it.
            if (Math.Abs(nextX - nextZ) * span <= CornerEpsilon)
            {
                // Through a corner: the diagonal move must be allowed, which needs both cells beside the corner.
                var diagonal = stepZ > 0 ? (stepX > 0 ? NorthEast : NorthWest) : (stepX > 0 ? SouthEast : SouthWest);
                if ((_moves[current] & diagonal) == 0)
                {
                    return false;
                }

                ix += stepX;
                iz += stepZ;
                current += (stepZ * Columns) + stepX;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                if ((_moves[current] & (stepX > 0 ? East : West)) == 0)
                {
                    return false;
                }

                ix += stepX;
                current += stepX;
                nextX += deltaX;
            }
            else
            {
                if ((_moves[current] & (stepZ > 0 ? North : South)) == 0)
                {
                    return false;
                }

                iz += stepZ;
                current += stepZ * Columns;
                nextZ += deltaZ;
            }
        }

        return true;
    }

    private void Consider(int x, int z, double px, double pz, ref int best, ref double bestDistanceSq)
    {
        var index = IndexOf(x, z);
        if (!_walkable[index])
        {
            return;
        }

        var ddx = MinX + ((x + 0.5) * CellSize) - px;
        var ddz = MinZ + ((z + 0.5) * CellSize) - pz;
        var d = (ddx * ddx) + (ddz * ddz);
        if (d < bestDistanceSq || (best < 0 && d <= bestDistanceSq))
        {
            best = index;
            bestDistanceSq = d;
        }
    }

    /// <summary>Labels 4-connected walkable regions; with diagonal moves allowed only past two open sides, this is exactly the pathfinder's reachability.</summary>
    private void LabelRegions()
    {
        var count = _walkable.Length;
        if (count == 0)
        {
            return;
        }

        var queue = new int[count];
        var region = 0;
        var walkableCells = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (!_walkable[seed] || _region[seed] != 0)
            {
                continue;
            }

            region++;
            _region[seed] = region;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            while (head < tail)
            {
                var cell = queue[head++];
                walkableCells++;
                var moves = _moves[cell];
                if ((moves & West) != 0)
                {
                    Visit(cell - 1, region, queue, ref tail);
                }

                if ((moves & East) != 0)
                {
                    Visit(cell + 1, region, queue, ref tail);
                }

                if ((moves & South) != 0)
                {
                    Visit(cell - Columns, region, queue, ref tail);
                }

                if ((moves & North) != 0)
                {
                    Visit(cell + Columns, region, queue, ref tail);
                }
            }
        }

        RegionCount = region;
        WalkableCellCount = walkableCells;
    }

    private void Visit(int to, int region, int[] queue, ref int tail)
    {
        if (_region[to] == 0)
        {
            _region[to] = region;
            queue[tail++] = to;
        }
    }

    private void FindMoves()
    {
        for (var z = 0; z < Rows; z++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var cell = IndexOf(x, z);
                if (!_walkable[cell])
                {
                    continue;
                }

                byte moves = 0;
                if (x < Columns - 1 && CanStep(cell, cell + 1))
                {
                    moves |= East;
                }

                if (x > 0 && CanStep(cell, cell - 1))
                {
                    moves |= West;
                }

                if (z < Rows - 1 && CanStep(cell, cell + Columns))
                {
                    moves |= North;
                }

                if (z > 0 && CanStep(cell, cell - Columns))
                {
                    moves |= South;
                }

                _moves[cell] = moves;
            }
        }

        // A diagonal step is allowed when both two-step ways round it are.
        for (var cell = 0; cell < _moves.Length; cell++)
        {
            var moves = _moves[cell];
            if (Has(moves, East | North) && Has(_moves[cell + 1], North) && Has(_moves[cell + Columns], East))
            {
                moves |= NorthEast;
            }

            if (Has(moves, West | North) && Has(_moves[cell - 1], North) && Has(_moves[cell + Columns], West))
            {
                moves |= NorthWest;
            }

            if (Has(moves, East | South) && Has(_moves[cell + 1], South) && Has(_moves[cell - Columns], East))
            {
                moves |= SouthEast;
            }

            if (Has(moves, West | South) && Has(_moves[cell - 1], South) && Has(_moves[cell - Columns], West))
            {
                moves |= SouthWest;
            }

            _moves[cell] = moves;
        }
    }

    private bool CanStep(int from, int to) => _walkable[to] && MathF.Abs(_height[from] - _height[to]) <= _maxStep;

    private static bool Has(byte moves, int bits) => (moves & bits) == bits;

    private static int FloorToInt(float value) => (int)MathF.Floor(Math.Clamp(value, -1e9f, 1e9f));
}
