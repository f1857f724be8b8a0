/*
 * Runs NavPathfinder.FindPath over small levels and checks the finished, smoothed path: its ends,
 * corners, length and clearance. Most tests send the agent from South to North, two points on
 * opposite sides of the fixture wall, and vary what stands between them. Later tests reuse one
 * finder for several searches, because it keeps working state between calls that must neither
 * change a result nor allocate again once it has grown.
 */
using System.Numerics;
using Hunker.Engine.Navigation;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Navigation;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class NavPathfinderTests
{
    /// <summary>
    /// Both points have x = 5, so the straight line between them meets the wall. The wall's right
    /// end reaches the floor's edge, which leaves only the detour by the left end at x = -6.
    /// </summary>
    private static readonly Vector3 South = new(5f, 0f, -5f);
    private static readonly Vector3 North = new(5f, 0f, 5f);

    [Fact]
    public void Path_round_a_wall_is_clear_short_and_hugs_the_inflated_end()
    {
        var grid = NavFixtures.Build(NavFixtures.Wall);
        var radius = grid.Settings.AgentRadius;
        var path = new NavPath();

        Assert.True(new NavPathfinder().FindPath(grid, South, North, path));

        Assert.Equal(South, path[0]);
        Assert.Equal(North, path.End);
        // The inflated wall end is round, so the taut path bends twice round each of its corners.
        Assert.InRange(path.Count, 4, 6);
        for (var i = 0; i < path.Count - 1; i++)
        {
            Assert.True(grid.HasLineOfSight(path[i], path[i + 1]), $"segment {i} {path[i]} -> {path[i + 1]} is blocked");
            // If the points on either side of a corner could see each other, the corner would be
            // slack and the path longer than it needs to be.
            Assert.True(i == 0 || !grid.HasLineOfSight(path[i - 1], path[i + 1]), $"corner {i} {path[i]} is not needed");
            Assert.True(NavFixtures.DistanceToFootprint(path[i], -6f, 10f, -0.25f, 0.25f) > radius, $"corner {path[i]} is inside the inflated wall");
            foreach (var p in NavFixtures.Along(path[i], path[i + 1], 0.02f))
            {
                // Walkability is decided per cell, so a segment may dip slightly inside the exact
                // inflated outline; one cell size of slack allows for that.
                Assert.True(NavFixtures.DistanceToFootprint(p, -6f, 10f, -0.25f, 0.25f) > radius - grid.CellSize, $"{p} cuts into the wall");
            }
        }

        // The taut string passes the wall's end at the inflated distance; nothing shorter gets round.
        var shortest = (2f * new Vector2(5f + 6f + radius, 5f - 0.25f).Length()) + 0.5f;
        Assert.InRange(path.Length, shortest * 0.99f, shortest * 1.03f);
        var nearest = float.PositiveInfinity;
        for (var i = 1; i < path.Count - 1; i++)
        {
            nearest = MathF.Min(nearest, NavFixtures.DistanceToFootprint(path[i], -6f, 10f, -0.25f, 0.25f));
        }

        Assert.InRange(nearest, radius, radius + (2f * grid.CellSize));
    }

    [Fact]
    public void No_path_into_or_out_of_a_walled_off_pocket()
    {
        var grid = NavFixtures.Build(NavFixtures.Pocket());
        var inside = new Vector3(-5f, 0f, 12f);
        var path = new NavPath();
        // A stale point, put in so that the checks below show a failed search clears the path.
        path.Add(Vector3.One);
        var finder = new NavPathfinder();

        Assert.True(grid.IsWalkable(inside));
        Assert.False(finder.FindPath(grid, South, inside, path));
        Assert.Equal(0, path.Count);
        Assert.Equal(0f, path.Length);
        Assert.False(finder.FindPath(grid, inside, South, path));
        // The pocket is cut off but not blocked: a route that stays inside it must still be found.
        Assert.True(finder.FindPath(grid, inside, inside + new Vector3(0.5f, 0f, -0.5f), path));
    }

    /// <summary>
    /// The snapped points are about half a unit from walkable ground, and the refused ones are
    /// three units off the floor.
    /// </summary>
    [Theory]
    [InlineData(5f, -20.5f, 5f, 5f, true)] // start just off the floor's edge
    [InlineData(5f, -5f, 0f, 0.2f, true)] // end inside the wall
    [InlineData(5f, -5f, 13f, 5f, false)] // end too far off the floor
    [InlineData(5f, -23f, 5f, 5f, false)] // start too far off the floor
    public void Points_off_the_surface_are_snapped_within_the_snap_distance(float sx, float sz, float ex, float ez, bool found)
    {
        var grid = NavFixtures.Build(NavFixtures.Wall);
        var start = new Vector3(sx, 0f, sz);
        var end = new Vector3(ex, 0f, ez);
        var path = new NavPath();

        Assert.Equal(found, new NavPathfinder().FindPath(grid, start, end, path));

        if (found)
        {
            Assert.True(grid.IsWalkable(path[0]) && grid.IsWalkable(path.End));
            Assert.True(Vector3.Distance(path[0], start) <= 1f && Vector3.Distance(path.End, end) <= 1f);
            // A walkable end is kept exactly as given, while a snapped one becomes the centre of
            // the cell it was moved to.
            Assert.Equal(grid.IsWalkable(end) ? end : grid.CellCenter(grid.WorldToCell(path.End)), path.End);
        }
        else
        {
            Assert.Equal(0, path.Count);
        }
    }

    [Fact]
    public void Obstacles_above_the_agent_or_under_the_floor_leave_the_way_straight()
    {
        var beam = NavFixtures.Block(-10f, 10f, -0.25f, 0.25f, 2.2f, 2.6f);
        var buried = NavFixtures.Block(-10f, 10f, -0.25f, 0.25f, -1f, -0.1f);
        var path = new NavPath();
        var finder = new NavPathfinder();

        Assert.True(finder.FindPath(NavFixtures.Build(beam, buried), South, North, path));
        // Only the two ends remain, 10 units apart, so neither obstacle has added a corner.
        Assert.Equal(2, path.Count);
        Assert.Equal(10f, path.Length, 4);

        // This beam hangs at 1.5, below the agent's head, and spans the full width of the floor,
        // so there is no way round it.
        var lowBeam = NavFixtures.Block(-10f, 10f, -0.25f, 0.25f, 1.5f, 2.6f);
        Assert.False(finder.FindPath(NavFixtures.Build(lowBeam), South, North, path));
    }

    [Fact]
    public void Repeated_searches_on_grids_of_different_sizes_give_the_same_paths()
    {
        var wall = NavFixtures.Build(NavFixtures.Wall);
        var small = NavGridBuilder.Build([NavFixtures.Floor(4f, 4f)], [NavFixtures.Block(-2f, 1f, -0.1f, 0.1f)], new NavBuildSettings());
        var finder = new NavPathfinder();
        var first = new NavPath();
        var again = new NavPath();
        var other = new NavPath();

        // The searches go from a small grid to a larger one, then through an unrelated route,
        // before the first route is repeated. Anything left over from an earlier search would show
        // up as a different point in the exact comparison below.
        Assert.True(finder.FindPath(small, new Vector3(0f, 0f, -1.5f), new Vector3(0f, 0f, 1.5f), other));
        Assert.True(finder.FindPath(wall, South, North, first));
        Assert.True(finder.FindPath(wall, North, new Vector3(-8f, 0f, -15f), other));
        Assert.True(finder.FindPath(wall, South, North, again));

        Assert.Equal(first.Count, again.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], again[i]);
        }
    }

    [Fact]
    public void FindPath_allocates_nothing_once_warmed_up()
    {
        var grid = NavGridBuilder.Build([NavFixtures.Floor(30f, 50f)], [NavFixtures.Wall, .. NavFixtures.Pocket()], new NavBuildSettings());
        var finder = new NavPathfinder();
        // A limit of 0 cells makes this finder use the jump search on a grid of this size, so both
        // kinds of search get measured.
        var jumper = new NavPathfinder { JumpSearchCells = 0 };
        var path = new NavPath();
        var inside = new Vector3(-5f, 0f, 12f);
        // These first searches let each finder and the shared path grow their buffers on the same
        // grid before anything is measured.
        Assert.True(finder.FindPath(grid, South, North, path));
        Assert.True(jumper.FindPath(grid, South, North, path));
        var found = false;
        var walledOff = true;
        var snapped = false;
        var jumped = false;

        ThreadAllocations.AssertNone(() =>
        {
            // The measured calls cover success, failure, snapping at both ends and the jump
            // search. Results go into locals declared outside and are asserted afterwards, which
            // keeps the assertion out of the measurement.
            found = finder.FindPath(grid, North, South, path);
            walledOff = finder.FindPath(grid, South, inside, path);
            snapped = finder.FindPath(grid, new Vector3(-14f, 0f, -25.5f), new Vector3(3f, 0f, 0f), path);
            jumped = jumper.FindPath(grid, North, South, path) && !jumper.FindPath(grid, South, inside, path);
        });

        Assert.True(found && !walledOff && snapped && jumped);
    }
}
