namespace Hunker.Engine.UI;

/// <summary>How an image is partly drawn according to its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image is drawn; the fill amount is ignored.</summary>
    None,

    /// <summary>A horizontal strip grows from the fill origin (0 left, 1 right).</summary>
    Horizontal,

    /// <summary>A vertical strip grows from the fill origin (0 bottom, 1 top).</summary>
    Vertical,

    /// <summary>A pie sweep around the centre, starting at the fill origin (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
