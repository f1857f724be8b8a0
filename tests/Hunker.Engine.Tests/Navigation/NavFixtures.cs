using System.Numerics;
using Hunker.Engine.Navigation;

namespace Hunker.Engine.Tests.Navigation;

/// <summary>Small levels shared by the navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A floor of 20 x 40 units centred on the origin, top at y = 0.</summary>
    public static NavShape Floor(float width = 20f, float depth = 40f, float top = 0f) =>
        NavShape.Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(width * 0.5f, 0.5f, depth * 0.5f));

    /// <summary>An axis-aligned obstacle standing on the floor, given by its footprint and height.</summary>
    public static NavShape Block(float minX, float maxX, float minZ, float maxZ, float bottom = 0f, float top = 2f) =>
        NavShape.Box(
            new Vector3((minX + maxX) * 0.5f, (bottom + top) * 0.5f, (minZ + maxZ) * 0.5f),
            new Vector3((maxX - minX) * 0.5f, (top - bottom) * 0.5f, (maxZ - minZ) * 0.5f));

    /// <summary>A wall across the floor at z = 0 from x = -6 to the right edge: the way round is by its left end.</summary>
    public static readonly NavShape Wall = Block(-6f, 10f, -0.25f, 0.25f);

    /// <summary>Four walls fencing in a 3 x 3 pocket centred on (-5, 12).</summary>
    public static NavShape[] Pocket() =>
    [
        Block(-6.7f, -3.3f, 10.3f, 10.5f),
        Block(-6.7f, -3.3f, 13.5f, 13.7f),
        Block(-6.7f, -6.5f, 10.3f, 13.7f),
        Block(-3.5f, -3.3f, 10.3f, 13.7f),
    ];

    public static NavGrid Build(params NavShape[] obstacles) =>
        NavGridBuilder.Build([Floor()], obstacles, new NavBuildSettings());

    /// <summary>Distance in the XZ plane from a point to an axis-aligned footprint; zero inside.</summary>
    public static float DistanceToFootprint(Vector3 p, float minX, float maxX, float minZ, float maxZ)
    {
        var dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
        var dz = MathF.Max(MathF.Max(minZ - p.Z, 0f), p.Z - maxZ);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Points every <paramref name="spacing"/> units along a segment, both ends included.</summary>
    public static IEnumerable<Vector3> Along(Vector3 a, Vector3 b, float spacing)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
        for (var i = 0; i <= steps; i++)
        {
            yield return Vector3.Lerp(a, b, i / (float)steps);
        }
    }
}
