using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Finds smoothed shortest paths on a <see cref="NavGrid"/>: a shortest route over the 8-connected cells (octile
/// distance, no diagonal step past a blocked corner or ledge), then string pulling, which keeps only the corners where
/// the route must bend round an obstacle. The search buffers are sized to the largest grid seen and reused, so once
/// warmed up a call allocates nothing. One instance serves any number of agents, one call at a time (it is not
/// thread-safe).
/// </summary>
/// <remarks>
/// <para>
/// Small grids are searched cell by cell: A* over a bucket queue, the octile distance as the estimate. Large ones
/// (<see cref="JumpSearchCells"/>) are searched over jump points, led by landmarks, which keeps a search's cost near
/// its route's length on a wide field of obstacles, where the cell-by-cell search grows with its square.
/// </para>
/// <para>
/// Every step costs the same on this grid, so a route has many shortest orderings of the same steps; the jump search
/// keeps one of them, the one that takes diagonal steps as early as it can, and runs along straight and diagonal
/// lines without opening the cells it passes. It stops only where a neighbour can be reached shortest by turning
/// there: beside the end of an obstacle or ledge, which the cell behind could not step past diagonally. The straight
/// runs read the grid's moves packed 64 cells to a word (<see cref="NavScanLines"/>). The route found is as short as
/// the cell-by-cell search's, though where several are equally short it may be another.
/// </para>
/// <para>
/// The jump search's estimate of the cost still to go is the larger of the octile distance and the grid's landmark
/// bound (see <see cref="NavLandmarks"/>), neither ever more than the true cost. The octile distance alone does not
/// see the way round a row of obstacles, so on a field of them the search would widen with the square of the
/// route's length; with the landmarks it keeps to a band round the route. The landmark bound is rounded and so not
/// quite consistent: a closed cell found shorter is opened again.
/// </para>
/// <para>
/// Costs are whole numbers, 70 for a straight step and 99 for a diagonal one (99/70 is within 0.01% of the square
/// root of two). The jump search's open set is a binary heap (a jump can be long, so the estimates open at once are
/// not all within a few steps of each other, as the bucket queue needs); among equal estimates the cell with the
/// higher cost so far comes first, which keeps the search running at the goal.
/// </para>
/// </remarks>
public sealed class NavPathfinder
{
    private const int StraightCost = 70;
    private const int DiagonalCost = 99;
    private const int None = -1;
    private const int MaxPasses = 4;
    private const int MaxLandmarks = 4;
    private const int BucketMask = 255; // a ring of 256 buckets covers the 2 * 99 + 1 estimates that can be open at once

    private List<Vector3> _polyline = new(64);
    private List<Vector3> _pulled = new(64);
    private float _snapDistance = 1f;
    private Node[] _nodes = [];
    private int[] _cells = [];
    private readonly ushort[]?[] _landmarkDistances = new ushort[]?[MaxLandmarks];
    private readonly int[] _landmarkQuanta = new int[MaxLandmarks];
    private readonly int[] _landmarkEnd = new int[MaxLandmarks];
    private int _landmarkCount;
    private readonly int[] _buckets = new int[BucketMask + 1];
    private int _openCount;
    private int[] _heap = [];
    private int _heapCount;
    private int _endCell;
    private int _endX;
    private int _endZ;
    private int _generation;

    /// <summary>Grids of this many cells or more are searched over jump points, smaller ones cell by cell (about 260,000 cells: a floor of 50 by 50 units).</summary>
    internal int JumpSearchCells { get; set; } = NavGrid.LargeCellCount;

    /// <summary>
    /// How far (in the XZ plane) a start or end off the walkable surface may be moved to the nearest walkable cell.
    /// Farther than this, there is no path. Defaults to 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to a negative or non-finite value.</exception>
    public float SnapDistance
    {
        get => _snapDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The snap distance must be a finite number of zero or more.");
            }

            _snapDistance = value;
        }
    }

    /// <summary>
    /// Fills <paramref name="result"/> with a path from <paramref name="start"/> to <paramref name="end"/>. Both are
    /// first put on the surface: kept where they are (at floor height) when on a walkable cell, otherwise moved to the
    /// nearest walkable cell centre within <see cref="SnapDistance"/>. The first corner is the start so placed and the
    /// last corner the end so placed; consecutive corners are in line of sight on the grid.
    /// </summary>
    /// <returns>False, leaving <paramref name="result"/> empty, when either point is too far from the surface or the
    /// end cannot be reached from the start.</returns>
    public bool FindPath(NavGrid grid, Vector3 start, Vector3 end, NavPath result)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();

        if (!grid.TryNearestCell(start, _snapDistance, out var startCell, out var startExact)
            || !grid.TryNearestCell(end, _snapDistance, out var endCell, out var endExact)
            || grid.RegionOfIndex(startCell) != grid.RegionOfIndex(endCell))
        {
            return false;
        }

        var startPoint = startExact ? new Vector3(start.X, grid.HeightOfIndex(startCell), start.Z) : grid.CenterOf(startCell);
        var endPoint = endExact ? new Vector3(end.X, grid.HeightOfIndex(endCell), end.Z) : grid.CenterOf(endCell);
        if (startCell == endCell)
        {
            result.Add(startPoint);
            result.Add(endPoint);
            return true;
        }

        EnsureCapacity(grid.CellCount);
        if (!Search(grid, startCell, endCell))
        {
            return false;
        }

        var count = TraceBack(startCell, endCell, grid.Columns);
        Smooth(grid, startPoint, endPoint, count, result);
        return true;
    }

    /// <summary>
    /// The grid route between two cells before any smoothing, start first, into <paramref name="cells"/>; false,
    /// leaving it empty, when the end cannot be reached.
    /// </summary>
    internal bool FindRoute(NavGrid grid, int startCell, int endCell, List<int> cells)
    {
        cells.Clear();
        EnsureCapacity(grid.CellCount);
        if (!Search(grid, startCell, endCell))
        {
            return false;
        }

        var count = TraceBack(startCell, endCell, grid.Columns);
        for (var i = 0; i < count; i++)
        {
            cells.Add(_cells[i]);
        }

        return true;
    }

    /// <summary>Makes room for searches on a surface of <paramref name="cells"/> cells, so that none allocates.</summary>
    internal void EnsureCapacity(int cells)
    {
        if (_nodes.Length >= cells)
        {
            return;
        }

        _nodes = new Node[cells];
        _cells = new int[cells];
        _heap = new int[cells];
        _generation = 0;
    }

    private bool Search(NavGrid grid, int startCell, int endCell) =>
        grid.CellCount < JumpSearchCells ? SearchCells(grid, startCell, endCell) : SearchJumps(grid.PrepareJumpSearch(), startCell, endCell);

    private bool SearchJumps(NavGrid grid, int startCell, int endCell)
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_nodes);
            _generation = 0;
        }

        var generation = ++_generation;
        var columns = grid.Columns;
        _endCell = endCell;
        _endZ = endCell / columns;
        _endX = endCell - (_endZ * columns);
        _heapCount = 0;
        var landmarks = grid.Landmarks;
        _landmarkCount = Math.Min(landmarks.Count, MaxLandmarks);
        for (var l = 0; l < _landmarkCount; l++)
        {
            _landmarkDistances[l] = landmarks.DistancesFrom(l);
            _landmarkQuanta[l] = landmarks.QuantumOf(l);
            _landmarkEnd[l] = _landmarkDistances[l]![endCell];
        }

        ref var first = ref _nodes[startCell];
        first.Visit = generation;
        first.G = 0;
        first.CameFrom = startCell;
        Open(startCell, Heuristic(startCell, columns));

        while (_heapCount > 0)
        {
            var current = Pop();
            ref var node = ref _nodes[current];
            node.Closed = generation;
            if (current == endCell)
            {
                return true;
            }

            var moves = grid.MovesOf(current);
            var directions = current == startCell ? moves : (byte)(moves & Successors(grid, current, node.CameFrom));
            var g = node.G;
            for (var bits = (uint)directions; bits != 0; bits &= bits - 1)
            {
                var direction = (byte)(bits & (0u - bits));
                var found = Jump(grid, current, direction);
                if (found != None)
                {
                    Relax(current, found, g + Cost(current, found, columns), generation, columns);
                }
            }
        }

        return false;
    }

    /// <summary>
    /// A* cell by cell over a bucket queue, for small grids: routes there are found quickly either way, and keeping
    /// this search keeps the routes enemies run on the shipped levels (and so their play, and replays of it) as
    /// they were tuned; among routes of the same length each search picks its own.
    /// </summary>
    private bool SearchCells(NavGrid grid, int startCell, int endCell)
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_nodes);
            _generation = 0;
        }

        var generation = ++_generation;
        var columns = grid.Columns;
        var endZ = endCell / columns;
        var endX = endCell - (endZ * columns);
        Array.Fill(_buckets, None);
        _openCount = 0;

        ref var first = ref _nodes[startCell];
        first.Visit = generation;
        first.G = 0;
        first.CameFrom = startCell;
        var startZ = startCell / columns;
        var lowest = Octile(startCell - (startZ * columns), startZ, endX, endZ);
        OpenInBucket(startCell, lowest);

        while (_openCount > 0)
        {
            while (_buckets[lowest & BucketMask] == None)
            {
                lowest++;
            }

            var current = _buckets[lowest & BucketMask];
            UnlinkFromBucket(current);
            ref var node = ref _nodes[current];
            node.Closed = generation;
            if (current == endCell)
            {
                return true;
            }

            // Moves that leave the grid or enter a blocked cell are never set, so no bounds checks are needed.
            var moves = grid.MovesOf(current);
            var g = node.G;
            var z = current / columns;
            var x = current - (z * columns);
            if ((moves & NavGrid.East) != 0)
            {
                RelaxCell(current, current + 1, g + StraightCost, Octile(x + 1, z, endX, endZ), generation);
            }

            if ((moves & NavGrid.West) != 0)
            {
                RelaxCell(current, current - 1, g + StraightCost, Octile(x - 1, z, endX, endZ), generation);
            }

            if ((moves & NavGrid.North) != 0)
            {
                RelaxCell(current, current + columns, g + StraightCost, Octile(x, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.South) != 0)
            {
                RelaxCell(current, current - columns, g + StraightCost, Octile(x, z - 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.NorthEast) != 0)
            {
                RelaxCell(current, current + columns + 1, g + DiagonalCost, Octile(x + 1, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.NorthWest) != 0)
            {
                RelaxCell(current, current + columns - 1, g + DiagonalCost, Octile(x - 1, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.SouthEast) != 0)
            {
                RelaxCell(current, current - columns + 1, g + DiagonalCost, Octile(x + 1, z - 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.SouthWest) != 0)
            {
                RelaxCell(current, current - columns - 1, g + DiagonalCost, Octile(x - 1, z - 1, endX, endZ), generation);
            }
        }

        return false;
    }

    private void RelaxCell(int from, int to, int g, int h, int generation)
    {
        ref var node = ref _nodes[to];
        if (node.Visit == generation)
        {
            // The octile heuristic is consistent, so a closed cell already has its best cost.
            if (node.Closed == generation || g >= node.G)
            {
                return;
            }

            UnlinkFromBucket(to);
        }

        node.Visit = generation;
        node.G = g;
        node.CameFrom = from;
        OpenInBucket(to, g + h);
    }

    private static int Octile(int x, int z, int endX, int endZ)
    {
        var dx = Math.Abs(x - endX);
        var dz = Math.Abs(z - endZ);
        return dx > dz
            ? (StraightCost * dx) + ((DiagonalCost - StraightCost) * dz)
            : (StraightCost * dz) + ((DiagonalCost - StraightCost) * dx);
    }

    private void OpenInBucket(int cell, int estimate)
    {
        ref var node = ref _nodes[cell];
        var bucket = estimate & BucketMask;
        var head = _buckets[bucket];
        node.Estimate = estimate;
        node.Previous = None;
        node.Next = head;
        if (head != None)
        {
            _nodes[head].Previous = cell;
        }

        _buckets[bucket] = cell;
        _openCount++;
    }

    private void UnlinkFromBucket(int cell)
    {
        ref var node = ref _nodes[cell];
        if (node.Previous != None)
        {
            _nodes[node.Previous].Next = node.Next;
        }
        else
        {
            _buckets[node.Estimate & BucketMask] = node.Next;
        }

        if (node.Next != None)
        {
            _nodes[node.Next].Previous = node.Previous;
        }

        _openCount--;
    }

    /// <summary>
    /// The directions worth following from a jump point, given the one it was reached from. After a diagonal step
    /// only that diagonal and its two straight parts: any other neighbour is at least as near the previous cell some
    /// other way. After a straight step only straight on, plus the side turns (square and diagonal) on a side where
    /// the previous cell could not step diagonally past this one, which are the only ways round what blocks it.
    /// </summary>
    private static int Successors(NavGrid grid, int cell, int parent)
    {
        var columns = grid.Columns;
        var dz = Math.Sign((cell / columns) - (parent / columns));
        var dx = Math.Sign((cell - ((cell / columns) * columns)) - (parent - ((parent / columns) * columns)));
        var dirX = dx > 0 ? NavGrid.East : NavGrid.West;
        var dirZ = dz > 0 ? NavGrid.North : NavGrid.South;
        if (dx != 0 && dz != 0)
        {
            return dirX | dirZ | Diagonal(dx, dz);
        }

        var previous = grid.MovesOf(cell - Step(dx, dz, columns));
        if (dz == 0)
        {
            int result = dirX;
            if ((previous & Diagonal(dx, 1)) == 0)
            {
                result |= NavGrid.North | Diagonal(dx, 1);
            }

            if ((previous & Diagonal(dx, -1)) == 0)
            {
                result |= NavGrid.South | Diagonal(dx, -1);
            }

            return result;
        }

        int vertical = dirZ;
        if ((previous & Diagonal(1, dz)) == 0)
        {
            vertical |= NavGrid.East | Diagonal(1, dz);
        }

        if ((previous & Diagonal(-1, dz)) == 0)
        {
            vertical |= NavGrid.West | Diagonal(-1, dz);
        }

        return vertical;
    }

    /// <summary>
    /// Follows one direction from a cell to the next jump point: the end, or a cell with a neighbour that only a turn
    /// there reaches by a shortest way (see <see cref="Successors"/>); a diagonal run also stops where either of its
    /// straight parts finds one. <see cref="None"/> when the run meets an obstacle or the grid's edge first.
    /// </summary>
    private int Jump(NavGrid grid, int cell, byte direction)
    {
        var columns = grid.Columns;
        var (dx, dz) = Offset(direction);
        if (dx == 0 || dz == 0)
        {
            return JumpStraight(grid, cell, dx, dz, columns);
        }

        var step = Step(dx, dz, columns);
        while ((grid.MovesOf(cell) & direction) != 0)
        {
            cell += step;
            if (cell == _endCell
                || JumpStraight(grid, cell, dx, 0, columns) != None
                || JumpStraight(grid, cell, 0, dz, columns) != None)
            {
                return cell;
            }
        }

        return None;
    }

    // A straight run, looked up in the grid's packed lines: it stops on the end, or where the cell behind could
    // not have stepped diagonally onto a side this cell can turn to.
    private int JumpStraight(NavGrid grid, int cell, int dx, int dz, int columns)
    {
        var z = cell / columns;
        var x = cell - (z * columns);
        if (dz == 0)
        {
            var goal = z == _endZ ? _endX : -1;
            var stop = dx > 0 ? grid.RowLines.RunForward(z, x, goal) : grid.RowLines.RunBackward(z, x, goal);
            return stop < 0 ? None : (z * columns) + stop;
        }

        var goalZ = x == _endX ? _endZ : -1;
        var stopZ = dz > 0 ? grid.ColumnLines.RunForward(x, z, goalZ) : grid.ColumnLines.RunBackward(x, z, goalZ);
        return stopZ < 0 ? None : (stopZ * columns) + x;
    }

    private static (int Dx, int Dz) Offset(byte direction) => direction switch
    {
        NavGrid.East => (1, 0),
        NavGrid.West => (-1, 0),
        NavGrid.North => (0, 1),
        NavGrid.South => (0, -1),
        NavGrid.NorthEast => (1, 1),
        NavGrid.NorthWest => (-1, 1),
        NavGrid.SouthEast => (1, -1),
        _ => (-1, -1),
    };

    private static byte Diagonal(int dx, int dz) =>
        dz > 0 ? (dx > 0 ? NavGrid.NorthEast : NavGrid.NorthWest) : (dx > 0 ? NavGrid.SouthEast : NavGrid.SouthWest);

    private static int Step(int dx, int dz, int columns) => dx + (dz * columns);

    /// <summary>The cost of a straight or diagonal run between two cells on one line.</summary>
    private static int Cost(int from, int to, int columns)
    {
        var fromZ = from / columns;
        var toZ = to / columns;
        var dx = Math.Abs(to - (toZ * columns) - (from - (fromZ * columns)));
        var dz = Math.Abs(toZ - fromZ);
        return dx == 0 ? StraightCost * dz : dz == 0 ? StraightCost * dx : DiagonalCost * dx;
    }

    private void Relax(int from, int to, int g, int generation, int columns)
    {
        ref var node = ref _nodes[to];
        if (node.Visit == generation)
        {
            if (g >= node.G)
            {
                return;
            }

            node.G = g;
            node.CameFrom = from;
            if (node.Closed != generation)
            {
                node.Estimate = g + Heuristic(to, columns);
                SiftUp(node.HeapIndex);
                return;
            }

            // The landmarks' bound is rounded, so now and then a closed cell is found a little shorter: it is
            // opened again, which keeps the route shortest.
            node.Closed = 0;
            Open(to, g + Heuristic(to, columns));
            return;
        }

        node.Visit = generation;
        node.G = g;
        node.CameFrom = from;
        Open(to, g + Heuristic(to, columns));
    }

    // The larger of two lower bounds on the cost to the end: the octile distance, blind to obstacles, and the
    // landmarks' bound, which sees the detours round them.
    private int Heuristic(int cell, int columns)
    {
        var z = cell / columns;
        var dx = Math.Abs(cell - (z * columns) - _endX);
        var dz = Math.Abs(z - _endZ);
        var octile = dx > dz
            ? (StraightCost * dx) + ((DiagonalCost - StraightCost) * dz)
            : (StraightCost * dz) + ((DiagonalCost - StraightCost) * dx);
        var bound = octile;
        for (var l = 0; l < _landmarkCount; l++)
        {
            int d = _landmarkDistances[l]![cell];
            var end = _landmarkEnd[l];
            if (d != ushort.MaxValue && end != ushort.MaxValue)
            {
                bound = Math.Max(bound, _landmarkQuanta[l] * (Math.Abs(d - end) - 1));
            }
        }

        return bound;
    }

    private void Open(int cell, int estimate)
    {
        _nodes[cell].Estimate = estimate;
        _heap[_heapCount] = cell;
        _nodes[cell].HeapIndex = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        var best = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _nodes[last].HeapIndex = 0;
            SiftDown(0);
        }

        return best;
    }

    // Lower estimates first; among equal ones the farther along (higher cost so far), which keeps the search
    // running at the goal rather than widening.
    private bool Before(int a, int b)
    {
        ref var x = ref _nodes[a];
        ref var y = ref _nodes[b];
        return x.Estimate < y.Estimate || (x.Estimate == y.Estimate && x.G > y.G);
    }

    private void SiftUp(int index)
    {
        var cell = _heap[index];
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            var above = _heap[parent];
            if (!Before(cell, above))
            {
                break;
            }

            _heap[index] = above;
            _nodes[above].HeapIndex = index;
            index = parent;
        }

        _heap[index] = cell;
        _nodes[cell].HeapIndex = index;
    }

    private void SiftDown(int index)
    {
        var cell = _heap[index];
        while (true)
        {
            var child = (index << 1) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            var below = _heap[child];
            if (!Before(below, cell))
            {
                break;
            }

            _heap[index] = below;
            _nodes[below].HeapIndex = index;
            index = child;
        }

        _heap[index] = cell;
        _nodes[cell].HeapIndex = index;
    }

    /// <summary>
    /// Writes the cells of the found route, start first, to the cell buffer and returns how many there are: the jump
    /// points joined by the straight and diagonal runs between them.
    /// </summary>
    private int TraceBack(int startCell, int endCell, int columns)
    {
        var count = 0;
        var cell = endCell;
        _cells[count++] = cell;
        while (cell != startCell)
        {
            var from = _nodes[cell].CameFrom;
            var fromZ = from / columns;
            var z = cell / columns;
            var step = Step(Math.Sign(cell - (z * columns) - (from - (fromZ * columns))), Math.Sign(z - fromZ), columns);
            while (cell != from)
            {
                cell -= step;
                _cells[count++] = cell;
            }
        }

        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>
    /// Turns the route's cells into a taut polyline. The route is first cut down to the centres of the cells where it
    /// changes direction, between the exact start and end; then string pulling runs over it, forwards and backwards in
    /// turn, each pass only ever shortening it, until it stops getting shorter.
    /// </summary>
    private void Smooth(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int count, NavPath result)
    {
        var polyline = _polyline;
        polyline.Clear();
        polyline.Add(startPoint);
        var columns = grid.Columns;
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || i == count - 1 || !SameStep(_cells[i - 1], _cells[i], _cells[i + 1], columns))
            {
                AddDistinct(polyline, grid.CenterOf(_cells[i]));
            }
        }

        AddDistinct(polyline, endPoint);

        var reversed = false;
        var length = LengthOf(polyline);
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            if (pass > 0)
            {
                polyline.Reverse();
                reversed = !reversed;
            }

            Pull(grid, polyline, _pulled);
            (polyline, _pulled) = (_pulled, polyline);
            var shorter = LengthOf(polyline);
            if (pass > 0 && shorter > length - 1e-4f)
            {
                break;
            }

            length = shorter;
        }

        if (reversed)
        {
            polyline.Reverse();
        }

        _polyline = polyline;
        for (var i = 0; i < polyline.Count; i++)
        {
            result.Add(polyline[i]);
        }
    }

    /// <summary>
    /// One pass of string pulling over a polyline whose consecutive points see each other: from the last kept corner,
    /// skip points while they are in sight; when one is not, the next corner is the farthest point still in sight on
    /// the segment leading to it (found by halving, in steps of about a cell). A point on a clear segment sees the
    /// rest of that segment, so every kept segment is clear.
    /// </summary>
    private static void Pull(NavGrid grid, List<Vector3> from, List<Vector3> into)
    {
        into.Clear();
        var anchor = from[0];
        into.Add(anchor);
        var current = 0;
        for (var next = 1; next < from.Count; next++)
        {
            var target = from[next];
            if (grid.HasLineOfSight(anchor, target))
            {
                current = next;
                continue;
            }

            var a = from[current];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, target) / grid.CellSize));
            var low = 0;
            var high = steps;
            while (high - low > 1)
            {
                var middle = (low + high) >> 1;
                if (grid.HasLineOfSight(anchor, Vector3.Lerp(a, target, middle / (float)steps)))
                {
                    low = middle;
                }
                else
                {
                    high = middle;
                }
            }

            var corner = low == 0 ? a : OnFloor(grid, Vector3.Lerp(a, target, low / (float)steps));

            // Rounding alone could leave the anchor blind along its own segment; move on rather than stall.
            if (corner == anchor)
            {
                corner = target;
            }

            into.Add(corner);
            anchor = corner;
            current = next;
        }

        AddDistinct(into, from[^1]);
    }

    private static Vector3 OnFloor(NavGrid grid, Vector3 point) => point with { Y = grid.FloorHeight(grid.WorldToCell(point)) };

    private static void AddDistinct(List<Vector3> polyline, Vector3 point)
    {
        if (polyline[^1] != point)
        {
            polyline.Add(point);
        }
    }

    private static float LengthOf(List<Vector3> polyline)
    {
        var length = 0f;
        for (var i = 1; i < polyline.Count; i++)
        {
            length += Vector3.Distance(polyline[i - 1], polyline[i]);
        }

        return length;
    }

    private static bool SameStep(int a, int b, int c, int columns)
    {
        var az = a / columns;
        var bz = b / columns;
        var cz = c / columns;
        return b - (bz * columns) - (a - (az * columns)) == c - (cz * columns) - (b - (bz * columns)) && bz - az == cz - bz;
    }

    /// <summary>Search state of one cell; valid only while <see cref="Visit"/> matches the current search.</summary>
    private struct Node
    {
        public int Visit;
        public int Closed;
        public int CameFrom;
        public int G;
        public int Estimate;
        public int HeapIndex;
        public int Previous;
        public int Next;
    }
}
