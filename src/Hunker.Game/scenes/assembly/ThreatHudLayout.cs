using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The sizes and edge offsets of what the gameplay scene shows of the threats (<see cref="ThreatHudBuilder"/>), in
/// reference units. The hit bands lie along the screen's left, top and right edges, each with an arrow pointing out
/// through its edge; the markers (a warning sign, a muzzle glint, an arrow) are placed where the enemies are while
/// the game runs, so only their sizes are fixed; the caption line stands on the screen's foot, centred.
/// </summary>
public static class ThreatHudLayout
{
    // ---- The hit bands ----

    /// <summary>The width of the bands along the left and right edges.</summary>
    public const float SideBandWidth = 150f;

    /// <summary>The height of the band along the top edge.</summary>
    public const float TopBandHeight = 230f;

    /// <summary>A band's arrow: a little larger than a marker's.</summary>
    public const float BandArrowSize = ArrowSize + 12f;

    /// <summary>How far a side band's arrow's middle lies from its screen edge.</summary>
    public const float SideArrowInset = 46f;

    /// <summary>How far the top band's arrow's middle lies below the screen's top edge.</summary>
    public const float TopArrowDrop = 170f;

    // ---- A marker ----

    /// <summary>The warning sign (it stands on its foot's middle, over the enemy).</summary>
    public static readonly Vector2 SignSize = new(64f, 64f);

    /// <summary>The muzzle glint (a square, centred on the muzzle).</summary>
    public const float GlintSize = 60f;

    /// <summary>The arrow towards an enemy off the screen (a square, centred on its point at the edge).</summary>
    public const float ArrowSize = 44f;

    // ---- The caption line ----

    /// <summary>
    /// How far the caption's foot lies above the screen's: clear of the loadout bar (<see cref="LoadoutLayout.BarTop"/>)
    /// and, being at most <see cref="CaptionMaxWidth"/> wide, of the fire control's left edge on a 4:3 screen too.
    /// </summary>
    public const float CaptionBottom = 206f;

    /// <summary>The caption's height.</summary>
    public const float CaptionHeight = 50f;

    /// <summary>The caption's width at most; its pill fits the text inside that.</summary>
    public const float CaptionMaxWidth = 560f;

    /// <summary>The room the pill leaves round the caption's text, both ends together.</summary>
    public const float CaptionPadding = 56f;

    /// <summary>The caption's font size.</summary>
    public const float CaptionFont = UiMetrics.Emphasis;

    /// <summary>The caption line at its widest, on a canvas of <paramref name="canvas"/> size (from its top-left corner).</summary>
    public static LayoutBox Caption(Vector2 canvas) =>
        new((canvas.X - CaptionMaxWidth) * 0.5f, canvas.Y - CaptionBottom - CaptionHeight, CaptionMaxWidth, CaptionHeight);

    /// <summary>The fixed regions on a canvas of <paramref name="canvas"/> size by name: the caption line at its widest.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> Regions(Vector2 canvas) => [("caption line", Caption(canvas))];
}
