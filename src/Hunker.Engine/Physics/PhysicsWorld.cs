using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Physics;

/// <summary>
/// The enabled colliders and rigid bodies of a runtime: ray and segment casts that return the nearest hit,
/// and the integration of rigid bodies in each physics step.
/// </summary>
/// <remarks>
/// A cast tests only the colliders filed in the cells its ray crosses (<see cref="ColliderGrid"/>), so its cost
/// does not grow with the number of colliders elsewhere. A collider that was enabled, moved or changed shape is
/// filed again before the next cast and at the end of the frame (its transform tells it when its placement
/// changes). The candidates are then
/// tested in the order the colliders were enabled, each against the nearest hit so far, exactly as a test of
/// every collider in that order would: the same nearest hit, a tie going to the collider enabled first.
/// </remarks>
public sealed class PhysicsWorld
{
    // Sized for a level's characters, props and flying shell cases, so that play does not grow them.
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _pending = new(256);
    private readonly List<Collider> _candidates = new(64);
    private readonly ColliderGrid _grid = new();
    // Bodies in the order they were enabled, which is the order they move in; a body that leaves is a gap until
    // the gaps are many, then the list closes up in order.
    private readonly List<Rigidbody?> _bodies = new(64);

    // Beside each body, whether it is dynamic: the step skips the kinematic ones (a field of enemies is thousands
    // of them) without reaching into each.
    private readonly List<bool> _dynamic = new(64);
    private int _bodyGaps;
    private readonly List<Collider> _ownColliders = new(8);
    private long _nextOrder;
    private int _queryStamp;

    /// <summary>Acceleration of gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of enabled colliders on active objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The nearest enabled collider on the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>, among the layers of <paramref name="layerMask"/> (never <see cref="Layers.IgnoreRaycast"/>).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => Cast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>The nearest enabled collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        var delta = end - start;
        var length = delta.Length();
        if (length < 1e-6f)
        {
            hit = default;
            return false;
        }

        return Cast(start, delta / length, length, layerMask, null, out hit);
    }

    internal void Add(Collider collider)
    {
        if (collider.PhysicsSlot >= 0)
        {
            return;
        }

        collider.PhysicsSlot = _colliders.Count;
        collider.PhysicsOrder = ++_nextOrder;
        _colliders.Add(collider);
        var transform = collider.Transform;
        collider.NextOnTransform = transform.Colliders;
        transform.Colliders = collider;
        MarkPending(collider);
    }

    internal void Remove(Collider collider)
    {
        var slot = collider.PhysicsSlot;
        if (slot < 0)
        {
            return;
        }

        // The last collider takes the slot; order among them is kept by when they were enabled.
        var last = _colliders[^1];
        _colliders[slot] = last;
        last.PhysicsSlot = slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.PhysicsSlot = -1;
        _grid.Unfile(collider);

        var transform = collider.Transform;
        if (ReferenceEquals(transform.Colliders, collider))
        {
            transform.Colliders = collider.NextOnTransform;
        }
        else
        {
            for (var c = transform.Colliders; c is not null; c = c.NextOnTransform)
            {
                if (ReferenceEquals(c.NextOnTransform, collider))
                {
                    c.NextOnTransform = collider.NextOnTransform;
                    break;
                }
            }
        }

        collider.NextOnTransform = null;
    }

    /// <summary>Queues a registered collider to be filed again before the next cast.</summary>
    internal void MarkPending(Collider collider)
    {
        if (!collider.PhysicsPending)
        {
            collider.PhysicsPending = true;
            _pending.Add(collider);
        }
    }

    internal void Add(Rigidbody body)
    {
        if (body.PhysicsSlot >= 0)
        {
            return;
        }

        if (_bodies.Count == _bodies.Capacity && _bodyGaps > 0)
        {
            CloseBodyGaps();
        }

        body.PhysicsSlot = _bodies.Count;
        _bodies.Add(body);
        _dynamic.Add(!body.IsKinematic);
    }

    internal void KindChanged(Rigidbody body) => _dynamic[body.PhysicsSlot] = !body.IsKinematic;

    internal void Remove(Rigidbody body)
    {
        if (body.PhysicsSlot < 0)
        {
            return;
        }

        _bodies[body.PhysicsSlot] = null;
        _dynamic[body.PhysicsSlot] = false;
        body.PhysicsSlot = -1;
        _bodyGaps++;
        if (_bodyGaps > 16 && _bodyGaps * 2 > _bodies.Count)
        {
            CloseBodyGaps();
        }
    }

    /// <summary>Moves the dynamic bodies by one step; the runtime calls this inside each physics step.</summary>
    internal void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_dynamic[i])
            {
                continue;
            }

            var body = _bodies[i];
            if (body is null || body.IsKinematic || !body.IsActiveAndEnabled)
            {
                continue;
            }

            Integrate(body, dt);
        }
    }

    // Closes up the gaps left by bodies that went, keeping the others in order.
    private void CloseBodyGaps()
    {
        var kept = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i] is { } body)
            {
                body.PhysicsSlot = kept;
                _dynamic[kept] = _dynamic[i];
                _bodies[kept++] = body;
            }
        }

        _bodies.RemoveRange(kept, _bodies.Count - kept);
        _dynamic.RemoveRange(kept, _dynamic.Count - kept);
        _bodyGaps = 0;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<Collider>? exclude, out RaycastHit hit)
    {
        hit = default;
        direction = VectorMath.NormalizeSafe(direction);
        if (direction == Vector3.Zero || !(maxDistance > 0f))
        {
            return false;
        }

        FilePending();
        var candidates = _candidates;
        candidates.Clear();
        _queryStamp = _queryStamp == int.MaxValue ? 1 : _queryStamp + 1;
        _grid.Gather(origin, direction, maxDistance, _queryStamp, candidates);
        SortByOrder(candidates);

        var best = maxDistance;
        var found = false;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // The ignored layer is never hit, whatever mask the caller passes.
            var layer = c.Owner.Layer;
            if (layer == Layers.IgnoreRaycast || !Layers.Contains(layerMask, layer) || (exclude is not null && Holds(exclude, c)))
            {
                continue;
            }

            if (c.Raycast(origin, direction, best, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                best = candidate.Distance;
                found = true;
            }
        }

        // The scratch list is emptied again, so it holds no collider of a scene that is later unloaded.
        candidates.Clear();
        return found;
    }

    /// <summary>
    /// Called by the runtime at the end of every frame: files the colliders that moved or were enabled during it,
    /// so that a level's colliders are filed (and the broad phase's table made or widened) in the frame that
    /// brings them, not at the first cast of play.
    /// </summary>
    internal void EndOfFrame() => FilePending();

    // Files again every collider that moved, changed shape or was enabled since the last cast.
    private void FilePending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.PhysicsPending = false;
            if (c.PhysicsSlot >= 0)
            {
                _grid.File(c);
            }
        }

        _pending.Clear();
    }

    // By reference: List.Contains would make the type's default equality comparer the first time, during play.
    private static bool Holds(List<Collider> colliders, Collider collider)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            if (ReferenceEquals(colliders[i], collider))
            {
                return true;
            }
        }

        return false;
    }

    // Insertion sort: the candidates of a cast are few and mostly in order already; it allocates nothing.
    private static void SortByOrder(List<Collider> colliders)
    {
        for (var i = 1; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var j = i - 1;
            while (j >= 0 && colliders[j].PhysicsOrder > c.PhysicsOrder)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }

            colliders[j + 1] = c;
        }
    }

    private void Integrate(Rigidbody body, float dt)
    {
        var velocity = body.Velocity;
        if (body.UseGravity)
        {
            velocity += Gravity * dt;
        }

        if (body.Drag > 0f)
        {
            velocity *= MathF.Max(0f, 1f - (body.Drag * dt));
        }

        var transform = body.Transform;
        var move = velocity * dt;
        _ownColliders.Clear();
        body.Owner.GetComponentsInChildren(_ownColliders);
        RemoveDisabled(_ownColliders);

        if (_ownColliders.Count > 0 && move.LengthSquared() > 1e-12f)
        {
            // Sweep the lowest point of the body's shapes along the move; stop on what it meets.
            var (min, max) = _ownColliders[0].WorldBounds;
            for (var i = 1; i < _ownColliders.Count; i++)
            {
                var (bmin, bmax) = _ownColliders[i].WorldBounds;
                min = Vector3.Min(min, bmin);
                max = Vector3.Max(max, bmax);
            }

            var probe = new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2);
            var length = move.Length();
            if (Cast(probe, move / length, length, Layers.DefaultRaycastMask, _ownColliders, out var hit))
            {
                move = (move / length) * hit.Distance;
                var normal = hit.Normal;
                var into = Vector3.Dot(velocity, normal);
                if (into < 0f)
                {
                    var tangent = velocity - (normal * into);
                    velocity = (tangent * body.Friction) - (normal * into * body.Bounciness);
                    if (velocity.LengthSquared() < 0.01f)
                    {
                        velocity = Vector3.Zero;
                    }
                }
            }
        }

        // A scratch list only: kept filled, it would hold the last body's scene after that scene is gone.
        _ownColliders.Clear();
        body.Velocity = velocity;
        transform.Position += move;
        if (body.AngularVelocity != Vector3.Zero)
        {
            transform.Rotate(body.AngularVelocity * dt, Space.World);
        }
    }

    private static void RemoveDisabled(List<Collider> colliders)
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (!colliders[i].IsActiveAndEnabled)
            {
                colliders.RemoveAt(i);
            }
        }
    }
}
