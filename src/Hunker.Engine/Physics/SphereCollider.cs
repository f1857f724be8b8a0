using System.Numerics;

namespace Hunker.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The sphere's radius in the object's space.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    /// <inheritdoc />
    protected override (Vector3 Min, Vector3 Max) LocalBounds() => (Center - new Vector3(_radius), Center + new Vector3(_radius));

    /// <inheritdoc />
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var ok = ShapeMath.RaySphere(origin, direction, Center, _radius, out t);
        normal = ok ? ShapeMath.SafeNormal(origin + (direction * t) - Center, direction) : Vector3.Zero;
        return ok;
    }
}
