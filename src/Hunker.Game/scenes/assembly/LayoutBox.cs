using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// A region of a screen's layout in reference units, measured from its parent's top-left corner with y down (as a
/// designer reads a mock-up): <see cref="X"/> right of the parent's left edge, <see cref="Y"/> below its top.
/// <see cref="UiKit.FromTopLeft"/> places a rect on it.
/// </summary>
public readonly record struct LayoutBox(float X, float Y, float Width, float Height)
{
    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The right edge, from the parent's left edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge, from the parent's top edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>True when the two share some area (touching edges do not count).</summary>
    public bool Overlaps(LayoutBox other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>True when the box lies wholly inside a parent of <paramref name="parent"/> size.</summary>
    public bool FitsIn(Vector2 parent) => X >= 0f && Y >= 0f && Right <= parent.X && Bottom <= parent.Y;

    /// <summary>"(x, y) w×h", in invariant figures.</summary>
    public override string ToString() => FormattableString.Invariant($"({X}, {Y}) {Width}×{Height}");
}
