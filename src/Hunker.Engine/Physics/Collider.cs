using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Physics;

/// <summary>
/// A shape that casts can hit. Enabled colliders on active objects take part; the object's layer decides
/// which casts see it (<see cref="Layers.IgnoreRaycast"/> is never hit). Shapes are tested in the object's
/// local space, so the object's scale and rotation shape them exactly.
/// </summary>
public abstract class Collider : Component
{
    private int _cachedVersion = -1;
    private Transform? _cachedFor;
    private Matrix4x4 _worldToLocal;
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private Vector3 _center;

    /// <summary>Place in the physics world's list while registered, else -1.</summary>
    internal int PhysicsSlot { get; set; } = -1;

    /// <summary>When it was registered, among the world's colliders: the earlier wins a tie of distances.</summary>
    internal long PhysicsOrder { get; set; }

    /// <summary>True while its bounds wait to be read again by the world's broad phase.</summary>
    internal bool PhysicsPending { get; set; }

    /// <summary>The last cast that looked at it (each collider is tested once a cast).</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The cells of the broad phase it is filed in (see <see cref="ColliderGrid"/>).</summary>
    internal ColliderGrid.Range Cells { get; set; }

    /// <summary>The next enabled collider on the same object.</summary>
    internal Collider? NextOnTransform { get; set; }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    /// <summary>The world-space box that contains the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            RefreshCache();
            return (_boundsMin, _boundsMax);
        }
    }

    /// <summary>
    /// Tests a ray (origin, unit direction) against the shape; the nearest entry point within
    /// <paramref name="maxDistance"/>. A ray starting inside the shape hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        RefreshCache();
        if (!RayHitsBox(origin, direction, maxDistance, _boundsMin, _boundsMax))
        {
            return false;
        }

        var localOrigin = Vector3.Transform(origin, _worldToLocal);
        var localDirection = Vector3.TransformNormal(direction, _worldToLocal);
        if (!RaycastLocal(localOrigin, localDirection, out var t, out var localNormal) || t > maxDistance)
        {
            return false;
        }

        var point = origin + (direction * t);
        var normal = Vector3.Normalize(Transform.TransformDirection(localNormal));
        hit = new RaycastHit(this, point, normal, t);
        return true;
    }

    /// <summary>The shape's box in local space (min, max), for the world bounds.</summary>
    protected abstract (Vector3 Min, Vector3 Max) LocalBounds();

    /// <summary>
    /// The ray test in local space: <paramref name="direction"/> is not unit length; the returned parameter
    /// <paramref name="t"/> is the same along the world ray.
    /// </summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.Physics.Remove(this);

    /// <summary>Forces the cached placement to be rebuilt (after a shape field changed).</summary>
    protected void Invalidate()
    {
        _cachedVersion = -1;
        PlacementChanged();
    }

    /// <summary>The object moved or the shape changed: the broad phase files it again before the next cast.</summary>
    internal void PlacementChanged()
    {
        if (PhysicsSlot >= 0)
        {
            Runtime.Physics.MarkPending(this);
        }
    }

    /// <summary>Slab test of a ray against an axis-aligned box; t of entry (0 when inside).</summary>
    protected static bool RaySlab(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float tEnter, out int axis, out float sign)
    {
        tEnter = 0f;
        var tExit = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d;
            var t0 = (min[i] - o) * inv;
            var t1 = (max[i] - o) * inv;
            var s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }

            if (t0 > tEnter)
            {
                tEnter = t0;
                axis = i;
                sign = s;
            }

            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        return true;
    }

    private static bool RayHitsBox(Vector3 origin, Vector3 direction, float maxDistance, Vector3 min, Vector3 max) =>
        RaySlab(origin, direction, min, max, out var t, out _, out _) && t <= maxDistance;

    private void RefreshCache()
    {
        var transform = Transform;
        if (_cachedFor == transform && _cachedVersion == TotalVersion(transform))
        {
            return;
        }

        _cachedFor = transform;
        _cachedVersion = TotalVersion(transform);
        var world = transform.LocalToWorldMatrix;
        Matrix4x4.Invert(world, out _worldToLocal);
        var (lmin, lmax) = LocalBounds();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        _boundsMin = min;
        _boundsMax = max;
    }

    // A transform's version changes with its own placement and with any ancestor's, since changes are
    // pushed down to children.
    private static int TotalVersion(Transform transform) => transform.Version;
}
