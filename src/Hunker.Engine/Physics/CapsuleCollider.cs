using System.Numerics;

namespace Hunker.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> with half-sphere ends, <see cref="Height"/> long
/// in all along the axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z), around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Radius of the capsule.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>Total length along the axis, ends included (never less than twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Invalidate();
        }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            Invalidate();
        }
    }

    /// <inheritdoc />
    protected override (Vector3 Min, Vector3 Max) LocalBounds()
    {
        var extent = new Vector3(_radius);
        extent[_direction] = MathF.Max(_height / 2, _radius);
        return (Center - extent, Center + extent);
    }

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var axis = Vector3.Zero;
        axis[_direction] = 1f;
        var half = MathF.Max((_height / 2) - _radius, 0f);
        var a = Center - (axis * half);
        var b = Center + (axis * half);
        var ok = ShapeMath.RayCapsule(origin, direction, a, b, _radius, out t);
        if (!ok)
        {
            normal = Vector3.Zero;
            return false;
        }

        var p = origin + (direction * t);
        var along = Math.Clamp(Vector3.Dot(p - a, axis), 0f, 2 * half);
        normal = ShapeMath.SafeNormal(p - (a + (axis * along)), direction);
        return true;
    }
}
