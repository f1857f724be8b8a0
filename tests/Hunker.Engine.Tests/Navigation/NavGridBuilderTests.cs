/*
 * Builds small levels from NavFixtures shapes with NavGridBuilder and probes the finished grid at
 * hand-picked points. A test passes floors, obstacles and settings to the builder, then asks the
 * grid about walkability, floor height, regions or size. No state is shared between the tests, so
 * their order does not matter. The expected numbers rest on the default settings, so a change to
 * the default cell size or agent radius can break the probes that sit close to an edge.
 */
using System.Numerics;
using Hunker.Engine.Navigation;

namespace Hunker.Engine.Tests.Navigation;

public class NavGridBuilderTests
{
    /// <summary>
    /// The footprint stays 2 x 2 while the vertical span changes. A beam starting at 1.9 blocks and
    /// one starting at 2 does not, so merely touching the agent's height is no overlap.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)] // a cover box on the floor
    [InlineData(1.9f, 3f, true)] // a beam low enough to hit the agent's head
    [InlineData(-1f, 0f, false)] // entirely below the floor top
    [InlineData(-0.5f, 0.03f, false)] // pokes out of the floor by less than the tolerance
    [InlineData(2f, 3f, false)] // starts at the agent's height
    [InlineData(2.5f, 4f, false)] // well overhead
    public void Obstacle_blocks_only_when_it_overlaps_the_agent_standing_on_the_floor(float bottom, float top, bool blocks)
    {
        var grid = NavFixtures.Build(NavFixtures.Block(-1f, 1f, -1f, 1f, bottom, top));

        Assert.Equal(!blocks, grid.IsWalkable(Vector3.Zero));
        // This point is two units clear of the box and must stay walkable in each case; otherwise
        // a build that blocked the whole floor would pass the blocking rows.
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void Footprints_are_inflated_by_the_agent_radius_with_rounded_corners()
    {
        var settings = new NavBuildSettings();
        var rotated = NavShape.Box(new Vector3(5f, 1f, 10f), new Vector3(2f, 1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        // A quarter turn about X swings the Y half extent of 1 onto world Z, so this box covers z
        // from -11 to -9 instead of -10.1 to -9.9.
        var tilted = NavShape.Box(new Vector3(-5f, 1f, -10f), new Vector3(1f, 1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var grid = NavGridBuilder.Build(
            [NavFixtures.Floor()],
            [
                NavFixtures.Block(-1f, 1f, -1f, 1f),
                NavShape.Cylinder(new Vector3(5f, 1f, 0f), 0.5f, 2f),
                NavShape.Sphere(new Vector3(-5f, 1f, 0f), 0.5f),
                NavShape.Sphere(new Vector3(-5f, 3f, 5f), 0.9f),
                rotated,
                tilted,
            ],
            settings);

        // Sine and cosine of 45 degrees, used to step 2.2 units along the rotated box's long axis:
        // past its half length of 2, but within the inflated reach. The corner probe at (1.32,
        // 1.32) is about 0.45 from the corner although it is only 0.32 past it on each axis, which
        // a square inflation would block.
        var d = 1f / MathF.Sqrt(2f);
        (Vector3 Point, bool Walkable, string What)[] cases =
        [
            (new(1.35f, 0f, 0f), false, "box side within the radius"),
            (new(1.45f, 0f, 0f), true, "box side beyond the radius"),
            (new(1.25f, 0f, 1.25f), false, "box corner within the radius"),
            (new(1.32f, 0f, 1.32f), true, "box corner: the inflation is round, not square"),
            (new(5.85f, 0f, 0f), false, "cylinder within radius + agent radius"),
            (new(5.95f, 0f, 0f), true, "cylinder beyond"),
            (new(-5f, 0f, 0.85f), false, "sphere within radius + agent radius"),
            (new(-5f, 0f, 0.95f), true, "sphere beyond"),
            (new(-5f, 0f, 5f), true, "sphere wholly above the agent"),
            (new(5f + (2.2f * d), 0f, 10f - (2.2f * d)), false, "along the rotated box's long axis"),
            (new(7.2f, 0f, 10f), true, "where the box would reach if its rotation were ignored"),
            (new(-5f, 0f, -8.7f), false, "tilted box: its local Y now runs along world Z"),
            (new(-5f, 0f, -8.5f), true, "beyond the tilted box's reach"),
        ];

        foreach (var (point, walkable, what) in cases)
        {
            Assert.True(grid.IsWalkable(point) == walkable, $"{what}: expected walkable = {walkable} at {point}");
        }
    }

    [Fact]
    public void Highest_floor_gives_the_height_and_a_ledge_too_high_to_step_splits_regions()
    {
        // The top surface is near y = 0.05 + 3 * tan(0.1), about 0.35, at z = 13, and near -0.25
        // at z = 7, where it lies under the floor.
        var ramp = NavShape.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 0.05f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.1f));
        var grid = NavGridBuilder.Build(
            [
                NavFixtures.Floor(),
                NavFixtures.Block(-9f, -7f, -9f, -7f, -1f, 0.2f), // a low step
                NavFixtures.Block(7f, 9f, -9f, -7f, -1f, 1f), // a ledge
                ramp,
            ],
            [],
            new NavBuildSettings());

        Assert.Equal(0.2f, grid.FloorHeight(grid.WorldToCell(new Vector3(-8f, 5f, -8f))), 3);
        Assert.Equal(1f, grid.FloorHeight(grid.WorldToCell(new Vector3(8f, 0f, -8f))), 3);
        var ground = grid.GetRegion(grid.WorldToCell(Vector3.Zero));
        Assert.Equal(ground, grid.GetRegion(grid.WorldToCell(new Vector3(-8f, 0f, -8f))));
        Assert.NotEqual(ground, grid.GetRegion(grid.WorldToCell(new Vector3(8f, 0f, -8f))));
        // The low step and the ramp join the ground's region, and the top of the ledge is the
        // second one.
        Assert.Equal(2, grid.RegionCount);

        // The ramp rises toward +Z (a negative turn about X tips its +Z end up); where it dips below the floor, the
        // floor is the higher surface.
        Assert.Equal(0f, grid.FloorHeight(grid.WorldToCell(new Vector3(0f, 0f, 7f))), 3);
        Assert.InRange(grid.FloorHeight(grid.WorldToCell(new Vector3(0f, 0f, 13f))), 0.34f, 0.37f);
        Assert.Equal(ground, grid.GetRegion(grid.WorldToCell(new Vector3(0f, 0f, 13f))));
    }

    [Fact]
    public void Grid_covers_the_floors_at_the_cell_size()
    {
        var grid = NavGridBuilder.Build([NavFixtures.Floor(30f, 50f)], [NavFixtures.Wall], new NavBuildSettings());

        Assert.Equal((300, 500), (grid.Columns, grid.Rows));
        Assert.Equal(-15f, grid.MinX, 4);
        // Thirty units over 300 columns gives cells of 0.1. x = 0.05 is 15.05 from the left edge,
        // so it falls in column 150, whose centre is 0.05 again; the height of 7 plays no part.
        Assert.Equal(new NavCell(150, 250), grid.WorldToCell(new Vector3(0.05f, 7f, 0.05f)));
        var center = grid.CellCenter(new NavCell(150, 250));
        Assert.Equal(0.05f, center.X, 4);
        Assert.Equal(0.05f, center.Z, 4);
        // Columns run from 0 to 299, so -1 and 300 are the first indexes outside on either side,
        // and they must answer false rather than throw.
        Assert.False(grid.IsWalkable(new NavCell(-1, 0)));
        Assert.False(grid.IsWalkable(new NavCell(300, 0)));
        Assert.True(grid.WalkableCellCount < grid.CellCount);
    }

    [Fact]
    public void No_floors_give_an_empty_grid_that_answers_every_query()
    {
        // A wall without a floor gives no cells, so the queries below have to fail quietly instead
        // of indexing into an empty grid.
        var grid = NavGridBuilder.Build([], [NavFixtures.Wall], new NavBuildSettings());

        Assert.Equal(0, grid.CellCount);
        Assert.False(grid.IsWalkable(Vector3.Zero));
        Assert.False(grid.SampleNearest(Vector3.Zero, 5f, out _));
        Assert.False(grid.HasLineOfSight(Vector3.Zero, Vector3.UnitX));
        Assert.False(new NavPathfinder().FindPath(grid, Vector3.Zero, Vector3.UnitX, new NavPath()));
    }

    [Fact]
    public void Bad_input_is_refused_with_a_message_that_names_it()
    {
        var cell = Assert.Throws<ArgumentException>(() =>
            NavGridBuilder.Build([NavFixtures.Floor()], [], new NavBuildSettings { CellSize = 0f }));
        Assert.Contains("cell size", cell.Message, StringComparison.Ordinal);

        // At 0.1 per cell this floor would need about a million cells along each axis, far more in
        // total than an int can count.
        var huge = Assert.Throws<ArgumentException>(() =>
            NavGridBuilder.Build([NavFixtures.Floor(100_000f, 100_000f)], [], new NavBuildSettings()));
        Assert.Contains("limit", huge.Message, StringComparison.Ordinal);

        // Shapes check their own numbers when they are made, so a negative size or a NaN is
        // refused before a builder sees it.
        Assert.Throws<ArgumentException>(() => NavShape.Box(Vector3.Zero, new Vector3(1f, -1f, 1f)));
        Assert.Throws<ArgumentException>(() => NavShape.Sphere(new Vector3(float.NaN, 0f, 0f), 1f));
        Assert.Throws<ArgumentException>(() => NavShape.Cylinder(Vector3.Zero, -0.5f, 2f));
    }
}
