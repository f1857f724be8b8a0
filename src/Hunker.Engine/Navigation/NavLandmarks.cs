namespace Hunker.Engine.Navigation;

/// <summary>
/// Shortest distances over a <see cref="NavGrid"/> from a few landmark cells, for a lower bound on the distance
/// between any two cells: by the triangle inequality the distance from a to b is at least the difference of their
/// distances from any landmark. On a field of obstacles in rows and columns this sees the detours round them that
/// the straight-line estimate does not, so a search led by it keeps to a band round the shortest route instead of
/// widening with the square of its length.
/// </summary>
/// <remarks>
/// The landmarks are the cells of the largest region nearest the grid's south-west and north-west corners: between
/// them they face every direction of travel, since a landmark bounds a route well when it lies behind one end, on
/// either side. Distances are kept as 16-bit numbers, two bytes a cell
/// per landmark, in steps of a few cost units (as few as the longest distance allows); the rounding costs at most one
/// step of the bound, which is taken off so that it stays a lower bound. The bound so rounded can fall by a little
/// more than a move's cost across one move, so a search led by it must be ready to reopen a closed cell.
/// </remarks>
internal sealed class NavLandmarks
{
    private const ushort Unreached = ushort.MaxValue;
    private const int StraightCost = 70;
    private const int DiagonalCost = 99;
    private const int RingMask = 127; // a ring of 128 buckets holds the distances within one diagonal step of the smallest

    private readonly ushort[][] _distances;

    private readonly int[] _quanta;

    private NavLandmarks(ushort[][] distances, int[] quanta)
    {
        _distances = distances;
        _quanta = quanta;
    }

    /// <summary>How many landmarks there are (none on a grid without walkable cells).</summary>
    public int Count => _distances.Length;

    /// <summary>The stored distances from landmark <paramref name="landmark"/>, by cell; <see cref="ushort.MaxValue"/> where it does not reach.</summary>
    public ushort[] DistancesFrom(int landmark) => _distances[landmark];

    /// <summary>How many cost units a step of landmark <paramref name="landmark"/>'s stored distances is.</summary>
    public int QuantumOf(int landmark) => _quanta[landmark];

    /// <summary>
    /// A lower bound on the cost of a route between two cells (70 a straight step, 99 a diagonal one): the largest
    /// difference of their distances from a landmark that reaches both, less the rounding; 0 when none does.
    /// </summary>
    public int LowerBound(int a, int b)
    {
        var bound = 0;
        for (var l = 0; l < _distances.Length; l++)
        {
            var from = _distances[l];
            int da = from[a];
            int db = from[b];
            if (da != Unreached && db != Unreached)
            {
                bound = Math.Max(bound, _quanta[l] * (Math.Abs(da - db) - 1));
            }
        }

        return bound;
    }

    /// <summary>Finds the landmarks of a grid and their distances to every cell.</summary>
    public static NavLandmarks Compute(NavGrid grid, int[] region)
    {
        var cells = grid.CellCount;
        var largest = LargestRegion(region, grid.RegionCount);
        if (largest == 0)
        {
            return new NavLandmarks([], []);
        }

        int[] corners = [0, (grid.Rows - 1) * grid.Columns];
        var exact = new int[cells];
        var distances = new ushort[corners.Length][];
        var quanta = new int[corners.Length];
        var buckets = new List<int>[RingMask + 1];
        for (var i = 0; i < buckets.Length; i++)
        {
            buckets[i] = new List<int>(256);
        }

        for (var l = 0; l < corners.Length; l++)
        {
            var landmark = NearestCellOf(grid, region, largest, corners[l]);
            var longest = Distances(grid, landmark, exact, buckets);
            var quantum = Math.Max(1, (longest + Unreached - 2) / (Unreached - 1));
            var stored = new ushort[cells];
            for (var cell = 0; cell < cells; cell++)
            {
                stored[cell] = exact[cell] == int.MaxValue ? Unreached : (ushort)(exact[cell] / quantum);
            }

            distances[l] = stored;
            quanta[l] = quantum;
        }

        return new NavLandmarks(distances, quanta);
    }

    private static int LargestRegion(int[] region, int regionCount)
    {
        if (regionCount == 0)
        {
            return 0;
        }

        var sizes = new int[regionCount + 1];
        foreach (var r in region)
        {
            sizes[r]++;
        }

        var largest = 1;
        for (var r = 2; r <= regionCount; r++)
        {
            if (sizes[r] > sizes[largest])
            {
                largest = r;
            }
        }

        return largest;
    }

    private static int NearestCellOf(NavGrid grid, int[] region, int wanted, int corner)
    {
        var cornerX = corner % grid.Columns;
        var cornerZ = corner / grid.Columns;
        var best = -1;
        var bestDistance = long.MaxValue;
        for (var cell = 0; cell < region.Length; cell++)
        {
            if (region[cell] != wanted)
            {
                continue;
            }

            long dx = (cell % grid.Columns) - cornerX;
            long dz = (cell / grid.Columns) - cornerZ;
            var distance = (dx * dx) + (dz * dz);
            if (distance < bestDistance)
            {
                best = cell;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Dijkstra from one cell over the grid's moves, with a ring of buckets; returns the longest distance found.</summary>
    private static int Distances(NavGrid grid, int source, int[] distance, List<int>[] buckets)
    {
        Array.Fill(distance, int.MaxValue);
        distance[source] = 0;
        buckets[0].Add(source);
        var pending = 1;
        var columns = grid.Columns;
        var longest = 0;
        for (var d = 0; pending > 0; d++)
        {
            var bucket = buckets[d & RingMask];
            for (var i = 0; i < bucket.Count; i++)
            {
                var cell = bucket[i];
                pending--;
                if (distance[cell] != d)
                {
                    continue;
                }

                longest = d;
                var moves = grid.MovesOf(cell);
                for (var bits = (uint)moves; bits != 0; bits &= bits - 1)
                {
                    var move = bits & (0u - bits);
                    var (next, cost) = move switch
                    {
                        NavGrid.East => (cell + 1, StraightCost),
                        NavGrid.West => (cell - 1, StraightCost),
                        NavGrid.North => (cell + columns, StraightCost),
                        NavGrid.South => (cell - columns, StraightCost),
                        NavGrid.NorthEast => (cell + columns + 1, DiagonalCost),
                        NavGrid.NorthWest => (cell + columns - 1, DiagonalCost),
                        NavGrid.SouthEast => (cell - columns + 1, DiagonalCost),
                        _ => (cell - columns - 1, DiagonalCost),
                    };

                    var through = d + cost;
                    if (through < distance[next])
                    {
                        distance[next] = through;
                        buckets[through & RingMask].Add(next);
                        pending++;
                    }
                }
            }

            bucket.Clear();
        }

        return longest;
    }
}
