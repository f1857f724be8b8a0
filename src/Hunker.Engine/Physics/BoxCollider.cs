using System.Numerics;

namespace Hunker.Engine.Physics;

/// <summary>A box collider of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths of the box.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Invalidate();
        }
    }

    /// <inheritdoc />
    protected override (Vector3 Min, Vector3 Max) LocalBounds() => (Center - (_size / 2), Center + (_size / 2));

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var (min, max) = LocalBounds();
        if (!RaySlab(origin, direction, min, max, out t, out var axis, out var sign))
        {
            return false;
        }

        if (axis >= 0)
        {
            normal[axis] = sign;
        }
        else
        {
            // Started inside: report the direction opposite to travel.
            normal = -Vector3.Normalize(direction);
        }

        return true;
    }
}
