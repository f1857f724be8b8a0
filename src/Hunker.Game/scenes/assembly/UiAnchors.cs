using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The anchor points of a rect in its parent, by name: (0, 0) is the parent's lower-left corner and (1, 1) its
/// upper-right one. A rect placed by <see cref="UiKit.Rect"/> takes its anchor as its pivot too, so its position is
/// measured from that point of the parent to the same point of the rect.
/// </summary>
public static class UiAnchors
{
    /// <summary>The middle.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The middle of the top edge.</summary>
    public static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The middle of the bottom edge.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The middle of the left edge.</summary>
    public static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>The middle of the right edge.</summary>
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The lower-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>The lower-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
