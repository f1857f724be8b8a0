namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where the parts of a chapter card sit for the card's height, in reference pixels: tops from the card's top,
/// bottoms from its foot; a <see cref="NumberFont"/> of 0 leaves the "CHAPTER N" line out.
/// </summary>
internal readonly record struct CardMeasures(
    float NumberTop,
    float NumberHeight,
    float NumberFont,
    float NameTop,
    float NameHeight,
    float NameFont,
    float CountsBottom,
    float CountsFont,
    float TrackBottom,
    float TrackHeight,
    float LockInset,
    float LockSize,
    float Strip)
{
    /// <summary>The height from which a card has the full layout, with the type at its largest.</summary>
    public const float Full = 180f;

    /// <summary>The height below which the "CHAPTER N" line is left out, so the name and the counts stay legible.</summary>
    public const float ThreeLines = 120f;

    /// <summary>The measures for a card <paramref name="height"/> tall.</summary>
    public static CardMeasures For(float height)
    {
        if (height >= Full)
        {
            return new(18f, 32f, 26f, 50f, 56f, 44f, 40f, 28f, 20f, 12f, 20f, 40f, (height - 36f) / height);
        }

        var h = height;
        return h >= ThreeLines
            ? new(0.09f * h, 0.17f * h, 0.15f * h, 0.26f * h, 0.30f * h, 0.25f * h, 0.13f * h, 0.18f * h, 0.055f * h, MathF.Max(6f, 0.045f * h), 0.09f * h, 0.17f * h, 0.7f)
            : new(0f, 0f, 0f, 0.10f * h, 0.38f * h, 0.32f * h, 0.17f * h, 0.21f * h, 0.06f * h, MathF.Max(5f, 0.05f * h), 0.08f * h, 0.2f * h, 0.7f);
    }
}
