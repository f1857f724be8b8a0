using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// A solid handed to <see cref="NavGridBuilder"/>: either a walkable floor (its top surface is where agents walk)
/// or an obstacle (its footprint, inflated by the agent radius, is where they cannot). Built with
/// <see cref="Box(Vector3, Vector3, Quaternion)"/>, <see cref="Cylinder"/> or <see cref="Sphere"/>; all sizes are in world units.
/// </summary>
public readonly record struct NavShape
{
    private NavShape(NavShapeKind kind, Vector3 center, Vector3 halfExtents, Quaternion rotation, float radius, float height)
    {
        Kind = kind;
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
        Radius = radius;
        Height = height;
    }

    /// <summary>Which form this shape has; decides which of the size members are used.</summary>
    public NavShapeKind Kind { get; }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector3 Center { get; }

    /// <summary>Box only: half the size along each of the box's local axes.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Box only: orientation of the box's local axes in world space (normalised).</summary>
    public Quaternion Rotation { get; }

    /// <summary>Cylinder and sphere: radius.</summary>
    public float Radius { get; }

    /// <summary>Cylinder only: total height, centred on <see cref="Center"/>.</summary>
    public float Height { get; }

    /// <summary>An oriented box. A zero rotation (the default quaternion) is read as no rotation.</summary>
    /// <exception cref="ArgumentException">A half extent is negative or not finite, or the centre or rotation is not finite.</exception>
    public static NavShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        RequireFinite(center, nameof(center));
        if (!IsFinite(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
        {
            throw new ArgumentException("A navigation box needs finite half extents of zero or more.", nameof(halfExtents));
        }

        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            throw new ArgumentException("A navigation box needs a finite rotation.", nameof(rotation));
        }

        var length = rotation.Length();
        rotation = length < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        return new NavShape(NavShapeKind.Box, center, halfExtents, rotation, 0f, 0f);
    }

    /// <summary>An axis-aligned box.</summary>
    public static NavShape Box(Vector3 center, Vector3 halfExtents) => Box(center, halfExtents, Quaternion.Identity);

    /// <summary>An upright cylinder (or capsule) of the given radius and total height, centred on <paramref name="center"/>.</summary>
    /// <exception cref="ArgumentException">The radius or height is negative or not finite, or the centre is not finite.</exception>
    public static NavShape Cylinder(Vector3 center, float radius, float height)
    {
        RequireFinite(center, nameof(center));
        RequireSize(radius, nameof(radius));
        RequireSize(height, nameof(height));
        return new NavShape(NavShapeKind.Cylinder, center, new Vector3(radius, height * 0.5f, radius), Quaternion.Identity, radius, height);
    }

    /// <summary>A sphere.</summary>
    /// <exception cref="ArgumentException">The radius is negative or not finite, or the centre is not finite.</exception>
    public static NavShape Sphere(Vector3 center, float radius)
    {
        RequireFinite(center, nameof(center));
        RequireSize(radius, nameof(radius));
        return new NavShape(NavShapeKind.Sphere, center, new Vector3(radius), Quaternion.Identity, radius, 0f);
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 extent;
        if (Kind == NavShapeKind.Box)
        {
            // The half size of a rotated box along a world axis is the sum of its local half extents projected on it.
            var m = Matrix4x4.CreateFromQuaternion(NormalisedRotation);
            var h = HalfExtents;
            extent = new Vector3(
                (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        }
        else
        {
            extent = HalfExtents;
        }

        min = Center - extent;
        max = Center + extent;
    }

    /// <summary>The rotation, with the default (all-zero) quaternion of a default-constructed shape read as identity.</summary>
    internal Quaternion NormalisedRotation => Rotation.LengthSquared() < 1e-12f ? Quaternion.Identity : Rotation;

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!IsFinite(value))
        {
            throw new ArgumentException("A navigation shape needs a finite centre.", name);
        }
    }

    private static void RequireSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentException($"A navigation shape's {name} must be a finite number of zero or more.", name);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
