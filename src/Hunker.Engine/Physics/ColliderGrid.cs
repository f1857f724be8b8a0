using System.Numerics;

namespace Hunker.Engine.Physics;

/// <summary>
/// The broad phase of the casts: colliders filed by their world bounds in square cells of the ground plane
/// (x and z; levels are flat, so height needs no cells), so that a cast looks only at the colliders filed in the
/// cells its ray crosses. A collider wider than a few dozen cells (a floor) is kept on a short list that every
/// cast looks at.
/// </summary>
/// <remarks>
/// The cells are one dense table over the part of the plane that colliders have been filed in; it grows (and
/// files everything again) when a collider is filed outside it, which happens when a level is built, not in
/// play. A cell's colliders are a chain of nodes in one array with a free list, so filing and unfiling in play
/// allocate nothing. Bounds are widened by a millimetre when filed, so a ray that grazes a box at a cell's
/// edge or corner still finds it in a cell the ray crosses.
/// </remarks>
internal sealed class ColliderGrid
{
    /// <summary>Edge of a cell in world units.</summary>
    public const float CellSize = 2f;

    // A collider covering more cells than this is looked at by every cast instead.
    private const int MostCellsPerCollider = 64;

    // The table grows by at least this many cells on every side, and stays below this many cells.
    private const int GrowthMargin = 16;
    private const long MostCells = 4L * 1024 * 1024;

    private const float Margin = 1e-3f;
    private const int None = -1;

    private readonly List<Collider> _wide = new(16);
    private Node[] _nodes = new Node[1024];
    private int _freeNode = None;
    private int _usedNodes;
    private int[] _heads = [];
    private int _originX;
    private int _originZ;
    private int _width;
    private int _depth;

    /// <summary>Files <paramref name="collider"/> by its current world bounds, moving it if it was filed elsewhere.</summary>
    public void File(Collider collider)
    {
        var range = RangeOf(collider.WorldBounds);
        if (collider.Cells.Filed && collider.Cells.SameAs(range))
        {
            return;
        }

        Unfile(collider);
        if (!range.Wide && !Covers(range))
        {
            Grow(range);
        }

        Put(collider, range);
    }

    /// <summary>Takes <paramref name="collider"/> out of the cells or the wide list it was filed in.</summary>
    public void Unfile(Collider collider)
    {
        var range = collider.Cells;
        if (!range.Filed)
        {
            return;
        }

        collider.Cells = default;
        if (range.Wide)
        {
            for (var i = 0; i < _wide.Count; i++)
            {
                if (ReferenceEquals(_wide[i], collider))
                {
                    _wide.RemoveAt(i);
                    return;
                }
            }

            return;
        }

        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (var x = range.MinX; x <= range.MaxX; x++)
            {
                Unlink(CellIndex(x, z), collider);
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every collider that the ray from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> could hit within <paramref name="maxDistance"/>: the wide ones and those filed
    /// in the cells it crosses, each once (<paramref name="stamp"/> marks those already added).
    /// </summary>
    public void Gather(Vector3 origin, Vector3 direction, float maxDistance, int stamp, List<Collider> into)
    {
        for (var i = 0; i < _wide.Count; i++)
        {
            Add(_wide[i], stamp, into);
        }

        if (_width == 0)
        {
            return;
        }

        // The part of the ray over the table, as parameters along it.
        var minX = _originX * CellSize;
        var minZ = _originZ * CellSize;
        var maxX = (_originX + _width) * CellSize;
        var maxZ = (_originZ + _depth) * CellSize;
        if (!Clip(origin.X, direction.X, minX, maxX, ref maxDistance, out var tx) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref maxDistance, out var tz))
        {
            return;
        }

        var t = MathF.Max(tx, tz);
        if (t > maxDistance)
        {
            return;
        }

        // Cell by cell along the ray (a grid walk), from where it enters the table to where it ends or leaves.
        var startX = origin.X + (direction.X * t);
        var startZ = origin.Z + (direction.Z * t);
        var x = Math.Clamp(CellOf(startX), _originX, _originX + _width - 1);
        var z = Math.Clamp(CellOf(startZ), _originZ, _originZ + _depth - 1);
        var stepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        var stepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * CellSize - origin.X) / direction.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * CellSize - origin.Z) / direction.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.Z);
        while (true)
        {
            for (var n = _heads[CellIndex(x, z)]; n != None; n = _nodes[n].Next)
            {
                Add(_nodes[n].Collider!, stamp, into);
            }

            // A vertical ray stays in its cell; any other leaves it when its next boundary is beyond the end.
            if ((stepX == 0 && stepZ == 0) || MathF.Min(nextX, nextZ) > maxDistance)
            {
                return;
            }

            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            if (x < _originX || x >= _originX + _width || z < _originZ || z >= _originZ + _depth)
            {
                return;
            }
        }
    }

    private static void Add(Collider collider, int stamp, List<Collider> into)
    {
        if (collider.QueryStamp != stamp)
        {
            collider.QueryStamp = stamp;
            into.Add(collider);
        }
    }

    // Narrows [0, maxDistance] to where the ray is between min and max on one axis; false when it never is.
    private static bool Clip(float origin, float direction, float min, float max, ref float maxDistance, out float enter)
    {
        enter = 0f;
        if (direction == 0f)
        {
            return origin >= min && origin <= max;
        }

        var t0 = (min - origin) / direction;
        var t1 = (max - origin) / direction;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(0f, t0);
        maxDistance = MathF.Min(maxDistance, t1);
        return enter <= maxDistance;
    }

    private static int CellOf(float coordinate) => (int)MathF.Floor(coordinate / CellSize);

    private static Range RangeOf((Vector3 Min, Vector3 Max) bounds)
    {
        var (min, max) = bounds;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)
            || (max.X - min.X) / CellSize > MostCellsPerCollider || (max.Z - min.Z) / CellSize > MostCellsPerCollider)
        {
            return new Range(0, 0, 0, 0, Wide: true, Filed: true);
        }

        var range = new Range(CellOf(min.X - Margin), CellOf(min.Z - Margin), CellOf(max.X + Margin), CellOf(max.Z + Margin), Wide: false, Filed: true);
        var cells = (long)(range.MaxX - range.MinX + 1) * (range.MaxZ - range.MinZ + 1);
        return cells > MostCellsPerCollider ? range with { Wide = true, MinX = 0, MinZ = 0, MaxX = 0, MaxZ = 0 } : range;
    }

    private bool Covers(Range range) =>
        _width > 0 && range.MinX >= _originX && range.MinZ >= _originZ && range.MaxX < _originX + _width && range.MaxZ < _originZ + _depth;

    private int CellIndex(int x, int z) => ((z - _originZ) * _width) + (x - _originX);

    private void Put(Collider collider, Range range)
    {
        if (range.Wide || !Covers(range))
        {
            collider.Cells = range with { Wide = true, MinX = 0, MinZ = 0, MaxX = 0, MaxZ = 0 };
            _wide.Add(collider);
            return;
        }

        collider.Cells = range;
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (var x = range.MinX; x <= range.MaxX; x++)
            {
                var cell = CellIndex(x, z);
                var node = NewNode();
                _nodes[node] = new Node(collider, _heads[cell]);
                _heads[cell] = node;
            }
        }
    }

    private void Unlink(int cell, Collider collider)
    {
        var previous = None;
        for (var n = _heads[cell]; n != None; previous = n, n = _nodes[n].Next)
        {
            if (!ReferenceEquals(_nodes[n].Collider, collider))
            {
                continue;
            }

            if (previous == None)
            {
                _heads[cell] = _nodes[n].Next;
            }
            else
            {
                _nodes[previous].Next = _nodes[n].Next;
            }

            _nodes[n] = new Node(null, _freeNode);
            _freeNode = n;
            return;
        }
    }

    private int NewNode()
    {
        if (_freeNode != None)
        {
            var free = _freeNode;
            _freeNode = _nodes[free].Next;
            return free;
        }

        if (_usedNodes == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        return _usedNodes++;
    }

    // Widens the table to take in the range with room to spare, and files every collider again.
    private void Grow(Range range)
    {
        int minX = range.MinX - GrowthMargin, minZ = range.MinZ - GrowthMargin;
        int maxX = range.MaxX + GrowthMargin, maxZ = range.MaxZ + GrowthMargin;
        if (_width > 0)
        {
            minX = Math.Min(minX, _originX);
            minZ = Math.Min(minZ, _originZ);
            maxX = Math.Max(maxX, _originX + _width - 1);
            maxZ = Math.Max(maxZ, _originZ + _depth - 1);
        }

        var width = maxX - minX + 1;
        var depth = maxZ - minZ + 1;
        if ((long)width * depth > MostCells)
        {
            // Too far apart to keep a table for; this collider is looked at by every cast instead.
            return;
        }

        var filed = new List<Collider>();
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < _usedNodes; i++)
        {
            if (_nodes[i].Collider is { } c && seen.Add(c))
            {
                filed.Add(c);
            }
        }

        _originX = minX;
        _originZ = minZ;
        _width = width;
        _depth = depth;
        _heads = new int[width * depth];
        Array.Fill(_heads, None);
        Array.Fill(_nodes, default);
        _freeNode = None;
        _usedNodes = 0;
        foreach (var c in filed)
        {
            Put(c, c.Cells);
        }
    }

    /// <summary>The cells a collider is filed in (inclusive), or that it is on the wide list.</summary>
    internal readonly record struct Range(int MinX, int MinZ, int MaxX, int MaxZ, bool Wide, bool Filed)
    {
        // Field by field: the generated equality goes through the default comparers, which are made on first
        // use, and that first use would come in the middle of play.
        public bool SameAs(Range other) =>
            MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ && Wide == other.Wide && Filed == other.Filed;
    }

    /// <summary>One collider in one cell's chain.</summary>
    private record struct Node(Collider? Collider, int Next);
}
