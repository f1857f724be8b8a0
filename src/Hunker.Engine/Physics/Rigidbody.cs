using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Physics;

/// <summary>
/// Moves its object under gravity in the physics step. A kinematic body is moved only by code (or a
/// navigation agent) and ignores gravity and velocity. A dynamic body with an enabled collider of its own
/// comes to rest on the colliders below it, with a little bounce; without one it falls through everything.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Whether the body is moved only by code.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (PhysicsSlot >= 0)
            {
                Runtime.Physics.KindChanged(this);
            }
        }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Spin in degrees per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Fraction of speed lost per second to air (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>How much of the speed into a surface bounces back (0 to 1).</summary>
    public float Bounciness { get; set; } = 0.25f;

    /// <summary>Fraction of the speed along a surface kept at each contact (0 to 1).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Place in the physics world's list of bodies while registered, else -1.</summary>
    internal int PhysicsSlot { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.Physics.Remove(this);
}
