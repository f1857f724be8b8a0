/*
 * Checks where the row and grid layouts put their children, by comparing local rectangles with
 * numbers worked out by hand. Positions are measured from the lower left corner with y up, so the
 * first row or column item has the highest y. The row test lets a frame apply the layout, while
 * the grid test calls Layout directly.
 */
using System.Numerics;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Inside the padding 480×80 remains. Centred, the two children take 100 + 5 + 60 = 165, so the
    /// first starts at 10 + (480 - 165) / 2 = 167.5. Expanded, each slot is (480 - 5) / 2 = 237.5
    /// wide and the second starts at 252.5; only a controlled child is stretched to fill its slot.
    /// </summary>
    public static TheoryData<string, Rect[]> RowCases => new()
    {
        // A 500×100 box, padding 10 all round, spacing 5; children of 100×40, 60×20 and (inactive) 80×80.
        { "row upper left", [new(10f, 50f, 100f, 40f), new(115f, 70f, 60f, 20f)] },
        { "row middle center", [new(167.5f, 30f, 100f, 40f), new(272.5f, 40f, 60f, 20f)] },
        { "row lower right", [new(325f, 10f, 100f, 40f), new(430f, 10f, 60f, 20f)] },
        { "row expanded and controlled", [new(10f, 10f, 237.5f, 80f), new(252.5f, 10f, 237.5f, 80f)] },
        { "row expanded only", [new(10f, 50f, 100f, 40f), new(252.5f, 70f, 60f, 20f)] },
        { "column upper left", [new(10f, 50f, 100f, 40f), new(10f, 25f, 60f, 20f)] },
        { "column lower right", [new(390f, 35f, 100f, 40f), new(430f, 10f, 60f, 20f)] },
        { "column expanded and controlled", [new(10f, 52.5f, 480f, 37.5f), new(10f, 10f, 480f, 37.5f)] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_layout_places_its_active_children_in_order(string scene, Rect[] expected)
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var box = Box(canvas, "Box", 0f, 0f, 500f, 100f);
        var layout = box.Owner.AddComponent<RowLayout>();
        layout.Padding = Padding.All(10f);
        layout.Spacing = 5f;
        // The scene's name sets the options, so a new case must use these same words; a name
        // without an alignment gets UpperLeft.
        layout.Vertical = scene.StartsWith("column", StringComparison.Ordinal);
        layout.ChildAlignment = scene.Contains("middle", StringComparison.Ordinal) ? TextAlignment.MiddleCenter
            : scene.Contains("lower right", StringComparison.Ordinal) ? TextAlignment.LowerRight
            : TextAlignment.UpperLeft;
        var expand = scene.Contains("expanded", StringComparison.Ordinal);
        var control = scene.Contains("controlled", StringComparison.Ordinal);
        layout.ExpandChildWidth = layout.ExpandChildHeight = expand;
        layout.ControlChildWidth = layout.ControlChildHeight = control;
        var a = ImageBox(box, "A", 0f, 0f, 100f, 40f).Rect;
        var b = ImageBox(box, "B", 0f, 0f, 60f, 20f).Rect;
        // An inactive child must take neither room nor spacing, or the centred and expanded cases
        // would shift.
        ImageBox(box, "Hidden", 0f, 0f, 80f, 80f).Owner.SetActive(false);

        // The runtime applies layouts every frame.
        rt.Step(1f / 60f);

        Assert.Equal(expected, new[] { a.LocalRect, b.LocalRect });
    }

    /// <summary>
    /// Zero columns means as many as fit: 3 × 100 + 2 × 20 = 340, exactly the width inside the
    /// padding. Two columns take 220, so centred they start at (360 - 220) / 2 = 70.
    /// </summary>
    [Theory]
    [InlineData(0, TextAlignment.UpperLeft, 10f, 140f)]   // 3 columns fit in 340
    [InlineData(2, TextAlignment.UpperLeft, 10f, 140f)]
    [InlineData(2, TextAlignment.MiddleCenter, 70f, 140f)]
    public void A_grid_layout_fills_rows_of_cells_left_to_right_then_down(int columns, TextAlignment alignment, float firstX, float firstY)
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var box = Box(canvas, "Grid", 0f, 0f, 360f, 200f);
        var grid = box.Owner.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(20f, 10f);
        grid.Padding = Padding.All(10f);
        grid.Columns = columns;
        grid.ChildAlignment = alignment;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            cells.Add(ImageBox(box, $"Cell {i}", 0f, 0f, 10f, 10f).Rect);
        }

        rt.UI.Layout();

        var perRow = columns == 0 ? 3 : columns;
        // Rounds up, so a partly filled last row counts: 5 cells in threes make 2 rows.
        var rows = (5 + perRow - 1) / perRow;
        var blockHeight = (rows * 50f) + ((rows - 1) * 10f);
        var top = alignment == TextAlignment.MiddleCenter ? 100f + (blockHeight / 2f) : firstY + 50f;
        for (var i = 0; i < 5; i++)
        {
            // The fifth cell (i = 4) in threes is in column 1, row 1: x is 10 + 120 = 130 and y is
            // 190 - 50 - 60 = 80.
            var expected = new Rect(firstX + (i % perRow * 120f), top - 50f - (i / perRow * 60f), 100f, 50f);
            Assert.Equal(expected, cells[i].LocalRect);
        }
    }
}
