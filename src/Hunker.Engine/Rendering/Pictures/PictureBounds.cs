using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>An axis-aligned box in world space, from <see cref="Min"/> to <see cref="Max"/>.</summary>
/// <param name="Min">The lowest corner.</param>
/// <param name="Max">The highest corner.</param>
public readonly record struct PictureBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The box's extent along each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>The smallest box holding both this one and <paramref name="other"/>.</summary>
    public PictureBounds Union(PictureBounds other) =>
        new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
