/*
 * Compares NavPathfinder.FindRoute, which returns cell indexes, with a plain Dijkstra search
 * written here. Grids come from a seeded generator or from a short text picture, and are passed
 * straight to the NavGrid constructor as walkable and height arrays. For each pair of cells,
 * PlainDistance gives the shortest cost or -1, and CostOf walks the returned route, checks that
 * each step is allowed and adds up its cost. Equal costs are demanded rather than equal cells,
 * since several routes can be equally short. Cells are numbered row by row, as z * columns + x.
 */
using Hunker.Engine.Navigation;

namespace Hunker.Engine.Tests.Navigation;

/// <summary>
/// The grid route under the smoothing: checked against a plain shortest-path search over the same moves, on grids of
/// obstacles and ledges made from a seed, and on small grids where a diagonal would squeeze past a corner.
/// </summary>
public class NavRouteTests
{
    /// <summary>
    /// Whole-number costs add up without rounding, so two routes can be compared for exact
    /// equality. 99 / 70 is about 1.4143, close to the square root of 2.
    /// </summary>
    private const int Straight = 70;
    private const int Diagonal = 99;

    /// <summary>
    /// Pairs each bit of the mask that MovesOf returns with its step in cells; north is +Z.
    /// </summary>
    private static readonly (byte Move, int Dx, int Dz)[] Moves =
    [
        (NavGrid.East, 1, 0), (NavGrid.West, -1, 0), (NavGrid.North, 0, 1), (NavGrid.South, 0, -1),
        (NavGrid.NorthEast, 1, 1), (NavGrid.NorthWest, -1, 1), (NavGrid.SouthEast, 1, -1), (NavGrid.SouthWest, -1, -1),
    ];

    [Theory]
    [InlineData(1, 40, 30, 0.25)]
    [InlineData(2, 64, 48, 0.35)]
    [InlineData(3, 90, 20, 0.15)]
    [InlineData(4, 33, 71, 0.45)]
    [InlineData(5, 120, 100, 0.3)]
    [InlineData(6, 50, 50, 0.6)]
    [InlineData(7, 1400, 24, 0.3)] // long enough that the landmarks' distances are stored rounded
    public void Routes_are_legal_and_as_short_as_a_plain_search_on_random_grids(int seed, int columns, int rows, double clutter)
    {
        foreach (var jumps in new[] { true, false })
        {
            // Both finders get a grid and end points built from the same seeds, so they face
            // identical trials.
            RoutesMatchPlainSearch(new Random(seed + 1000), RandomGrid(new Random(seed), columns, rows, clutter), Finder(jumps));
        }
    }

    private static void RoutesMatchPlainSearch(Random random, NavGrid grid, NavPathfinder finder)
    {
        var route = new List<int>();
        var found = 0;
        for (var trial = 0; trial < 60; trial++)
        {
            var start = RandomWalkable(random, grid);
            // Every tenth trial starts and ends on the same cell, where the shortest cost is 0 and
            // the route must still hold that cell.
            var end = trial % 10 == 0 ? start : RandomWalkable(random, grid);
            var shortest = PlainDistance(grid, start, end);

            Assert.Equal(shortest >= 0, finder.FindRoute(grid, start, end, route));
            if (shortest < 0)
            {
                Assert.Empty(route);
                continue;
            }

            found++;
            Assert.Equal(start, route[0]);
            Assert.Equal(end, route[^1]);
            Assert.Equal(shortest, CostOf(grid, route));
        }

        // Six trials have equal ends and always succeed, so at least 15 real pairs must be
        // connected for the run to count.
        Assert.True(found > 20, $"only {found} of the trials had a way through");
    }

    // 3 x 3 grids, rows listed north first: '.' floor, '#' blocked, '^' a ledge too high to step on; the route runs
    // from the south-west corner to the north-east one.
    [Theory]
    [InlineData("..., ..., ...", 2 * Diagonal)]
    [InlineData("..., .#., ...", 4 * Straight)]
    [InlineData("..., .^., ...", 4 * Straight)]
    [InlineData("..., #.., ..#", (2 * Straight) + Diagonal)]
    [InlineData("..., ^.., ..^", (2 * Straight) + Diagonal)]
    [InlineData("..., .#., .#.", 4 * Straight)]
    [InlineData(".#., ..#, ...", -1)]
    [InlineData(".^., ..^, ...", -1)]
    [InlineData("..., #.., .#.", -1)]
    public void Diagonal_steps_never_pass_a_blocked_corner_or_ledge(string rows, int expected)
    {
        var grid = Grid(rows);
        var route = new List<int>();
        // Cell 0 is the south-west corner and the last index, 8 on a 3 x 3 grid, is the north-east
        // one. In the row "..., #.., ..#" the first diagonal would pass the blocked cell (0, 1),
        // so the route goes east, north and then diagonally: 70 + 70 + 99 = 239.
        var end = grid.CellCount - 1;

        // The reference search is held to the hand-worked cost first, so that an error shared by
        // both searches cannot pass as agreement.
        Assert.Equal(expected, PlainDistance(grid, 0, end));
        foreach (var jumps in new[] { true, false })
        {
            var found = Finder(jumps).FindRoute(grid, 0, end, route);

            Assert.Equal(expected >= 0, found);
            Assert.Equal(expected, found ? CostOf(grid, route) : -1);
        }
    }

    [Fact]
    public void The_search_state_of_one_route_does_not_leak_into_the_next()
    {
        var random = new Random(7);
        // The same generator builds the grid and then picks the end points, so an extra draw in
        // RandomGrid also changes the trials below.
        var big = RandomGrid(random, 80, 80, 0.3);
        var small = Grid("..., .#., ...");
        var finder = Finder(jumps: true);
        var route = new List<int>();

        // A failed search leaves cells opened and closed behind; the searches after it must not see them.
        for (var trial = 0; trial < 20; trial++)
        {
            var start = RandomWalkable(random, big);
            var end = RandomWalkable(random, big);
            var shortest = PlainDistance(big, start, end);
            Assert.Equal(shortest >= 0, finder.FindRoute(big, start, end, route));
            Assert.Equal(shortest, shortest >= 0 ? CostOf(big, route) : -1);
            // Switching between 6,400 cells and 9 on one finder makes it reuse its state across
            // sizes, after failed searches as well as successful ones.
            Assert.True(finder.FindRoute(small, 0, 8, route));
            Assert.Equal(4 * Straight, CostOf(small, route));
        }
    }

    /// <summary>A pathfinder that searches every grid over jump points, or every grid cell by cell.</summary>
    private static NavPathfinder Finder(bool jumps) => new() { JumpSearchCells = jumps ? 0 : int.MaxValue };

    /// <summary>Cost of a route whose every step must be a move the grid allows.</summary>
    private static int CostOf(NavGrid grid, List<int> route)
    {
        var cost = 0;
        for (var i = 1; i < route.Count; i++)
        {
            // Undoes the row-by-row numbering: with 3 columns, cell 5 is x = 2, z = 1.
            var (fromX, fromZ) = (route[i - 1] % grid.Columns, route[i - 1] / grid.Columns);
            var (toX, toZ) = (route[i] % grid.Columns, route[i] / grid.Columns);
            // Array.Find returns a default tuple when nothing matches, so a Move of 0 means the
            // step was a jump or stayed in place.
            var move = Array.Find(Moves, m => m.Dx == toX - fromX && m.Dz == toZ - fromZ);
            Assert.True(move.Move != 0, $"step {i} from ({fromX}, {fromZ}) to ({toX}, {toZ}) is not to a neighbour");
            Assert.True((grid.MovesOf(route[i - 1]) & move.Move) != 0, $"step {i} from ({fromX}, {fromZ}) to ({toX}, {toZ}) is not allowed");
            cost += move.Dx != 0 && move.Dz != 0 ? Diagonal : Straight;
        }

        return cost;
    }

    /// <summary>Dijkstra over the grid's moves: the length of a shortest route, or -1.</summary>
    private static int PlainDistance(NavGrid grid, int start, int end)
    {
        var distance = new int[grid.CellCount];
        Array.Fill(distance, int.MaxValue);
        var open = new PriorityQueue<int, int>();
        distance[start] = 0;
        open.Enqueue(start, 0);
        while (open.TryDequeue(out var cell, out var cost))
        {
            // Costs are positive and the cheapest entry comes out first, so the first time the end
            // is dequeued its cost is final.
            if (cell == end)
            {
                return cost;
            }

            // PriorityQueue cannot lower the priority of an entry, so an improved cell is queued
            // again and its older, dearer entry is dropped here.
            if (cost > distance[cell])
            {
                continue;
            }

            foreach (var (move, dx, dz) in Moves)
            {
                if ((grid.MovesOf(cell) & move) == 0)
                {
                    continue;
                }

                // The index is not range-checked; this relies on MovesOf not offering moves over
                // the edge, because a step east from the last column would land in the next row.
                var next = cell + dx + (dz * grid.Columns);
                var through = cost + (dx != 0 && dz != 0 ? Diagonal : Straight);
                if (through < distance[next])
                {
                    distance[next] = through;
                    open.Enqueue(next, through);
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// Rectangles of blocked cells and raised plateaus (some gently ramped, some a ledge too high to step onto) over
    /// scattered single blocked cells.
    /// </summary>
    private static NavGrid RandomGrid(Random random, int columns, int rows, double clutter)
    {
        var walkable = new bool[columns * rows];
        var height = new float[columns * rows];
        Array.Fill(walkable, true);
        // Shapes scale with area: 40 x 30 cells at a clutter of 0.25 give 7.5, cut to 7.
        var shapes = (int)(clutter * columns * rows / 40);
        for (var i = 0; i < shapes; i++)
        {
            var (x0, z0) = (random.Next(columns), random.Next(rows));
            // One shape in three is narrow in x and long in z, the rest are the other way round.
            // The upper bounds are exclusive, so the sides are 1 to 2 and 4 to 13 cells.
            var (w, d) = random.Next(3) == 0 ? (random.Next(1, 3), random.Next(4, 14)) : (random.Next(4, 14), random.Next(1, 3));
            var kind = random.Next(4);
            // Shapes that run over the far edges are clipped to the grid.
            for (var z = z0; z < Math.Min(rows, z0 + d); z++)
            {
                for (var x = x0; x < Math.Min(columns, x0 + w); x++)
                {
                    var cell = (z * columns) + x;
                    // Half the kinds block, one raises a ledge of 1 and the last repeats heights
                    // 0.2, 0.4 and 0.6 along x. Where shapes overlap, the later height wins, but a
                    // blocked cell stays blocked.
                    switch (kind)
                    {
                        case 0:
                        case 1:
                            walkable[cell] = false;
                            break;
                        case 2:
                            height[cell] = 1f;
                            break;
                        default:
                            height[cell] = 0.2f * (1 + ((x - x0) % 3));
                            break;
                    }
                }
            }
        }

        // The same cell may be drawn more than once, so the count is an upper limit on newly
        // blocked cells.
        for (var i = 0; i < columns * rows * clutter / 10; i++)
        {
            walkable[random.Next(walkable.Length)] = false;
        }

        return new NavGrid(new NavBuildSettings(), 0f, 0f, columns, rows, walkable, height);
    }

    private static int RandomWalkable(Random random, NavGrid grid)
    {
        // Draws until it hits a walkable cell, so the grid must have at least one or the loop does
        // not end.
        while (true)
        {
            var cell = random.Next(grid.CellCount);
            if (grid.IsWalkable(new NavCell(cell % grid.Columns, cell / grid.Columns)))
            {
                return cell;
            }
        }
    }

    private static NavGrid Grid(string picture)
    {
        var lines = picture.Split(", ");
        var (columns, rows) = (lines[0].Length, lines.Length);
        var walkable = new bool[columns * rows];
        var height = new float[columns * rows];
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                // The first line of the picture is the north row, so rows are read from the bottom
                // up: z = 0 takes the last line. Each line must be at least as long as the first.
                var c = lines[rows - 1 - z][x];
                walkable[(z * columns) + x] = c != '#';
                height[(z * columns) + x] = c == '^' ? 1f : 0f;
            }
        }

        return new NavGrid(new NavBuildSettings(), 0f, 0f, columns, rows, walkable, height);
    }
}
