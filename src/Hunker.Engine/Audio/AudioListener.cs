using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: spatial <see cref="AudioSource"/>s are panned by where
/// they stand relative to it and turned down with their distance from it. The listener enabled last is the
/// one heard; when it goes, the one enabled before it takes over. With none, spatial sources play centred at
/// their own volume.
/// </summary>
public sealed class AudioListener : Component
{
    private float _stereoAngle = 90f;

    /// <summary>
    /// Degrees to either side of straight ahead at which a sound is wholly in one speaker (1 to 90, default
    /// 90); in between the pan follows the angle. About half the camera's horizontal view puts a sound at the
    /// screen's edge well to that side. A sound behind is heard on the side it is on, as if in front.
    /// </summary>
    public float StereoAngle
    {
        get => _stereoAngle;
        set => _stereoAngle = float.IsNaN(value) ? 90f : Math.Clamp(value, 1f, 90f);
    }

    /// <summary>
    /// How a sound at <paramref name="position"/> (world space) reaches this listener: <paramref name="pan"/> from
    /// −1 (left) to +1 (right) by its bearing in the listener's own axes (+X right, +Z ahead; height ignored),
    /// and <paramref name="gain"/> by its distance: 1 up to <paramref name="minDistance"/>, then
    /// minDistance ÷ (minDistance + rolloff × (d − minDistance)), falling no further beyond
    /// <paramref name="maxDistance"/>. A sound right at the listener is centred.
    /// </summary>
    public void Hear(Vector3 position, float minDistance, float maxDistance, float rolloff, out float pan, out float gain)
    {
        var local = Transform.InverseTransformDirection(position - Transform.Position);
        var across = local.X;
        var ahead = Math.Abs(local.Z);
        pan = 0f;
        if ((across * across) + (ahead * ahead) > 1e-8f)
        {
            var bearing = MathF.Atan2(across, ahead) * (180f / MathF.PI);
            pan = Math.Clamp(bearing / _stereoAngle, -1f, 1f);
        }

        var distance = Math.Clamp(Vector3.Distance(position, Transform.Position), minDistance, Math.Max(minDistance, maxDistance));
        gain = minDistance / (minDistance + (rolloff * (distance - minDistance)));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.Audio.AddListener(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.Audio.RemoveListener(this);
}
