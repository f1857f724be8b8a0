using System.Globalization;
using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Rasterises a level into a <see cref="NavGrid"/>. The grid covers the floors' footprint; a cell is walkable when
/// its centre lies on the top of a walkable shape (the highest one wins) and no obstacle blocks it. An obstacle blocks
/// a cell when the cell centre lies within the obstacle's footprint inflated by the agent radius and the obstacle's
/// vertical extent overlaps the agent standing there, from just above the floor
/// (<see cref="NavBuildSettings.FloorTolerance"/>) to <see cref="NavBuildSettings.AgentHeight"/>.
/// Each shape is rasterised over its own bounding range of cells only, so rebuilding at run time stays cheap.
/// </summary>
public static class NavGridBuilder
{
    /// <summary>Builds the grid of the given floors and obstacles. Allocates the grid; meant for level load and rebuilds, not for every frame.</summary>
    /// <param name="walkables">Shapes whose top surfaces agents walk on.</param>
    /// <param name="obstacles">Shapes agents walk round.</param>
    /// <param name="settings">Cell size and agent size.</param>
    /// <exception cref="ArgumentException">A setting is out of range, or the floors span more cells than <see cref="NavBuildSettings.MaxCells"/>.</exception>
    public static NavGrid Build(IReadOnlyList<NavShape> walkables, IReadOnlyList<NavShape> obstacles, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(walkables);
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var cellSize = settings.CellSize;
        if (walkables.Count == 0)
        {
            return new NavGrid(settings, 0f, 0f, 0, 0, [], []);
        }

        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        for (var i = 0; i < walkables.Count; i++)
        {
            walkables[i].GetBounds(out var lo, out var hi);
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Z);
        }

        // A small allowance keeps a floor whose width is a whole number of cells from gaining a sliver column.
        var columnsExact = Math.Max(1.0, Math.Ceiling(((double)maxX - minX) / cellSize - 1e-4));
        var rowsExact = Math.Max(1.0, Math.Ceiling(((double)maxZ - minZ) / cellSize - 1e-4));
        if (columnsExact * rowsExact > settings.MaxCells)
        {
            throw new ArgumentException(string.Format(
                CultureInfo.InvariantCulture,
                "The walkable area ({0:0.##} x {1:0.##} units) would need {2:0} navigation cells of size {3}, more than the limit of {4}; use a larger cell size or check the floor shapes.",
                maxX - minX,
                maxZ - minZ,
                columnsExact * rowsExact,
                cellSize,
                settings.MaxCells));
        }

        var columns = (int)columnsExact;
        var rows = (int)rowsExact;
        var walkable = new bool[columns * rows];
        var height = new float[columns * rows];
        var raster = new Raster(minX, minZ, cellSize, columns, rows);

        for (var i = 0; i < walkables.Count; i++)
        {
            RasteriseFloor(walkables[i], raster, walkable, height);
        }

        for (var i = 0; i < obstacles.Count; i++)
        {
            RasteriseObstacle(obstacles[i], raster, settings, walkable, height);
        }

        return new NavGrid(settings, minX, minZ, columns, rows, walkable, height);
    }

    private static void RasteriseFloor(in NavShape shape, in Raster raster, bool[] walkable, float[] height)
    {
        shape.GetBounds(out var lo, out var hi);
        if (!raster.Range(lo.X, hi.X, lo.Z, hi.Z, out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }

        var inverse = Quaternion.Conjugate(shape.NormalisedRotation);
        var localUp = Vector3.Transform(Vector3.UnitY, inverse);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = raster.CenterX(x);
                var pz = raster.CenterZ(z);
                if (!TopAt(shape, inverse, localUp, px, pz, out var top))
                {
                    continue;
                }

                var index = (z * raster.Columns) + x;
                if (!walkable[index] || top > height[index])
                {
                    walkable[index] = true;
                    height[index] = top;
                }
            }
        }
    }

    private static void RasteriseObstacle(in NavShape shape, in Raster raster, NavBuildSettings settings, bool[] walkable, float[] height)
    {
        shape.GetBounds(out var lo, out var hi);
        var radius = settings.AgentRadius;
        if (!raster.Range(lo.X - radius, hi.X + radius, lo.Z - radius, hi.Z + radius, out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }

        Span<Vector2> hull = stackalloc Vector2[8];
        var hullCount = 0;
        if (shape.Kind == NavShapeKind.Box)
        {
            hullCount = FootprintHull(shape, hull);
        }

        var reach = shape.Kind == NavShapeKind.Box ? radius : shape.Radius + radius;
        var reachSq = reach * reach;
        var center = new Vector2(shape.Center.X, shape.Center.Z);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = (z * raster.Columns) + x;
                if (!walkable[index])
                {
                    continue;
                }

                // Only what the agent would bump into counts: not what it stands on, nor what passes over its head.
                var floor = height[index];
                if (hi.Y <= floor + settings.FloorTolerance || lo.Y >= floor + settings.AgentHeight)
                {
                    continue;
                }

                var p = new Vector2(raster.CenterX(x), raster.CenterZ(z));
                var blocked = shape.Kind == NavShapeKind.Box
                    ? HullDistanceSq(hull[..hullCount], p) <= reachSq
                    : Vector2.DistanceSquared(p, center) <= reachSq;
                if (blocked)
                {
                    walkable[index] = false;
                }
            }
        }
    }

    /// <summary>Highest point of the shape on the vertical line through (x, z).</summary>
    private static bool TopAt(in NavShape shape, Quaternion inverse, Vector3 localUp, float x, float z, out float top)
    {
        var c = shape.Center;
        switch (shape.Kind)
        {
            case NavShapeKind.Cylinder:
                {
                    var dx = x - c.X;
                    var dz = z - c.Z;
                    top = c.Y + (shape.Height * 0.5f);
                    return (dx * dx) + (dz * dz) <= shape.Radius * shape.Radius;
                }

            case NavShapeKind.Sphere:
                {
                    var dx = x - c.X;
                    var dz = z - c.Z;
                    var rest = (shape.Radius * shape.Radius) - (dx * dx) - (dz * dz);
                    top = rest >= 0f ? c.Y + MathF.Sqrt(rest) : 0f;
                    return rest >= 0f;
                }

            default:
                {
                    // Clip the vertical line y = t through (x, z) against the box's three slabs in its local frame.
                    var origin = Vector3.Transform(new Vector3(x - c.X, -c.Y, z - c.Z), inverse);
                    var h = shape.HalfExtents;
                    var tMin = float.NegativeInfinity;
                    var tMax = float.PositiveInfinity;
                    top = 0f;
                    if (!Slab(origin.X, localUp.X, h.X, ref tMin, ref tMax)
                        || !Slab(origin.Y, localUp.Y, h.Y, ref tMin, ref tMax)
                        || !Slab(origin.Z, localUp.Z, h.Z, ref tMin, ref tMax))
                    {
                        return false;
                    }

                    top = tMax;
                    return true;
                }
        }
    }

    private static bool Slab(float origin, float direction, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-6f)
        {
            return MathF.Abs(origin) <= half;
        }

        var a = (-half - origin) / direction;
        var b = (half - origin) / direction;
        tMin = MathF.Max(tMin, MathF.Min(a, b));
        tMax = MathF.Min(tMax, MathF.Max(a, b));
        return tMin <= tMax;
    }

    /// <summary>Convex hull, counter-clockwise, of the box's eight corners projected on the XZ plane.</summary>
    private static int FootprintHull(in NavShape shape, Span<Vector2> hull)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var rotation = shape.NormalisedRotation;
        var h = shape.HalfExtents;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var world = shape.Center + Vector3.Transform(local, rotation);
            points[i] = new Vector2(world.X, world.Z);
        }

        // Insertion sort by x then y, then Andrew's monotone chain.
        for (var i = 1; i < 8; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = p;
        }

        Span<Vector2> chain = stackalloc Vector2[16];
        var k = 0;
        for (var i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f)
            {
                k--;
            }

            chain[k++] = points[i];
        }

        var lower = k + 1;
        for (var i = 6; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f)
            {
                k--;
            }

            chain[k++] = points[i];
        }

        // The last point repeats the first. A flat box collapses to a segment or a point, which distance still handles.
        var count = Math.Max(1, k - 1);
        chain[..count].CopyTo(hull);
        return count;
    }

    /// <summary>Squared distance from p to a convex counter-clockwise polygon; zero inside.</summary>
    private static float HullDistanceSq(ReadOnlySpan<Vector2> hull, Vector2 p)
    {
        if (hull.Length == 1)
        {
            return Vector2.DistanceSquared(hull[0], p);
        }

        var inside = hull.Length >= 3;
        var best = float.PositiveInfinity;
        for (var i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            if (Cross(a, b, p) < 0f)
            {
                inside = false;
            }

            var ab = b - a;
            var lengthSq = ab.LengthSquared();
            var t = lengthSq > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSq, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(a + (ab * t), p));
        }

        return inside ? 0f : best;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    /// <summary>Maps world rectangles to the range of cells whose centres they contain.</summary>
    private readonly record struct Raster(float MinX, float MinZ, float CellSize, int Columns, int Rows)
    {
        public float CenterX(int x) => MinX + ((x + 0.5f) * CellSize);

        public float CenterZ(int z) => MinZ + ((z + 0.5f) * CellSize);

        public bool Range(float loX, float hiX, float loZ, float hiZ, out int x0, out int x1, out int z0, out int z1)
        {
            x0 = First(loX, MinX, Columns);
            x1 = Last(hiX, MinX, Columns);
            z0 = First(loZ, MinZ, Rows);
            z1 = Last(hiZ, MinZ, Rows);
            return x0 <= x1 && z0 <= z1;
        }

        // Slightly generous at both ends; the exact per-cell test decides.
        private int First(float lo, float origin, int count) =>
            (int)Math.Clamp(Math.Floor(((lo - (double)origin) / CellSize) - 0.5), 0, count);

        private int Last(float hi, float origin, int count) =>
            (int)Math.Clamp(Math.Ceiling(((hi - (double)origin) / CellSize) - 0.5), -1, count - 1);
    }
}
