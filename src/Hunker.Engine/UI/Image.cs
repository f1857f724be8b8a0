using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// A filled rectangle, optionally with a sprite, rounded corners, an outline and a partial fill (bars, radial
/// timers). Without a sprite it is a plain panel of its colour.
/// </summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    /// <summary>The picture drawn, tinted by the colour; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the fill amount cuts the image.</summary>
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>Where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Whether a radial fill sweeps clockwise (default true).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part drawn with a fill method, 0 to 1 (clamped; default 1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the sprite keeps its width-to-height ratio, centred in the rectangle (see <see cref="ScreenRect.FitAspect"/>).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of rounded corners in canvas units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The colour of an outline drawn inside the edge, or null for none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>The outline's width in canvas units.</summary>
    public float OutlineWidth { get; set; }
}
