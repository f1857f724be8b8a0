using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;

namespace Hunker.Game.Visuals;

/// <summary>
/// Throws a spent shell case out each time its object is activated: the rigid body on the same object is given
/// <see cref="velocity"/> (world space) with a little variation from shot to shot, and a tumble. The case then
/// falls and bounces on the ground; something else (the pooled effect) deactivates it after its time.
/// </summary>
/// <remarks>The variation comes from a counter of its own, not from the game's random source, so a shell never
/// changes what the fight draws.</remarks>
public sealed class ShellEject : Component
{
    private Rigidbody? _body;
    private uint _shots;

    /// <summary>Speed and direction of the throw, world units per second.</summary>
    public Vector3 velocity = new(1.6f, 2.2f, -0.4f);

    /// <summary>Largest change of the throw's speed along each axis from one shot to the next.</summary>
    public float variation = 0.45f;

    /// <summary>Tumble in degrees per second about the world axes.</summary>
    public Vector3 spin = new(520f, 260f, 900f);

    /// <inheritdoc />
    protected override void Awake() => _body = GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_body is null)
        {
            return;
        }

        _shots++;
        var jitter = new Vector3(Wobble(_shots * 3u), Wobble((_shots * 3u) + 1u), Wobble((_shots * 3u) + 2u)) * variation;
        _body.Velocity = velocity + jitter;
        _body.AngularVelocity = spin * (0.7f + (0.3f * Wobble(_shots * 7u)));
    }

    // A number in [-1, 1] that changes from one input to the next without a pattern the eye would see.
    private static float Wobble(uint n)
    {
        n ^= n >> 16;
        n *= 0x7feb352dU;
        n ^= n >> 15;
        n *= 0x846ca68bU;
        n ^= n >> 16;
        return ((n & 0xFFFF) / 32767.5f) - 1f;
    }
}
