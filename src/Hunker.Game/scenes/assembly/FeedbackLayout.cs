using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The sizes of the hit feedback and the victory flourish (<see cref="FeedbackBuilder"/>), in reference units. These
/// widgets are placed where the action is while the game runs; only their sizes and the room they keep are fixed.
/// </summary>
public static class FeedbackLayout
{
    /// <summary>A hit marker (a square).</summary>
    public const float MarkerSize = 56f;

    /// <summary>The floating coins of a kill: the line's box.</summary>
    public static readonly Vector2 RewardSize = new(160f, 60f);

    /// <summary>The floating coins' font size.</summary>
    public const float RewardFont = 46f;

    /// <summary>The room the floating coins keep below the countdown's badge.</summary>
    public const float RewardCeilingGap = 8f;

    /// <summary>The burst of rays behind the flourish's coin (a square).</summary>
    public const float BurstSize = 180f;

    /// <summary>The flourish's coin (a square).</summary>
    public const float CoinSize = 72f;

    /// <summary>The glow that opens behind the victory card's top (a square).</summary>
    public const float GlowSize = 560f;

    /// <summary>How far the glow's middle lies below the victory card's top edge.</summary>
    public const float GlowDrop = 60f;
}
