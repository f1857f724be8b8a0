using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Finds smoothed shortest paths on a <see cref="NavGrid"/>: A* over the 8-connected cells (octile distance, no
/// diagonal step past a blocked corner), then string pulling, which keeps only the corners where the route must bend
/// round an obstacle. The search buffers are sized to the largest grid seen and reused, so once warmed up a call
/// allocates nothing. One instance serves any number of agents, one call at a time (it is not thread-safe).
/// </summary>
/// <remarks>
/// Costs are whole numbers, 70 for a straight step and 99 for a diagonal one (99/70 is within 0.01% of the square
/// root of two), so that the open set can be a bucket queue: with a consistent heuristic every open cell's estimate
/// lies within two diagonal steps above the smallest, so a ring of buckets indexed by estimate holds them all, and
/// pushing, re-prioritising and taking the best cell cost a constant time each. Within a bucket the newest cell
/// comes first, which on open ground keeps the search running straight at the goal.
/// </remarks>
public sealed class NavPathfinder
{
    private const int StraightCost = 70;
    private const int DiagonalCost = 99;
    private const int BucketMask = 255; // a ring of 256 buckets covers the 2 * 99 + 1 estimates that can be open at once
    private const int None = -1;
    private const int MaxPasses = 4;

    private readonly int[] _buckets = new int[BucketMask + 1];
    private List<Vector3> _polyline = new(64);
    private List<Vector3> _pulled = new(64);
    private float _snapDistance = 1f;
    private Node[] _nodes = [];
    private int[] _cells = [];
    private int _openCount;
    private int _generation;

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

        var count = TraceBack(startCell, endCell);
        Smooth(grid, startPoint, endPoint, count, result);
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
        _generation = 0;
    }

    private bool Search(NavGrid grid, int startCell, int endCell)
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
        var lowest = Heuristic(startCell - (startZ * columns), startZ, endX, endZ);
        Open(startCell, lowest);

        while (_openCount > 0)
        {
            while (_buckets[lowest & BucketMask] == None)
            {
                lowest++;
            }

            var current = _buckets[lowest & BucketMask];
            Unlink(current);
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
                Relax(current, current + 1, g + StraightCost, Heuristic(x + 1, z, endX, endZ), generation);
            }

            if ((moves & NavGrid.West) != 0)
            {
                Relax(current, current - 1, g + StraightCost, Heuristic(x - 1, z, endX, endZ), generation);
            }

            if ((moves & NavGrid.North) != 0)
            {
                Relax(current, current + columns, g + StraightCost, Heuristic(x, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.South) != 0)
            {
                Relax(current, current - columns, g + StraightCost, Heuristic(x, z - 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.NorthEast) != 0)
            {
                Relax(current, current + columns + 1, g + DiagonalCost, Heuristic(x + 1, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.NorthWest) != 0)
            {
                Relax(current, current + columns - 1, g + DiagonalCost, Heuristic(x - 1, z + 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.SouthEast) != 0)
            {
                Relax(current, current - columns + 1, g + DiagonalCost, Heuristic(x + 1, z - 1, endX, endZ), generation);
            }

            if ((moves & NavGrid.SouthWest) != 0)
            {
                Relax(current, current - columns - 1, g + DiagonalCost, Heuristic(x - 1, z - 1, endX, endZ), generation);
            }
        }

        return false;
    }

    private void Relax(int from, int to, int g, int h, int generation)
    {
        ref var node = ref _nodes[to];
        if (node.Visit == generation)
        {
            // The octile heuristic is consistent, so a closed cell already has its best cost.
            if (node.Closed == generation || g >= node.G)
            {
                return;
            }

            Unlink(to);
        }

        node.Visit = generation;
        node.G = g;
        node.CameFrom = from;
        Open(to, g + h);
    }

    private static int Heuristic(int x, int z, int endX, int endZ)
    {
        var dx = Math.Abs(x - endX);
        var dz = Math.Abs(z - endZ);
        return dx > dz
            ? (StraightCost * dx) + ((DiagonalCost - StraightCost) * dz)
            : (StraightCost * dz) + ((DiagonalCost - StraightCost) * dx);
    }

    private void Open(int cell, int estimate)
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

    private void Unlink(int cell)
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

    /// <summary>Writes the cells of the found route, start first, to the cell buffer and returns how many there are.</summary>
    private int TraceBack(int startCell, int endCell)
    {
        var count = 0;
        for (var cell = endCell; ; cell = _nodes[cell].CameFrom)
        {
            _cells[count++] = cell;
            if (cell == startCell)
            {
                break;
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
        public int Previous;
        public int Next;
    }
}
