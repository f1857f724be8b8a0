namespace Hunker.Sdk.Ads;

/// <summary>A colour of four components in [0, 1]: red, green, blue and alpha (0 transparent, 1 opaque).</summary>
public readonly record struct AdColor(float R, float G, float B, float A)
{
    /// <summary>Opaque black, the background of a banner whose colour was never set.</summary>
    public static AdColor Black => new(0f, 0f, 0f, 1f);
}
