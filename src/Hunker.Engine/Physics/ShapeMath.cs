using System.Numerics;

namespace Hunker.Engine.Physics;

/// <summary>Ray tests against spheres and capsules; directions need not be unit length.</summary>
internal static class ShapeMath
{
    /// <summary>Entry parameter of the ray o + t·d into a sphere; 0 when it starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var m = o - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(m, d);
        if (b > 0f || a < 1e-20f)
        {
            return false;
        }

        var disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f;
    }

    /// <summary>Entry parameter of the ray into the capsule around segment a–b; 0 when it starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float t)
    {
        t = 0f;
        var ab = b - a;
        var abLen2 = Vector3.Dot(ab, ab);
        if (abLen2 < 1e-12f)
        {
            return RaySphere(o, d, a, radius, out t);
        }

        // Inside test: distance from the origin to the segment.
        var s0 = Math.Clamp(Vector3.Dot(o - a, ab) / abLen2, 0f, 1f);
        if (Vector3.DistanceSquared(o, a + (ab * s0)) <= radius * radius)
        {
            return true;
        }

        var best = float.PositiveInfinity;

        // The cylinder's side: solve |(o + t d − a) × ab|² = r² |ab|².
        var ao = o - a;
        var dxab = Vector3.Cross(d, ab);
        var aoxab = Vector3.Cross(ao, ab);
        var qa = Vector3.Dot(dxab, dxab);
        var qb = 2f * Vector3.Dot(dxab, aoxab);
        var qc = Vector3.Dot(aoxab, aoxab) - (radius * radius * abLen2);
        if (qa > 1e-20f)
        {
            var disc = (qb * qb) - (4f * qa * qc);
            if (disc >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (tc >= 0f)
                {
                    var s = Vector3.Dot(ao + (d * tc), ab) / abLen2;
                    if (s is >= 0f and <= 1f)
                    {
                        best = tc;
                    }
                }
            }
        }

        if (RaySphere(o, d, a, radius, out var ta) && ta < best)
        {
            best = ta;
        }

        if (RaySphere(o, d, b, radius, out var tb) && tb < best)
        {
            best = tb;
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        t = best;
        return true;
    }

    public static Vector3 SafeNormal(Vector3 n, Vector3 travel)
    {
        var len = n.Length();
        return len > 1e-6f ? n / len : -Vector3.Normalize(travel);
    }
}
