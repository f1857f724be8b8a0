using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// One mesh of a picture: the unit primitive (a box or plane of side 1, a sphere, cylinder or capsule of
/// diameter 1, as <see cref="PrimitiveMesh"/> describes them) and the affine map that places it in the world.
/// Rays are cast in the primitive's own space, where every test is a few lines of exact algebra; a ray's
/// parameter is the same in both spaces, so hits of different parts compare directly.
/// </summary>
internal struct PicturePart
{
    private const float Half = 0.5f;
    private const float QuarterRadiusSquared = 0.25f;

    public PrimitiveMesh Mesh;
    public Matrix4x4 ToWorld;
    public Matrix4x4 ToLocal;
    public Matrix4x4 NormalToWorld;
    public Vector3 Color;

    /// <summary>The colour the lights shade (set for each picture from its lighting).</summary>
    public Vector3 Albedo;
    public float Alpha;
    public bool Lit;

    /// <summary>World length of each of the unit shape's axes (how far one local unit reaches).</summary>
    public Vector3 AxisLength;

    /// <summary>
    /// The picture's rays in the part's own space (set for each picture): where the ray through the picture's
    /// top left corner starts, how it moves a pixel right and a pixel down, and its direction.
    /// </summary>
    public Vector3 RayCorner;
    public Vector3 RayStepX;
    public Vector3 RayStepY;
    public Vector3 RayDirection;

    /// <summary>World normals of the faces across the shape's local +X, +Y and +Z.</summary>
    public Vector3 NormalX;
    public Vector3 NormalY;
    public Vector3 NormalZ;

    /// <summary>Builds the part of a renderer; false when the mesh has no extent to see.</summary>
    public static bool TryCreate(MeshRenderer renderer, out PicturePart part)
    {
        part = default;
        var size = renderer.Size;
        if (renderer.Mesh == PrimitiveMesh.Plane && size.Y == 0f)
        {
            // A plane has no thickness: its height only keeps the map invertible.
            size.Y = 1f;
        }

        if (size.X == 0f || size.Y == 0f || size.Z == 0f || renderer.Color.A <= 0f)
        {
            return false;
        }

        var toWorld = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Owner.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }

        var c = renderer.Color;
        var normalToWorld = Matrix4x4.Transpose(toLocal);
        part = new PicturePart
        {
            Mesh = renderer.Mesh,
            ToWorld = toWorld,
            ToLocal = toLocal,
            NormalToWorld = normalToWorld,
            Color = new Vector3(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f)),
            Alpha = Math.Clamp(c.A, 0f, 1f),
            Lit = renderer.Lit,
            AxisLength = new Vector3(
                new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
                new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(),
                new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length()),
            NormalX = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, normalToWorld)),
            NormalY = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, normalToWorld)),
            NormalZ = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, normalToWorld)),
        };
        return true;
    }

    /// <summary>The middle of the part's extent along the world direction <paramref name="d"/> and half that extent.</summary>
    public readonly (float Center, float Half) Extent(Vector3 d)
    {
        // The support function of an affine image: the unit shape's support in the direction carried back
        // through the linear part, plus the translation.
        var v = new Vector3(
            (d.X * ToWorld.M11) + (d.Y * ToWorld.M12) + (d.Z * ToWorld.M13),
            (d.X * ToWorld.M21) + (d.Y * ToWorld.M22) + (d.Z * ToWorld.M23),
            (d.X * ToWorld.M31) + (d.Y * ToWorld.M32) + (d.Z * ToWorld.M33));
        var center = Vector3.Dot(d, ToWorld.Translation);
        var ax = MathF.Abs(v.X);
        var ay = MathF.Abs(v.Y);
        var az = MathF.Abs(v.Z);
        var half = Mesh switch
        {
            PrimitiveMesh.Box => Half * (ax + ay + az),
            PrimitiveMesh.Sphere => Half * v.Length(),
            PrimitiveMesh.Cylinder => Half * (MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)) + ay),
            PrimitiveMesh.Capsule => Half * (v.Length() + ay),
            _ => Half * (ax + az),
        };
        return (center, half);
    }

    /// <summary>
    /// The ray parameter of the first hit of the ray <paramref name="o"/> + t <paramref name="d"/> (in the
    /// part's own space, starting outside it) with the unit shape, or +∞ when it misses.
    /// </summary>
    public readonly float Intersect(Vector3 o, Vector3 d) => Mesh switch
    {
        PrimitiveMesh.Box => IntersectBox(o, d),
        PrimitiveMesh.Sphere => IntersectSphere(o, d, 0f),
        PrimitiveMesh.Cylinder => IntersectCylinder(o, d),
        PrimitiveMesh.Capsule => IntersectCapsule(o, d),
        _ => IntersectPlane(o, d),
    };

    /// <summary>The outward normal of the unit shape at the surface point <paramref name="p"/>, in the part's own space (not normalised).</summary>
    public readonly Vector3 LocalNormal(Vector3 p)
    {
        switch (Mesh)
        {
            case PrimitiveMesh.Box:
            {
                var ax = MathF.Abs(p.X);
                var ay = MathF.Abs(p.Y);
                var az = MathF.Abs(p.Z);
                if (ax >= ay && ax >= az)
                {
                    return new Vector3(MathF.Sign(p.X), 0f, 0f);
                }

                return ay >= az ? new Vector3(0f, MathF.Sign(p.Y), 0f) : new Vector3(0f, 0f, MathF.Sign(p.Z));
            }

            case PrimitiveMesh.Sphere:
                return p;

            case PrimitiveMesh.Cylinder:
            {
                // The nearer of the two surfaces the point may lie on: the round side or a flat end.
                var side = MathF.Abs(Half - MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)));
                var cap = MathF.Abs(Half - MathF.Abs(p.Y));
                return cap < side ? new Vector3(0f, MathF.Sign(p.Y), 0f) : new Vector3(p.X, 0f, p.Z);
            }

            case PrimitiveMesh.Capsule:
                return MathF.Abs(p.Y) <= Half ? new Vector3(p.X, 0f, p.Z) : p - new Vector3(0f, MathF.Sign(p.Y) * Half, 0f);

            default:
                return Vector3.UnitY;
        }
    }

    /// <summary>
    /// The unit world normal at the local surface point <paramref name="p"/>. The edges of boxes and cylinders
    /// within <paramref name="bevel"/> world units are rounded off, so they catch the light like worn metal and
    /// the shapes read in depth even face on.
    /// </summary>
    public readonly Vector3 WorldNormal(Vector3 p, float bevel)
    {
        switch (Mesh)
        {
            case PrimitiveMesh.Box:
            {
                var ax = MathF.Abs(p.X);
                var ay = MathF.Abs(p.Y);
                var az = MathF.Abs(p.Z);
                Vector3 n;
                if (ax >= ay && ax >= az)
                {
                    n = (MathF.Sign(p.X) * NormalX) + Round(p.Y, AxisLength.Y, NormalY, bevel) + Round(p.Z, AxisLength.Z, NormalZ, bevel);
                }
                else if (ay >= az)
                {
                    n = (MathF.Sign(p.Y) * NormalY) + Round(p.X, AxisLength.X, NormalX, bevel) + Round(p.Z, AxisLength.Z, NormalZ, bevel);
                }
                else
                {
                    n = (MathF.Sign(p.Z) * NormalZ) + Round(p.X, AxisLength.X, NormalX, bevel) + Round(p.Y, AxisLength.Y, NormalY, bevel);
                }

                return Vector3.Normalize(n);
            }

            case PrimitiveMesh.Cylinder:
            {
                var radius = MathF.Sqrt((p.X * p.X) + (p.Z * p.Z));
                var radial = Vector3.TransformNormal(new Vector3(p.X, 0f, p.Z), NormalToWorld);
                radial = radial.LengthSquared() > 1e-20f ? Vector3.Normalize(radial) : NormalX;
                var side = MathF.Abs(Half - radius);
                var cap = MathF.Abs(Half - MathF.Abs(p.Y));
                var n = cap < side
                    ? (MathF.Sign(p.Y) * NormalY) + (radial * Tilt(((Half - radius) * MathF.Max(AxisLength.X, AxisLength.Z)) / bevel))
                    : radial + Round(p.Y, AxisLength.Y, NormalY, bevel);
                return Vector3.Normalize(n);
            }

            default:
            {
                var n = Vector3.TransformNormal(LocalNormal(p), NormalToWorld);
                return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : NormalY;
            }
        }
    }

    // How far a face's normal leans towards the neighbouring face across local coordinate `c` (of the axis
    // whose world length is `length`), by the distance to that edge.
    private static Vector3 Round(float c, float length, Vector3 neighbour, float bevel) =>
        bevel > 0f ? neighbour * (MathF.Sign(c) * Tilt(((Half - MathF.Abs(c)) * length) / bevel)) : Vector3.Zero;

    // From 1 (45 degrees: the very edge) at no distance to 0 at the bevel's width and beyond, easing out.
    private static float Tilt(float distanceInBevels)
    {
        if (!(distanceInBevels < 1f))
        {
            return 0f;
        }

        var k = 1f - MathF.Max(0f, distanceInBevels);
        return k * k;
    }

    private static float IntersectBox(Vector3 o, Vector3 d)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        if (!Slab(o.X, d.X, ref near, ref far) || !Slab(o.Y, d.Y, ref near, ref far) || !Slab(o.Z, d.Z, ref near, ref far))
        {
            return float.PositiveInfinity;
        }

        return near <= far && far > 0f ? near : float.PositiveInfinity;
    }

    private static bool Slab(float o, float d, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return MathF.Abs(o) <= Half;
        }

        var inv = 1f / d;
        var t0 = (-Half - o) * inv;
        var t1 = (Half - o) * inv;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }

    // The sphere of radius 0.5 centred at (0, cy, 0).
    private static float IntersectSphere(Vector3 o, Vector3 d, float cy)
    {
        var oc = new Vector3(o.X, o.Y - cy, o.Z);
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(oc, d);
        var c = Vector3.Dot(oc, oc) - QuarterRadiusSquared;
        var disc = (b * b) - (a * c);
        return disc < 0f ? float.PositiveInfinity : (-b - MathF.Sqrt(disc)) / a;
    }

    // The entry through the round side of the infinite cylinder of radius 0.5 about Y, if it falls within |y| <= 0.5.
    private static float IntersectSide(Vector3 o, Vector3 d)
    {
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a < 1e-12f)
        {
            return float.PositiveInfinity;
        }

        var b = (o.X * d.X) + (o.Z * d.Z);
        var c = (o.X * o.X) + (o.Z * o.Z) - QuarterRadiusSquared;
        var disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return float.PositiveInfinity;
        }

        var t = (-b - MathF.Sqrt(disc)) / a;
        return MathF.Abs(o.Y + (t * d.Y)) <= Half ? t : float.PositiveInfinity;
    }

    private static float IntersectCylinder(Vector3 o, Vector3 d)
    {
        var best = IntersectSide(o, d);
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                var t = ((end * Half) - o.Y) / d.Y;
                var x = o.X + (t * d.X);
                var z = o.Z + (t * d.Z);
                if (t < best && (x * x) + (z * z) <= QuarterRadiusSquared)
                {
                    best = t;
                }
            }
        }

        return best;
    }

    private static float IntersectCapsule(Vector3 o, Vector3 d)
    {
        // The union of the side between the two ends and a ball on each end: a ray meets the union first
        // where it meets the nearest of the three.
        var best = IntersectSide(o, d);
        best = MathF.Min(best, IntersectSphere(o, d, Half));
        return MathF.Min(best, IntersectSphere(o, d, -Half));
    }

    private static float IntersectPlane(Vector3 o, Vector3 d)
    {
        if (MathF.Abs(d.Y) < 1e-12f)
        {
            return float.PositiveInfinity;
        }

        var t = -o.Y / d.Y;
        var x = o.X + (t * d.X);
        var z = o.Z + (t * d.Z);
        return MathF.Abs(x) <= Half && MathF.Abs(z) <= Half ? t : float.PositiveInfinity;
    }
}
