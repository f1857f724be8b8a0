using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// A flat shape for <see cref="ShapeCanvas"/>, described by its signed distance: negative inside, positive
/// outside, in the canvas's design units (x right, y down). Angles are compass degrees: 0 points up the
/// canvas and they grow clockwise.
/// </summary>
public readonly struct IconShape
{
    private readonly ShapeKind _kind;
    private readonly Vector2 _a;
    private readonly Vector2 _b;
    private readonly float _radius;
    private readonly float _width;
    private readonly Vector2[]? _points;

    private IconShape(ShapeKind kind, Vector2 a, Vector2 b, float radius, float width, Vector2[]? points = null)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _radius = radius;
        _width = width;
        _points = points;
    }

    private enum ShapeKind
    {
        Circle,
        Ring,
        Arc,
        Box,
        Segment,
        Polygon,
    }

    /// <summary>The lowest corner of a box round the shape.</summary>
    internal Vector2 BoundsMin { get; init; }

    /// <summary>The highest corner of a box round the shape.</summary>
    internal Vector2 BoundsMax { get; init; }

    /// <summary>A disc.</summary>
    public static IconShape Circle(Vector2 center, float radius) =>
        new(ShapeKind.Circle, center, default, radius, 0f) { BoundsMin = center - new Vector2(radius), BoundsMax = center + new Vector2(radius) };

    /// <summary>A circle's line of <paramref name="thickness"/>, centred on <paramref name="radius"/>.</summary>
    public static IconShape Ring(Vector2 center, float radius, float thickness)
    {
        var reach = new Vector2(radius + (thickness * 0.5f));
        return new(ShapeKind.Ring, center, default, radius, thickness * 0.5f) { BoundsMin = center - reach, BoundsMax = center + reach };
    }

    /// <summary>Part of a ring with round ends, from <paramref name="startDegrees"/> clockwise through <paramref name="sweepDegrees"/>.</summary>
    public static IconShape Arc(Vector2 center, float radius, float thickness, float startDegrees, float sweepDegrees)
    {
        var sweep = Math.Clamp(sweepDegrees, 0f, 360f) * (MathF.PI / 180f);
        var start = startDegrees * (MathF.PI / 180f);
        var reach = new Vector2(radius + (thickness * 0.5f));

        // _b keeps the angle where the arc's middle lies and half its sweep.
        return new(ShapeKind.Arc, center, new Vector2(start + (sweep * 0.5f), sweep * 0.5f), radius, thickness * 0.5f)
        {
            BoundsMin = center - reach,
            BoundsMax = center + reach,
        };
    }

    /// <summary>The point at <paramref name="degrees"/> (compass) on the circle round <paramref name="center"/>.</summary>
    public static Vector2 OnCircle(Vector2 center, float radius, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return center + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius);
    }

    /// <summary>A rectangle of <paramref name="size"/> round <paramref name="center"/>, its corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static IconShape Box(Vector2 center, Vector2 size, float cornerRadius = 0f)
    {
        var half = Vector2.Abs(size) * 0.5f;
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return new(ShapeKind.Box, center, half, r, 0f) { BoundsMin = center - half, BoundsMax = center + half };
    }

    /// <summary>A straight stroke of <paramref name="thickness"/> with round ends.</summary>
    public static IconShape Segment(Vector2 from, Vector2 to, float thickness)
    {
        var reach = new Vector2(thickness * 0.5f);
        return new(ShapeKind.Segment, from, to, 0f, thickness * 0.5f)
        {
            BoundsMin = Vector2.Min(from, to) - reach,
            BoundsMax = Vector2.Max(from, to) + reach,
        };
    }

    /// <summary>
    /// The polygon through <paramref name="points"/> (at least three, in either winding), grown by
    /// <paramref name="cornerRadius"/> so its corners are round.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than three points.</exception>
    public static IconShape Polygon(ReadOnlySpan<Vector2> points, float cornerRadius = 0f)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least three points, not {points.Length}.", nameof(points));
        }

        var copy = points.ToArray();
        var min = copy[0];
        var max = copy[0];
        foreach (var p in copy)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var r = MathF.Max(0f, cornerRadius);
        return new(ShapeKind.Polygon, default, default, r, 0f, copy) { BoundsMin = min - new Vector2(r), BoundsMax = max + new Vector2(r) };
    }

    /// <summary>The signed distance from <paramref name="p"/> to the shape's edge (negative inside).</summary>
    public float Distance(Vector2 p)
    {
        switch (_kind)
        {
            case ShapeKind.Circle:
                return Vector2.Distance(p, _a) - _radius;

            case ShapeKind.Ring:
                return MathF.Abs(Vector2.Distance(p, _a) - _radius) - _width;

            case ShapeKind.Arc:
            {
                var d = p - _a;
                var angle = MathF.Atan2(d.X, -d.Y);
                var offset = Wrap(angle - _b.X);
                if (MathF.Abs(offset) <= _b.Y)
                {
                    return MathF.Abs(d.Length() - _radius) - _width;
                }

                var end = _b.X + (MathF.Sign(offset) * _b.Y);
                var tip = _a + (new Vector2(MathF.Sin(end), -MathF.Cos(end)) * _radius);
                return Vector2.Distance(p, tip) - _width;
            }

            case ShapeKind.Box:
            {
                var q = Vector2.Abs(p - _a) - _b + new Vector2(_radius);
                var outside = Vector2.Max(q, Vector2.Zero).Length();
                return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
            }

            case ShapeKind.Segment:
            {
                var pa = p - _a;
                var ba = _b - _a;
                var len = Vector2.Dot(ba, ba);
                var h = len > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
                return (pa - (ba * h)).Length() - _width;
            }

            default:
                return PolygonDistance(p) - _radius;
        }
    }

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }

        while (angle < -MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle;
    }

    // The exact signed distance to a simple polygon: the nearest edge gives the size, the crossings of a
    // ray towards +x (counted by edge sides) give inside or out.
    private float PolygonDistance(Vector2 p)
    {
        var v = _points!;
        var best = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var len = Vector2.Dot(e, e);
            var h = len > 0f ? Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - (e * h)).LengthSquared());

            var up = p.Y >= v[i].Y;
            var down = p.Y < v[j].Y;
            var left = (e.X * w.Y) > (e.Y * w.X);
            if ((up && down && left) || (!up && !down && !left))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(best);
    }
}
