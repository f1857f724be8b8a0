using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Navigation;

/// <summary>
/// The runtime's walkable surface and path finding. The surface is rebuilt on request from the marked
/// objects (<see cref="NavStatic"/>) that are active at that moment.
/// </summary>
public sealed class NavigationService
{
    private readonly GameRuntime _runtime;
    private readonly List<NavStatic> _marked = [];
    private readonly List<NavShape> _walkables = [];
    private readonly List<NavShape> _obstacles = [];

    internal NavigationService(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The current walkable surface, or null before the first build.</summary>
    public NavGrid? Surface { get; private set; }

    /// <summary>Number of rebuilds so far (a new surface each time).</summary>
    public int BuildCount { get; private set; }

    /// <summary>The path finder shared by every agent (single-threaded, allocation-free once warm).</summary>
    public NavPathfinder Pathfinder { get; } = new();

    /// <summary>Rebuilds the walkable surface from the marked objects active in the loaded scenes.</summary>
    public NavGrid Rebuild(NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var watch = Stopwatch.StartNew();
        _marked.Clear();
        _runtime.FindAllActive(_marked);
        _walkables.Clear();
        _obstacles.Clear();
        foreach (var marked in _marked)
        {
            if (!marked.IsActiveAndEnabled)
            {
                continue;
            }

            marked.CollectShapes(marked.Kind == NavStaticKind.Walkable ? _walkables : _obstacles);
        }

        Surface = NavGridBuilder.Build(_walkables, _obstacles, settings);

        // The marked components are only needed while building; held on to, they would keep their scene alive.
        _marked.Clear();

        // The search buffers are sized with the surface, not by the first agent that asks for a path mid-play.
        Pathfinder.EnsureCapacity(Surface.CellCount);
        BuildCount++;
        _runtime.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Walkable surface rebuilt: {Surface.WalkableCellCount} of {Surface.CellCount} cells from {_walkables.Count} floors and {_obstacles.Count} obstacles in {watch.Elapsed.TotalMilliseconds:0.0} ms."));
        return Surface;
    }

    /// <summary>A path on the current surface; false (and an empty path) without a surface or a way through.</summary>
    public bool FindPath(Vector3 start, Vector3 end, NavPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Surface is null)
        {
            result.Clear();
            return false;
        }

        return Pathfinder.FindPath(Surface, start, end, result);
    }

}
