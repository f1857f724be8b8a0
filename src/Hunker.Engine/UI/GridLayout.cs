using System.Numerics;

namespace Hunker.Engine.UI;

/// <summary>
/// Puts the children in a grid of equal cells, filled left to right and then top to bottom. The block of cells
/// is placed in the space by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private int _columns;

    /// <summary>The size every child is given (default 100×100).</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between columns (x) and between rows (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>The number of columns; 0 fits as many as the width holds (at least one).</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(0, value);
    }

    /// <summary>The number of columns used for a rectangle of <paramref name="width"/> (before padding).</summary>
    public int ColumnsFor(float width)
    {
        if (_columns > 0)
        {
            return _columns;
        }

        var content = width - Padding.Left - Padding.Right;
        var step = CellSize.X + Spacing.X;
        if (step <= 0f)
        {
            return int.MaxValue;
        }

        // A small slack so a width made for exactly n cells is not read as n - 1 after rounding.
        return Math.Max(1, (int)MathF.Floor((content + Spacing.X + 1e-3f) / step));
    }

    /// <inheritdoc />
    internal override void Apply(Vector2 size)
    {
        var n = CountChildren();
        if (n == 0)
        {
            return;
        }

        var p = Padding;
        var content = size - new Vector2(p.Left + p.Right, p.Top + p.Bottom);
        var columns = Math.Min(ColumnsFor(size.X), n);
        var rows = (n + columns - 1) / columns;
        var cell = CellSize;
        var block = new Vector2(
            (columns * cell.X) + ((columns - 1) * Spacing.X),
            (rows * cell.Y) + ((rows - 1) * Spacing.Y));
        var align = Factors(ChildAlignment);
        var left = p.Left + ((content.X - block.X) * align.X);
        var top = p.Bottom + content.Y - ((content.Y - block.Y) * (1f - align.Y));

        var index = 0;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (Participant(Owner.GetChild(i)) is not { } rect)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            index++;
            var x = left + (column * (cell.X + Spacing.X));
            var y = top - (row * (cell.Y + Spacing.Y)) - cell.Y;
            rect.PlaceAt(new Rect(x, y, cell.X, cell.Y));
        }
    }
}
