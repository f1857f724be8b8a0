using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Rendering;

/// <summary>
/// The light of a scene or level: one directional light, ambient light and distance fog. The renderer uses
/// the first active one it finds (a level root can carry its own).
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Direction the light travels (from the sun towards the ground), normalised by the renderer.</summary>
    public Vector3 LightDirection { get; set; } = new(-0.4f, -1f, 0.35f);

    /// <summary>Colour of the directional light.</summary>
    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Colour of the light that reaches every surface.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Colour of the sky overhead; null leaves the camera's background.</summary>
    public Color? SkyColor { get; set; }

    /// <summary>Colour of the distance fog (usually the sky's near the horizon).</summary>
    public Color FogColor { get; set; } = new(0.62f, 0.75f, 0.88f);

    /// <summary>Distance at which fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance at which fog hides everything.</summary>
    public float FogEnd { get; set; } = 120f;
}
