using System.Numerics;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// What <see cref="PictureRenderer"/> draws: the picture's size, the direction the model is seen from, the
/// framing, lighting, antialiasing and the outline and drop shadow that keep the model legible on any card.
/// </summary>
public sealed record PictureOptions
{
    /// <summary>Width of the picture in pixels.</summary>
    public int Width { get; init; } = 256;

    /// <summary>Height of the picture in pixels.</summary>
    public int Height { get; init; } = 256;

    /// <summary>
    /// The direction the viewer looks in, in world space (the default looks along -Z, at the front of a model
    /// that faces +Z). The projection is orthographic.
    /// </summary>
    public Vector3 ViewDirection { get; init; } = -Vector3.UnitZ;

    /// <summary>The world direction that points up the picture (made square to the view direction).</summary>
    public Vector3 Up { get; init; } = Vector3.UnitY;

    /// <summary>
    /// The world-space box the picture is framed on; null frames the whole model. Parts outside a given box
    /// are cut off at the picture's edges.
    /// </summary>
    public PictureBounds? Frame { get; init; }

    /// <summary>Empty space kept on each side of the framed box, as a fraction of the picture's smaller side.</summary>
    public float Margin { get; init; } = 0.08f;

    /// <summary>Samples along each axis (1 to 8) of the pixels at edges, which are supersampled for antialiasing.</summary>
    public int Supersampling { get; init; } = 3;

    /// <summary>Width in pixels of the rounding on the edges of boxes and cylinders (0: sharp edges).</summary>
    public float BevelWidth { get; init; } = 1.5f;

    /// <summary>
    /// Fraction of the picture's height over which its lower edge fades out (0: none), for a bust whose chest
    /// runs off the bottom of the picture.
    /// </summary>
    public float FadeBottom { get; init; }

    /// <summary>The lights.</summary>
    public PictureLighting Lighting { get; init; } = PictureLighting.Studio;

    /// <summary>Colour of the outline round the silhouette; fully transparent for none.</summary>
    public Color OutlineColor { get; init; } = new(0.04f, 0.04f, 0.05f, 0.9f);

    /// <summary>Width of the outline in pixels.</summary>
    public float OutlineWidth { get; init; } = 1.5f;

    /// <summary>Colour of the soft shadow under the model; fully transparent for none.</summary>
    public Color ShadowColor { get; init; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>How far the shadow falls from the model, in pixels (x right, y down).</summary>
    public Vector2 ShadowOffset { get; init; } = new(2f, 4f);

    /// <summary>How far the shadow's edge is blurred, in pixels.</summary>
    public float ShadowBlur { get; init; } = 4f;
}
