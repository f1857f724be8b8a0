using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Finds smoothed shortest paths on a <see cref="NavGrid"/>: A* over the 8-connected cells (octile distance, no
/// diagonal step past a blocked corner), then string pulling, which keeps only the corners where the route must bend
/// round an obstacle. The search buffers are sized to the largest grid seen and reused, so once warmed up a call
/// allocates nothing. One instance serves any number of agents, one call at a time (it is not thread-safe).
/// </summary>
public sealed class NavPathfinder
{
    private const int Closed = -1;
    private const float Diagonal = 1.41421356f;

    private float _snapDistance = 1f;
    private Node[] _nodes = [];
    private int[] _heap = [];
    private int[] _cells = [];
    private int _heapCount;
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

    private void EnsureCapacity(int cells)
    {
        if (_nodes.Length >= cells)
        {
            return;
        }

        _nodes = new Node[cells];
        _heap = new int[cells];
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
        var size = grid.CellSize;
        var diagonal = size * Diagonal;
        var endZ = endCell / columns;
        var endX = endCell - (endZ * columns);
        _heapCount = 0;

        ref var first = ref _nodes[startCell];
        first.Generation = generation;
        first.G = 0f;
        first.CameFrom = startCell;
        first.F = Heuristic(startCell, columns, endX, endZ, size);
        Push(startCell);

        while (_heapCount > 0)
        {
            var current = Pop();
            _nodes[current].HeapSlot = Closed;
            if (current == endCell)
            {
                return true;
            }

            // Moves that leave the grid or enter a blocked cell are never set, so no bounds checks are needed.
            var moves = grid.MovesOf(current);
            var g = _nodes[current].G;
            if ((moves & NavGrid.East) != 0)
            {
                Relax(current, current + 1, g + size, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.West) != 0)
            {
                Relax(current, current - 1, g + size, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.North) != 0)
            {
                Relax(current, current + columns, g + size, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.South) != 0)
            {
                Relax(current, current - columns, g + size, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.NorthEast) != 0)
            {
                Relax(current, current + columns + 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.NorthWest) != 0)
            {
                Relax(current, current + columns - 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.SouthEast) != 0)
            {
                Relax(current, current - columns + 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if ((moves & NavGrid.SouthWest) != 0)
            {
                Relax(current, current - columns - 1, g + diagonal, generation, columns, endX, endZ, size);
            }
        }

        return false;
    }

    private void Relax(int from, int to, float g, int generation, int columns, int endX, int endZ, float size)
    {
        ref var node = ref _nodes[to];
        if (node.Generation != generation)
        {
            node.Generation = generation;
            node.G = g;
            node.CameFrom = from;
            node.F = g + Heuristic(to, columns, endX, endZ, size);
            Push(to);
            return;
        }

        // The octile heuristic is consistent, so a closed cell already has its best cost.
        if (node.HeapSlot != Closed && g < node.G)
        {
            node.F -= node.G - g;
            node.G = g;
            node.CameFrom = from;
            SiftUp(node.HeapSlot);
        }
    }

    private static float Heuristic(int cell, int columns, int endX, int endZ, float size)
    {
        var z = cell / columns;
        var dx = Math.Abs(cell - (z * columns) - endX);
        var dz = Math.Abs(z - endZ);
        return size * (Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz)));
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
    /// String pulling over the route's points: the start (index -1), the cell centres (0 to count - 1) and the end
    /// (index count). From the last kept corner it looks ahead turn by turn, where the route changes direction; when a
    /// turn is out of sight the next corner is the farthest cell before it that is still in sight. Points on one
    /// straight run of the route always see each other, so every kept segment is clear.
    /// </summary>
    private void Smooth(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int count, NavPath result)
    {
        var anchor = startPoint;
        var anchorIndex = -1;
        var current = -1;
        result.Add(startPoint);
        while (current < count)
        {
            var next = NextTurn(grid.Columns, current, count);
            if (grid.HasLineOfSight(anchor, Point(grid, startPoint, endPoint, count, next)))
            {
                current = next;
                continue;
            }

            // The bend lies on the straight run between current (in sight) and next (not): find its last cell in sight.
            var low = current;
            var high = next;
            if (low >= 0 && high < count)
            {
                while (high - low > 1)
                {
                    var middle = (low + high) >> 1;
                    if (grid.HasLineOfSight(anchor, grid.CenterOf(_cells[middle])))
                    {
                        low = middle;
                    }
                    else
                    {
                        high = middle;
                    }
                }
            }

            // Rounding alone could leave the anchor unable to see along its own run; take the next point then rather
            // than stall.
            var corner = low > anchorIndex ? low : next;
            var point = Point(grid, startPoint, endPoint, count, corner);
            if (corner == count)
            {
                break;
            }

            if (point != anchor)
            {
                result.Add(point);
            }

            anchor = point;
            anchorIndex = corner;
            current = corner;
        }

        result.Add(endPoint);
    }

    /// <summary>The point after <paramref name="index"/> where the route turns: the start cell after the start, the end after the last cell.</summary>
    private int NextTurn(int columns, int index, int count)
    {
        if (index < 0 || index >= count - 1)
        {
            return index + 1;
        }

        var next = index + 1;
        while (next < count - 1 && SameStep(_cells[next - 1], _cells[next], _cells[next + 1], columns))
        {
            next++;
        }

        return next;
    }

    private Vector3 Point(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int count, int index) =>
        index < 0 ? startPoint : index >= count ? endPoint : grid.CenterOf(_cells[index]);

    private static bool SameStep(int a, int b, int c, int columns)
    {
        var az = a / columns;
        var bz = b / columns;
        var cz = c / columns;
        return b - (bz * columns) - (a - (az * columns)) == c - (cz * columns) - (b - (bz * columns)) && bz - az == cz - bz;
    }

    private void Push(int cell)
    {
        var slot = _heapCount++;
        _heap[slot] = cell;
        _nodes[cell].HeapSlot = slot;
        SiftUp(slot);
    }

    private int Pop()
    {
        var top = _heap[0];
        var lastSlot = --_heapCount;
        if (lastSlot > 0)
        {
            var moved = _heap[lastSlot];
            _heap[0] = moved;
            _nodes[moved].HeapSlot = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int slot)
    {
        var cell = _heap[slot];
        while (slot > 0)
        {
            var parentSlot = (slot - 1) >> 1;
            var parent = _heap[parentSlot];
            if (!Before(cell, parent))
            {
                break;
            }

            _heap[slot] = parent;
            _nodes[parent].HeapSlot = slot;
            slot = parentSlot;
        }

        _heap[slot] = cell;
        _nodes[cell].HeapSlot = slot;
    }

    private void SiftDown(int slot)
    {
        var cell = _heap[slot];
        while (true)
        {
            var child = (slot * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            var childCell = _heap[child];
            if (!Before(childCell, cell))
            {
                break;
            }

            _heap[slot] = childCell;
            _nodes[childCell].HeapSlot = slot;
            slot = child;
        }

        _heap[slot] = cell;
        _nodes[cell].HeapSlot = slot;
    }

    // Lower estimate first; among equals the one further along, which keeps the search narrow on open ground.
    private bool Before(int a, int b)
    {
        ref var x = ref _nodes[a];
        ref var y = ref _nodes[b];
        return x.F < y.F || (x.F == y.F && x.G > y.G);
    }

    /// <summary>Search state of one cell; valid only while <see cref="Generation"/> matches the current search.</summary>
    private struct Node
    {
        public int Generation;
        public int HeapSlot;
        public int CameFrom;
        public float G;
        public float F;
    }
}
