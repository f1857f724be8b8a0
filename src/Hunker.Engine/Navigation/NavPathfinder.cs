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
    private int[] _visited = [];
    private int[] _cameFrom = [];
    private int[] _heapIndex = [];
    private int[] _heap = [];
    private int[] _cells = [];
    private float[] _g = [];
    private float[] _f = [];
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

        var turns = CollectTurns(grid, startCell, endCell);
        Smooth(grid, startPoint, endPoint, turns, result);
        return true;
    }

    private void EnsureCapacity(int cells)
    {
        if (_g.Length >= cells)
        {
            return;
        }

        _visited = new int[cells];
        _cameFrom = new int[cells];
        _heapIndex = new int[cells];
        _heap = new int[cells];
        _cells = new int[cells];
        _g = new float[cells];
        _f = new float[cells];
        _generation = 0;
    }

    private bool Search(NavGrid grid, int startCell, int endCell)
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_visited);
            _generation = 0;
        }

        var generation = ++_generation;
        var columns = grid.Columns;
        var rows = grid.Rows;
        var size = grid.CellSize;
        var diagonal = size * Diagonal;
        var endZ = endCell / columns;
        var endX = endCell - (endZ * columns);
        _heapCount = 0;

        _visited[startCell] = generation;
        _g[startCell] = 0f;
        _cameFrom[startCell] = startCell;
        _f[startCell] = Heuristic(startCell, columns, endX, endZ, size);
        Push(startCell);

        while (_heapCount > 0)
        {
            var current = Pop();
            _heapIndex[current] = Closed;
            if (current == endCell)
            {
                return true;
            }

            var z = current / columns;
            var x = current - (z * columns);
            var g = _g[current];
            var left = x > 0;
            var right = x < columns - 1;
            var down = z > 0;
            var up = z < rows - 1;

            if (left)
            {
                Orthogonal(grid, current, current - 1, g + size, generation, columns, endX, endZ, size);
            }

            if (right)
            {
                Orthogonal(grid, current, current + 1, g + size, generation, columns, endX, endZ, size);
            }

            if (down)
            {
                Orthogonal(grid, current, current - columns, g + size, generation, columns, endX, endZ, size);
            }

            if (up)
            {
                Orthogonal(grid, current, current + columns, g + size, generation, columns, endX, endZ, size);
            }

            if (left && down)
            {
                Diagonally(grid, current, current - 1, current - columns, current - columns - 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if (right && down)
            {
                Diagonally(grid, current, current + 1, current - columns, current - columns + 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if (left && up)
            {
                Diagonally(grid, current, current - 1, current + columns, current + columns - 1, g + diagonal, generation, columns, endX, endZ, size);
            }

            if (right && up)
            {
                Diagonally(grid, current, current + 1, current + columns, current + columns + 1, g + diagonal, generation, columns, endX, endZ, size);
            }
        }

        return false;
    }

    private void Orthogonal(NavGrid grid, int from, int to, float g, int generation, int columns, int endX, int endZ, float size)
    {
        if (grid.IsWalkableIndex(to) && grid.CanStep(from, to))
        {
            Relax(from, to, g, generation, columns, endX, endZ, size);
        }
    }

    private void Diagonally(NavGrid grid, int from, int side1, int side2, int to, float g, int generation, int columns, int endX, int endZ, float size)
    {
        if (grid.CanMoveDiagonal(from, side1, side2, to))
        {
            Relax(from, to, g, generation, columns, endX, endZ, size);
        }
    }

    private void Relax(int from, int to, float g, int generation, int columns, int endX, int endZ, float size)
    {
        if (_visited[to] != generation)
        {
            _visited[to] = generation;
            _g[to] = g;
            _cameFrom[to] = from;
            _f[to] = g + Heuristic(to, columns, endX, endZ, size);
            Push(to);
            return;
        }

        // The octile heuristic is consistent, so a closed cell already has its best cost.
        var slot = _heapIndex[to];
        if (slot != Closed && g < _g[to])
        {
            _f[to] -= _g[to] - g;
            _g[to] = g;
            _cameFrom[to] = from;
            SiftUp(slot);
        }
    }

    private static float Heuristic(int cell, int columns, int endX, int endZ, float size)
    {
        var z = cell / columns;
        var dx = Math.Abs(cell - (z * columns) - endX);
        var dz = Math.Abs(z - endZ);
        return size * (Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz)));
    }

    /// <summary>
    /// Writes the cells where the found route changes direction, start and end included, to the front of the cell
    /// buffer and returns how many there are.
    /// </summary>
    private int CollectTurns(NavGrid grid, int startCell, int endCell)
    {
        var count = 0;
        for (var cell = endCell; ; cell = _cameFrom[cell])
        {
            _cells[count++] = cell;
            if (cell == startCell)
            {
                break;
            }
        }

        Array.Reverse(_cells, 0, count);

        // Compacted in place: the write position never passes the read position, and the previous cell is kept aside.
        var columns = grid.Columns;
        var turns = 1;
        var previous = _cells[0];
        for (var i = 1; i < count - 1; i++)
        {
            var cell = _cells[i];
            var next = _cells[i + 1];
            if (!SameStep(previous, cell, next, columns))
            {
                _cells[turns++] = cell;
            }

            previous = cell;
        }

        _cells[turns++] = _cells[count - 1];
        return turns;
    }

    private static bool SameStep(int a, int b, int c, int columns)
    {
        var az = a / columns;
        var bz = b / columns;
        var cz = c / columns;
        return b - (bz * columns) - (a - (az * columns)) == c - (cz * columns) - (b - (bz * columns)) && bz - az == cz - bz;
    }

    /// <summary>
    /// String pulling over the candidate points start, turn cell centres, end: from the last kept corner, skip every
    /// candidate while the one after it is still in sight. Consecutive candidates always see each other (they lie on
    /// one straight run of the grid route, or in one cell), so every kept segment is clear.
    /// </summary>
    private void Smooth(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int turns, NavPath result)
    {
        var last = turns + 1;
        var anchor = startPoint;
        result.Add(startPoint);
        for (var k = 1; k < last; k++)
        {
            if (grid.HasLineOfSight(anchor, Candidate(grid, startPoint, endPoint, turns, k + 1)))
            {
                continue;
            }

            var corner = Candidate(grid, startPoint, endPoint, turns, k);
            if (corner != anchor)
            {
                result.Add(corner);
                anchor = corner;
            }
        }

        result.Add(endPoint);
    }

    private Vector3 Candidate(NavGrid grid, Vector3 startPoint, Vector3 endPoint, int turns, int k) =>
        k == 0 ? startPoint : k > turns ? endPoint : grid.CenterOf(_cells[k - 1]);

    private void Push(int cell)
    {
        var slot = _heapCount++;
        _heap[slot] = cell;
        _heapIndex[cell] = slot;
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
            _heapIndex[moved] = 0;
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
            _heapIndex[parent] = slot;
            slot = parentSlot;
        }

        _heap[slot] = cell;
        _heapIndex[cell] = slot;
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
            _heapIndex[childCell] = slot;
            slot = child;
        }

        _heap[slot] = cell;
        _heapIndex[cell] = slot;
    }

    // Lower estimate first; among equals the one further along, which keeps the search narrow on open ground.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);
}
