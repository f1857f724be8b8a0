using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// The lights of <see cref="PictureLighting"/> made ready for shading: normalised directions in the picture's
/// frame (x right, y up, z towards the viewer) and the half vector of the key's highlight.
/// </summary>
internal readonly struct LightRig
{
    private readonly Vector3 _key;
    private readonly Vector3 _keyColor;
    private readonly Vector3 _fill;
    private readonly Vector3 _fillColor;
    private readonly Vector3 _sky;
    private readonly Vector3 _ground;
    private readonly Vector3 _rim;
    private readonly Vector3 _half;
    private readonly float _specular;
    private readonly float _shininess;
    private readonly float _exposure;
    private readonly float _lift;

    public LightRig(PictureLighting lighting)
    {
        _key = Direction(lighting.KeyDirection, new Vector3(-0.5f, 0.7f, 0.5f));
        _fill = Direction(lighting.FillDirection, new Vector3(0.8f, 0f, 0.5f));
        _keyColor = Rgb(lighting.KeyColor);
        _fillColor = Rgb(lighting.FillColor);
        _sky = Rgb(lighting.SkyAmbient);
        _ground = Rgb(lighting.GroundAmbient);
        _rim = Rgb(lighting.RimColor);
        _half = Vector3.Normalize(_key + Vector3.UnitZ);
        _specular = MathF.Max(0f, lighting.Specular);
        _shininess = Math.Clamp(lighting.Shininess, 1f, 512f);
        _exposure = Math.Max(0f, lighting.Exposure);
        _lift = Math.Clamp(lighting.Lift, 0f, 1f);
    }

    /// <summary>
    /// The lit colour of a surface of colour <paramref name="albedo"/> (as <see cref="Surface"/> gives it) whose
    /// unit normal is <paramref name="n"/> (picture frame, facing the viewer).
    /// </summary>
    public Vector3 Shade(Vector3 albedo, Vector3 n)
    {
        // A slightly wrapped key keeps shapes round where they turn from the light instead of cutting to black.
        var key = MathF.Max(0f, (Vector3.Dot(n, _key) + 0.15f) / 1.15f);
        var fill = MathF.Max(0f, Vector3.Dot(n, _fill));
        var ambient = Vector3.Lerp(_ground, _sky, 0.5f + (0.5f * n.Y));
        var light = ambient + (_keyColor * key) + (_fillColor * fill);

        var facing = Math.Clamp(n.Z, 0f, 1f);
        var edge = 1f - facing;
        var rim = _rim * (edge * edge * edge);
        var highlight = _specular * MathF.Pow(MathF.Max(0f, Vector3.Dot(n, _half)), _shininess);

        var color = (albedo * light * _exposure) + (rim * (0.45f + (0.55f * Luma(albedo)))) + (_keyColor * highlight);
        return new Vector3(Shoulder(color.X), Shoulder(color.Y), Shoulder(color.Z));
    }

    // Bright values roll off towards white instead of clipping flat, so light colours keep their shading.
    private static float Shoulder(float v)
    {
        const float Knee = 0.8f;
        const float Room = 1f - Knee;
        return v <= Knee ? MathF.Max(0f, v) : Knee + (Room * (1f - MathF.Exp(-(v - Knee) / Room)));
    }

    /// <summary>
    /// The colour a material is shaded with: its own, scaled so that its brightness follows a curve that raises
    /// dark values most (<see cref="PictureLighting.Lift"/>); the hue stays.
    /// </summary>
    public Vector3 Surface(Vector3 albedo)
    {
        var luma = Luma(albedo);
        if (_lift <= 0f || luma <= 1e-4f)
        {
            return albedo;
        }

        var raised = MathF.Pow(luma, 1f - (_lift * 0.95f));
        return Vector3.Min(albedo * (raised / luma), Vector3.One);
    }

    private static float Luma(Vector3 c) => (0.3f * c.X) + (0.59f * c.Y) + (0.11f * c.Z);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector3 Direction(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.LengthSquared()) ? Vector3.Normalize(v) : Vector3.Normalize(fallback);
}
