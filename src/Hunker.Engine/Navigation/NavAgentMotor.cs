using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Moves one agent along a <see cref="NavPath"/>, a step at a time: it accelerates toward the next corner at no more
/// than <see cref="Acceleration"/>, never exceeds <see cref="Speed"/>, brakes in time to come to rest within
/// <see cref="StoppingDistance"/> of the destination, and turns its facing toward its velocity at no more than
/// <see cref="AngularSpeed"/>. Motion is in the XZ plane; the height follows the path's corners. The motor holds no
/// reference to a grid or scene; a component feeds it paths and copies <see cref="Position"/> and
/// <see cref="Rotation"/> back to its transform. <see cref="Step"/> allocates nothing.
/// </summary>
public sealed class NavAgentMotor
{
    /// <summary>
    /// With a stopping distance of zero, how close to the destination the agent must come to rest to have arrived.
    /// </summary>
    public const float ArrivalTolerance = 0.01f;

    private const float Epsilon = 1e-6f;
    private const float BrakingShare = 0.75f;

    private readonly NavPath _path = new();
    private readonly List<float> _lengthAfter = new(16);
    private Vector3 _velocity;
    private float _yaw;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _cornerRadius = 0.1f;

    /// <summary>Where the agent is, in world space. Set it to move the agent without steering (for example after a collision).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Current velocity in world units per second; always horizontal (a Y component set here is dropped).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>Facing as a turn about +Y in degrees, in (-180, 180]; 0 faces +Z, 90 faces +X.</summary>
    public float YawDegrees
    {
        get => _yaw;
        set => _yaw = WrapDegrees(value);
    }

    /// <summary>Facing as a rotation about +Y. Setting it keeps only the turn about +Y.</summary>
    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * (MathF.PI / 180f));
        set
        {
            var forward = Vector3.Transform(Vector3.UnitZ, value);
            if ((forward.X * forward.X) + (forward.Z * forward.Z) > Epsilon)
            {
                _yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
            }
        }
    }

    /// <summary>Unit vector the agent faces, in the XZ plane.</summary>
    public Vector3 Forward
    {
        get
        {
            var radians = _yaw * (MathF.PI / 180f);
            return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }

    /// <summary>Whether <see cref="Step"/> turns the facing toward the velocity. Defaults to true.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Top speed in world units per second. Defaults to 3.5.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Largest change of velocity per second, in world units per second squared; also the braking rate. Defaults to 8.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Largest turn of the facing per second, in degrees. Defaults to 120.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops once it is this close to the destination, measured along the path. Defaults to 0.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>How near an intermediate corner the agent must come before heading for the next one. Defaults to 0.1.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = NonNegative(value, nameof(CornerRadius));
    }

    /// <summary>Whether the agent has a path it has not finished. Cleared once it rests within the stopping distance of the destination.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Index in <see cref="Path"/> of the corner the agent is heading for.</summary>
    public int CornerIndex { get; private set; }

    /// <summary>The motor's own copy of the path it follows (empty without one). Read it; change it only through <see cref="SetPath"/>.</summary>
    public NavPath Path => _path;

    /// <summary>The last corner of the path; its own position without a path.</summary>
    public Vector3 Destination => HasPath ? _path.End : Position;

    /// <summary>Distance left along the path in the XZ plane: to the current corner, then corner to corner. Zero without a path.</summary>
    public float RemainingDistance => HasPath ? HorizontalDistance(Position, _path[CornerIndex]) + _lengthAfter[CornerIndex] : 0f;

    /// <summary>
    /// Starts following a copy of <paramref name="path"/> (so the caller may reuse it). Corner 0 is taken as where the
    /// path began; the agent heads for corner 1. An empty path is the same as <see cref="ResetPath"/>.
    /// </summary>
    public void SetPath(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path.CopyFrom(path);
        _lengthAfter.Clear();
        if (_path.Count == 0)
        {
            ResetPath();
            return;
        }

        for (var i = 0; i < _path.Count; i++)
        {
            _lengthAfter.Add(0f);
        }

        for (var i = _path.Count - 2; i >= 0; i--)
        {
            _lengthAfter[i] = _lengthAfter[i + 1] + HorizontalDistance(_path[i], _path[i + 1]);
        }

        CornerIndex = _path.Count > 1 ? 1 : 0;
        HasPath = true;
    }

    /// <summary>Drops the path. The agent keeps its velocity and brakes to a stop over the following steps.</summary>
    public void ResetPath()
    {
        HasPath = false;
        CornerIndex = 0;
        _path.Clear();
        _lengthAfter.Clear();
    }

    /// <summary>Puts the agent at <paramref name="position"/> at rest, without a path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Position = position;
        _velocity = Vector3.Zero;
    }

    /// <summary>Advances the agent by <paramref name="deltaTime"/> seconds. A step of zero changes nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="deltaTime"/> is negative or not finite.</exception>
    public void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "The time step must be a finite number of seconds, zero or more.");
        }

        if (deltaTime == 0f)
        {
            return;
        }

        var desired = Vector3.Zero;
        if (HasPath)
        {
            AdvanceCorners();
            desired = DesiredVelocity(deltaTime);
        }

        Accelerate(desired, deltaTime);
        var position = Position + (_velocity * deltaTime);
        Position = position;

        if (HasPath)
        {
            AdvanceCorners();
            Position = new Vector3(position.X, SurfaceHeight(position), position.Z);
            if (_velocity == Vector3.Zero && RemainingDistance <= MathF.Max(_stoppingDistance, ArrivalTolerance))
            {
                ResetPath();
            }
        }

        if (UpdateRotation)
        {
            Turn(deltaTime);
        }
    }

    private Vector3 DesiredVelocity(float deltaTime)
    {
        // Aim a little inside the stopping distance so that the agent comes to rest within it despite rounding.
        var stopAt = MathF.Max(_stoppingDistance - (ArrivalTolerance * 0.5f), 0f);
        var toStop = RemainingDistance - stopAt;
        if (toStop <= 0f)
        {
            return Vector3.Zero;
        }

        var target = _path[CornerIndex];
        var offset = new Vector3(target.X - Position.X, 0f, target.Z - Position.Z);
        var distance = offset.Length();
        if (distance < Epsilon)
        {
            return Vector3.Zero;
        }

        // Arrival braking: no faster than what can still stop in the distance left, nor than covers it in one step.
        // Braking is planned with part of the acceleration so that the rest can still straighten a sideways approach.
        var braking = _acceleration * BrakingShare;
        var speed = MathF.Min(_speed, MathF.Min(MathF.Sqrt(2f * braking * toStop), toStop / deltaTime));
        return offset * (speed / distance);
    }

    private void Accelerate(Vector3 desired, float deltaTime)
    {
        var change = desired - _velocity;
        var maxChange = _acceleration * deltaTime;
        var changeSq = change.LengthSquared();
        if (changeSq <= maxChange * maxChange)
        {
            _velocity = desired;
        }
        else
        {
            _velocity += change * (maxChange / MathF.Sqrt(changeSq));
        }

        var speedSq = _velocity.LengthSquared();
        if (speedSq > _speed * _speed)
        {
            _velocity *= _speed / MathF.Sqrt(speedSq);
        }

        if (speedSq < Epsilon * Epsilon)
        {
            _velocity = Vector3.Zero;
        }
    }

    /// <summary>Moves on to the next corner once the current one is reached or passed; the last corner is never skipped.</summary>
    private void AdvanceCorners()
    {
        var last = _path.Count - 1;
        while (CornerIndex < last)
        {
            var corner = _path[CornerIndex];
            if (HorizontalDistance(Position, corner) <= _cornerRadius)
            {
                CornerIndex++;
                continue;
            }

            // Past the line through the corner square to the way in: heading back for it would mean circling it.
            var previous = _path[CornerIndex - 1];
            var inX = corner.X - previous.X;
            var inZ = corner.Z - previous.Z;
            if ((inX * inX) + (inZ * inZ) > Epsilon && (((Position.X - corner.X) * inX) + ((Position.Z - corner.Z) * inZ)) >= 0f)
            {
                CornerIndex++;
                continue;
            }

            break;
        }
    }

    /// <summary>Height of the current leg of the path under the position.</summary>
    private float SurfaceHeight(Vector3 position)
    {
        var to = _path[CornerIndex];
        if (CornerIndex == 0)
        {
            return to.Y;
        }

        var from = _path[CornerIndex - 1];
        var legX = to.X - from.X;
        var legZ = to.Z - from.Z;
        var lengthSq = (legX * legX) + (legZ * legZ);
        if (lengthSq < Epsilon)
        {
            return to.Y;
        }

        var t = Math.Clamp((((position.X - from.X) * legX) + ((position.Z - from.Z) * legZ)) / lengthSq, 0f, 1f);
        return from.Y + ((to.Y - from.Y) * t);
    }

    private void Turn(float deltaTime)
    {
        if (_velocity.LengthSquared() < 1e-8f)
        {
            return;
        }

        var target = MathF.Atan2(_velocity.X, _velocity.Z) * (180f / MathF.PI);
        var delta = WrapDegrees(target - _yaw);
        var maxTurn = _angularSpeed * deltaTime;
        _yaw = WrapDegrees(_yaw + Math.Clamp(delta, -maxTurn, maxTurn));
    }

    private static float WrapDegrees(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0f;
        }

        var wrapped = degrees % 360f;
        if (wrapped > 180f)
        {
            wrapped -= 360f;
        }
        else if (wrapped <= -180f)
        {
            wrapped += 360f;
        }

        return wrapped;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static float NonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"The agent's {name} must be a finite number of zero or more.");
        }

        return value;
    }
}
