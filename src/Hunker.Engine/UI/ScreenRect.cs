using System.Numerics;

namespace Hunker.Engine.UI;

/// <summary>
/// A rectangle in window pixels with its origin at the top-left corner and y down, as renderers, input and
/// dumps use. The top and left edges belong to it, the bottom and right edges do not.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when <paramref name="point"/> lies inside.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>
    /// The largest rectangle of width-to-height ratio <paramref name="aspect"/> centred inside this one (what an
    /// image that preserves its sprite's aspect fills); this rectangle itself when the ratio is not positive.
    /// </summary>
    public ScreenRect FitAspect(float aspect)
    {
        if (!(aspect > 0f) || Width <= 0f || Height <= 0f)
        {
            return this;
        }

        if (Width / Height > aspect)
        {
            var w = Height * aspect;
            return new ScreenRect(X + ((Width - w) * 0.5f), Y, w, Height);
        }

        var h = Width / aspect;
        return new ScreenRect(X, Y + ((Height - h) * 0.5f), Width, h);
    }
}
