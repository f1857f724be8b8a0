using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Game.Combat;

/// <summary>
/// Puts on a pooled effect (a muzzle flare, a shell case) for <see cref="duration"/> seconds of game time
/// from each activation, then deactivates its own scene object, which frees the copy in the
/// <see cref="Pool"/>. A shell case flies: it leaves with <see cref="velocity"/> (world space), falls under
/// <see cref="gravity"/> and tumbles at <see cref="spin"/>. Time stands still while the time scale is 0.
/// </summary>
public sealed class PooledEffect : Component
{
    /// <summary>Seconds of game time the effect shows after each activation.</summary>
    public float duration = 0.1f;

    /// <summary>World-space velocity, in units per second, at each activation; zero keeps the effect in place.</summary>
    public Vector3 velocity;

    /// <summary>Downward acceleration, in units per second squared, while the effect flies.</summary>
    public float gravity;

    /// <summary>Turning speed about the effect's own axes, in degrees per second.</summary>
    public Vector3 spin;

    private float _age;
    private Vector3 _velocity;

    /// <summary>Seconds of game time since the last activation.</summary>
    public float Age => _age;

    /// <summary>Each activation plays the effect afresh.</summary>
    protected override void OnEnable()
    {
        _age = 0f;
        _velocity = velocity;
    }

    /// <summary>Every frame: flies and tumbles, and deactivates the object once <see cref="duration"/> has passed.</summary>
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_velocity != Vector3.Zero || gravity != 0f)
        {
            Transform.Position += _velocity * dt;
            _velocity.Y -= gravity * dt;
        }

        if (spin != Vector3.Zero)
        {
            Transform.Rotate(spin * dt, Space.Self);
        }

        _age += dt;
        if (_age >= duration)
        {
            Owner.SetActive(false);
        }
    }
}
