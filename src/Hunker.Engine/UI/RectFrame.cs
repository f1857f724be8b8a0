using System.Numerics;

namespace Hunker.Engine.UI;

/// <summary>
/// Where a rect transform ends up on its canvas: a point q of its own unscaled rectangle (0..Size, lower-left
/// origin) lies at <c>Origin + Scale * q</c> in canvas units. Children are placed inside Size and mapped through
/// the same Origin and Scale, so scales multiply down the hierarchy.
/// </summary>
internal readonly struct RectFrame(Vector2 origin, Vector2 scale, Vector2 size)
{
    /// <summary>The frame of something outside any canvas: a zero-size rectangle at the origin.</summary>
    public static RectFrame Empty => new(Vector2.Zero, Vector2.One, Vector2.Zero);

    public Vector2 Origin { get; } = origin;

    public Vector2 Scale { get; } = scale;

    public Vector2 Size { get; } = size;

    /// <summary>The rectangle in canvas units, scales applied.</summary>
    public Rect CanvasRect => Rect.FromCorners(Origin, Origin + (Scale * Size));

    /// <summary>The frame of the root rectangle of a canvas of <paramref name="size"/>.</summary>
    public static RectFrame Root(Vector2 size) => new(Vector2.Zero, Vector2.One, size);

    /// <summary>The rectangle of <paramref name="rect"/> inside a parent of <paramref name="parentSize"/>, before its own scale.</summary>
    public static Rect LocalRect(Vector2 parentSize, RectTransform rect)
    {
        var min = (rect.AnchorMin * parentSize) + rect.OffsetMin;
        var max = (rect.AnchorMax * parentSize) + rect.OffsetMax;
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The frame of <paramref name="rect"/> placed inside <paramref name="parent"/>, its scale applied about its pivot.</summary>
    public static RectFrame Child(in RectFrame parent, RectTransform rect)
    {
        var local = LocalRect(parent.Size, rect);
        var size = local.Size;
        var scale = rect.Scale;
        var originInParent = local.Min + (rect.Pivot * size * (Vector2.One - scale));
        return new RectFrame(parent.Origin + (parent.Scale * originInParent), parent.Scale * scale, size);
    }
}
