/*
 * Checks the grid's point and segment queries against slow but simple reference answers. The
 * random tests build one cluttered level, draw points from a fixed seed so that a failure repeats,
 * and compare SampleNearest with a scan of the whole grid and Raycast with dense sampling along
 * the segment. The corner test uses a tiny grid of unit cells, where the expected crossing can be
 * worked out by hand, and runs the pathfinder over it as well.
 */
using System.Numerics;
using Hunker.Engine.Navigation;

namespace Hunker.Engine.Tests.Navigation;

public class NavGridQueryTests
{
    /// <summary>
    /// Cells of 0.25 turn the 20 x 40 floor into 80 x 160 = 12,800 cells, few enough to scan in
    /// full for hundreds of random points.
    /// </summary>
    private static readonly NavBuildSettings Coarse = new() { CellSize = 0.25f };

    private static NavGrid Cluttered() => NavGridBuilder.Build(
        [NavFixtures.Floor()],
        [
            NavFixtures.Wall,
            NavFixtures.Block(-3f, -1f, 5f, 7f),
            NavShape.Cylinder(new Vector3(4f, 1f, -8f), 1f, 2f),
            NavShape.Box(new Vector3(-4f, 1f, -10f), new Vector3(3f, 1f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f)),
        ],
        Coarse);

    /// <summary>A 4 x 4 floor of unit cells for agents of no size, with the given cells blocked.</summary>
    private static NavGrid UnitCells(params (int X, int Z)[] blocked)
    {
        // With a zero agent radius, a block inset by 0.1 covers its cell's centre and stays off
        // the neighbours: (1, 0) gives a block from x = 1.1 to 1.9, which blocks that cell alone.
        var obstacles = new NavShape[blocked.Length];
        for (var i = 0; i < blocked.Length; i++)
        {
            obstacles[i] = NavFixtures.Block(blocked[i].X + 0.1f, blocked[i].X + 0.9f, blocked[i].Z + 0.1f, blocked[i].Z + 0.9f);
        }

        // The floor spans 0 to 4 on both axes, so cell (x, z) starts at world (x, z) and has its
        // centre half a unit further on.
        var floor = NavShape.Box(new Vector3(2f, -0.5f, 2f), new Vector3(2f, 0.5f, 2f));
        return NavGridBuilder.Build([floor], obstacles, new NavBuildSettings { CellSize = 1f, AgentRadius = 0f });
    }

    [Fact]
    public void SampleNearest_finds_the_nearest_walkable_cell_within_the_distance()
    {
        var grid = Cluttered();
        var random = new Random(7);
        for (var n = 0; n < 300; n++)
        {
            // Points fall up to 3 units beyond the floor's edges while the search distance stays
            // below 2, so some of them can have nothing in reach.
            var p = new Vector3((random.NextSingle() * 26f) - 13f, random.NextSingle(), (random.NextSingle() * 46f) - 23f);
            var maxDistance = random.NextSingle() * 2f;

            var found = grid.SampleNearest(p, maxDistance, out var onSurface);

            var best = float.PositiveInfinity;
            // A point on a walkable cell is its own answer, wherever it lies in that cell.
            // Otherwise the distance runs to cell centres, in the XZ plane only.
            if (grid.IsWalkable(p))
            {
                best = 0f;
            }
            else
            {
                for (var z = 0; z < grid.Rows; z++)
                {
                    for (var x = 0; x < grid.Columns; x++)
                    {
                        var cell = new NavCell(x, z);
                        if (grid.IsWalkable(cell))
                        {
                            var c = grid.CellCenter(cell);
                            best = MathF.Min(best, new Vector2(c.X - p.X, c.Z - p.Z).Length());
                        }
                    }
                }
            }

            Assert.True(found == (best <= maxDistance), $"{p} within {maxDistance}: nearest walkable at {best}");
            if (found)
            {
                Assert.True(grid.IsWalkable(onSurface), $"{onSurface} is not on the surface");
                // The random height of the query point must be replaced by the floor's height.
                Assert.Equal(0f, onSurface.Y);
                Assert.Equal(best, new Vector2(onSurface.X - p.X, onSurface.Z - p.Z).Length(), 3);
            }
            else
            {
                // On failure the out value is the query point itself, unchanged.
                Assert.Equal(p, onSurface);
            }
        }
    }

    [Fact]
    public void Line_of_sight_holds_exactly_when_the_whole_segment_stays_on_the_surface()
    {
        var grid = Cluttered();
        var random = new Random(11);
        var clear = 0;
        for (var n = 0; n < 400; n++)
        {
            var a = new Vector3((random.NextSingle() * 20f) - 10f, 0f, (random.NextSingle() * 40f) - 20f);
            var b = a + new Vector3((random.NextSingle() * 12f) - 6f, 0f, (random.NextSingle() * 12f) - 6f);
            var sampledClear = true;
            // Samples 0.005 apart are a fiftieth of a cell, yet they can still step over a very
            // short cut through a cell's corner. A clear ray must therefore have clear samples,
            // but clear samples do not prove a clear ray.
            foreach (var p in NavFixtures.Along(a, b, 0.005f))
            {
                sampledClear &= grid.IsWalkable(p);
            }

            var blocked = grid.Raycast(a, b, out var hit);

            Assert.Equal(!blocked, grid.HasLineOfSight(a, b));
            if (!blocked)
            {
                clear++;
                Assert.True(sampledClear, $"{a} -> {b} reported clear but crosses a blocked cell");
                Assert.Equal(b, hit);
                continue;
            }

            // The hit is where the segment first leaves the surface: all clear before it, blocked just after it.
            var dir = Vector3.Normalize(b - a);
            // Sampling stops 0.001 short of the hit so that rounding at the cell border does not
            // count. If the hit is the start itself, nothing lies before it and the check is
            // waived.
            foreach (var p in NavFixtures.Along(a, hit - (dir * 1e-3f), 0.005f))
            {
                Assert.True(hit == a || grid.IsWalkable(p), $"{a} -> {b}: {p} before the hit {hit} is blocked");
            }

            Assert.False(sampledClear && !OnCorner(grid, hit), $"{a} -> {b} stays on walkable cells but was blocked at {hit}");
        }

        Assert.InRange(clear, 40, 360); // both outcomes are exercised
    }

    [Fact]
    public void Diagonal_moves_never_squeeze_past_a_blocked_corner()
    {
        var oneBlocked = UnitCells((1, 0));
        var from = new Vector3(0.5f, 0f, 0.5f);

        Assert.False(oneBlocked.HasLineOfSight(from, new Vector3(1.5f, 0f, 1.5f))); // through the corner of the blocked cell
        // At x = 1 this line is at z = 0.5 + 0.5 / 1.1, about 0.95, still in row 0 and so in the
        // blocked cell. The next line is at z = 1.05 there, already in row 1.
        Assert.False(oneBlocked.HasLineOfSight(from, new Vector3(1.6f, 0f, 1.5f))); // just through the blocked cell
        Assert.True(oneBlocked.HasLineOfSight(from, new Vector3(1.5f, 0f, 1.6f))); // just past it

        var path = new NavPath();
        Assert.True(new NavPathfinder().FindPath(oneBlocked, from, new Vector3(1.5f, 0f, 1.5f), path));
        // With the diagonal refused, the path goes up and then across in two legs of one unit
        // each.
        Assert.Equal(3, path.Count);
        Assert.Equal(new Vector3(0.5f, 0f, 1.5f), path[1]);
        Assert.Equal(2f, path.Length, 4);

        // Two blocked cells touching at a corner leave no way through it.
        var pinched = UnitCells((1, 0), (0, 1));
        Assert.False(pinched.HasLineOfSight(from, new Vector3(1.5f, 0f, 1.5f)));
        Assert.False(new NavPathfinder().FindPath(pinched, from, new Vector3(1.5f, 0f, 1.5f), path));
        // The path still held three points from the search above, so a failed search has to empty
        // it.
        Assert.Equal(0, path.Count);
    }

    /// <summary>Whether a point lies at a corner shared by cells, where the segment is blocked for grazing a blocked cell.</summary>
    private static bool OnCorner(NavGrid grid, Vector3 p)
    {
        // In units of cells, a shared corner has both coordinates close to whole numbers; the
        // tolerance of 0.05 is 0.0125 world units on the coarse grid.
        var gx = (p.X - grid.MinX) / grid.CellSize;
        var gz = (p.Z - grid.MinZ) / grid.CellSize;
        return MathF.Abs(gx - MathF.Round(gx)) < 0.05f && MathF.Abs(gz - MathF.Round(gz)) < 0.05f;
    }
}
