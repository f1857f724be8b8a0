using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Navigation;

/// <summary>
/// Moves its object over the walkable surface towards a destination along a smoothed path, with a top
/// speed, an acceleration, a turning rate and a stopping distance, in scaled game time. While the component
/// is disabled the object is left alone.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavAgentMotor _motor = new();
    private readonly NavPath _path = new();
    private Vector3 _destination;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed
    {
        get => _motor.Speed;
        set => _motor.Speed = value;
    }

    /// <summary>Acceleration in world units per second squared.</summary>
    public float Acceleration
    {
        get => _motor.Acceleration;
        set => _motor.Acceleration = value;
    }

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _motor.AngularSpeed;
        set => _motor.AngularSpeed = value;
    }

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance
    {
        get => _motor.StoppingDistance;
        set => _motor.StoppingDistance = value;
    }

    /// <summary>Whether the agent turns its object towards where it goes.</summary>
    public bool UpdateRotation
    {
        get => _motor.UpdateRotation;
        set => _motor.UpdateRotation = value;
    }

    /// <summary>True while the agent follows a path that it has not yet finished.</summary>
    public bool HasPath => _motor.HasPath;

    /// <summary>The agent's velocity; the zero vector at rest.</summary>
    public Vector3 Velocity => IsActiveAndEnabled ? _motor.Velocity : Vector3.Zero;

    /// <summary>Distance left along the path.</summary>
    public float RemainingDistance => _motor.RemainingDistance;

    /// <summary>The current path's corners.</summary>
    public NavPath Path => _motor.Path;

    /// <summary>
    /// Where the agent is going. Setting it finds a path at once from where the agent stands; when there is
    /// none the agent has no path and brakes to a stop.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Finds a path to <paramref name="target"/>; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        _motor.Position = Transform.Position;
        if (Runtime.Navigation.FindPath(_motor.Position, target, _path))
        {
            _motor.SetPath(_path);
            return true;
        }

        _motor.ResetPath();
        return false;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath() => _motor.ResetPath();

    /// <summary>Puts the agent (and its object) at <paramref name="position"/>, at rest and without a path.</summary>
    public void Warp(Vector3 position)
    {
        _motor.Warp(position);
        Transform.Position = position;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _motor.Warp(Transform.Position);
        _motor.Rotation = Transform.Rotation;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _motor.Warp(Transform.Position);

    /// <inheritdoc />
    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || (!_motor.HasPath && _motor.Velocity == Vector3.Zero))
        {
            return;
        }

        // The object may have been moved by code since the last frame; the agent starts from where it is.
        _motor.Position = Transform.Position;
        _motor.Step(dt);
        Transform.Position = _motor.Position;
        if (_motor.UpdateRotation)
        {
            Transform.Rotation = _motor.Rotation;
        }
    }
}
