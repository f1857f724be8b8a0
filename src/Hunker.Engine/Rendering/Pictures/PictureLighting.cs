using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// How a picture is lit. The lights' directions are given in the picture's own frame (X to the right of the
/// picture, Y up it, Z out of it towards the viewer) and point from the model towards the light, so a picture
/// is lit the same way whichever way the model is seen from.
/// </summary>
public sealed record PictureLighting
{
    /// <summary>Studio lighting: a warm key from the upper left, a cool fill from the right, a soft rim and a sky/ground ambient.</summary>
    public static PictureLighting Studio { get; } = new();

    /// <summary>Direction towards the main light.</summary>
    public Vector3 KeyDirection { get; init; } = new(-0.4f, 0.8f, 0.5f);

    /// <summary>Colour and strength of the main light.</summary>
    public Color KeyColor { get; init; } = new(0.95f, 0.92f, 0.86f);

    /// <summary>Direction towards the fill light, which keeps the sides away from the key readable.</summary>
    public Vector3 FillDirection { get; init; } = new(0.8f, -0.05f, 0.45f);

    /// <summary>Colour and strength of the fill light.</summary>
    public Color FillColor { get; init; } = new(0.26f, 0.29f, 0.34f);

    /// <summary>Ambient light on surfaces facing up the picture.</summary>
    public Color SkyAmbient { get; init; } = new(0.46f, 0.48f, 0.52f);

    /// <summary>Ambient light on surfaces facing down the picture.</summary>
    public Color GroundAmbient { get; init; } = new(0.26f, 0.24f, 0.23f);

    /// <summary>Light added where a surface turns away from the viewer, which lifts the silhouette off dark cards.</summary>
    public Color RimColor { get; init; } = new(0.3f, 0.32f, 0.36f);

    /// <summary>Scales all the light (above 1: a brighter picture; bright values roll off instead of clipping).</summary>
    public float Exposure { get; init; } = 1f;

    /// <summary>
    /// Brightens dark surface colours before lighting, keeping their hue (0: as they are; towards 1: every
    /// colour towards the brightness of white): very dark materials keep their shading visible on a dark card.
    /// </summary>
    public float Lift { get; init; }

    /// <summary>Strength of the key light's highlight.</summary>
    public float Specular { get; init; } = 0.28f;

    /// <summary>Sharpness of the key light's highlight (higher: smaller and sharper).</summary>
    public float Shininess { get; init; } = 12f;
}
