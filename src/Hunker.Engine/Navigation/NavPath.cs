using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// A walkable route as a polyline of corners, from the start position (corner 0) to the destination (the last
/// corner). Reusable: <see cref="Clear"/> keeps the storage, so refilling a path of similar size allocates nothing.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners;

    /// <summary>An empty path with room for the corners of a long way round (64) before it grows.</summary>
    public NavPath()
        : this(64)
    {
    }

    /// <summary>An empty path with room for <paramref name="capacity"/> corners before it grows.</summary>
    public NavPath(int capacity)
    {
        _corners = new List<Vector3>(Math.Max(capacity, 2));
    }

    /// <summary>Number of corners; zero for an empty path.</summary>
    public int Count => _corners.Count;

    /// <summary>Total length of the polyline in world units.</summary>
    public float Length { get; private set; }

    /// <summary>The corner at <paramref name="index"/> (0 is the start).</summary>
    public Vector3 this[int index] => _corners[index];

    /// <summary>The last corner: the destination of a found path.</summary>
    /// <exception cref="InvalidOperationException">The path is empty.</exception>
    public Vector3 End => _corners.Count > 0 ? _corners[^1] : throw new InvalidOperationException("The navigation path is empty.");

    /// <summary>Removes every corner, keeping the storage.</summary>
    public void Clear()
    {
        _corners.Clear();
        Length = 0f;
    }

    /// <summary>Appends a corner.</summary>
    public void Add(Vector3 corner)
    {
        if (_corners.Count > 0)
        {
            Length += Vector3.Distance(_corners[^1], corner);
        }

        _corners.Add(corner);
    }

    /// <summary>Makes this path a copy of <paramref name="other"/>, reusing this path's storage.</summary>
    public void CopyFrom(NavPath other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }

        _corners.Clear();
        for (var i = 0; i < other._corners.Count; i++)
        {
            _corners.Add(other._corners[i]);
        }

        Length = other.Length;
    }
}
