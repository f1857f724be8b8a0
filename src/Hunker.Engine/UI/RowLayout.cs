using System.Numerics;

namespace Hunker.Engine.UI;

/// <summary>
/// Puts the children in a row, left to right, or with <see cref="Vertical"/> in a column, top to bottom, with
/// <see cref="Spacing"/> between them. Children keep their own sizes unless told otherwise:
/// <list type="bullet">
/// <item>along the row, <c>ExpandChild…</c> gives every child an equal slot that together fill the row; with
/// <c>ControlChild…</c> as well, each child is stretched to its slot, otherwise it sits in the slot by the alignment;</item>
/// <item>across the row, <c>ExpandChild…</c> makes the slot the full height (width for a column); with
/// <c>ControlChild…</c> as well the child is stretched to it;</item>
/// <item><c>ControlChild…</c> alone changes nothing, as children have no preferred size of their own.</item>
/// </list>
/// A row that does not fill the space is placed in it by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class RowLayout : LayoutGroup
{
    /// <summary>A column (top to bottom) instead of a row (left to right).</summary>
    public bool Vertical { get; set; }

    /// <summary>Space between neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the layout may set the children's widths (see the class summary).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Whether the layout may set the children's heights (see the class summary).</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Whether the children's slots share the full width (see the class summary).</summary>
    public bool ExpandChildWidth { get; set; }

    /// <summary>Whether the children's slots share the full height (see the class summary).</summary>
    public bool ExpandChildHeight { get; set; }

    /// <inheritdoc />
    internal override void Apply(Vector2 size)
    {
        var n = CountChildren();
        if (n == 0)
        {
            return;
        }

        var p = Padding;
        var contentMin = new Vector2(p.Left, p.Bottom);
        var content = Vector2.Max(Vector2.Zero, size - new Vector2(p.Left + p.Right, p.Top + p.Bottom));
        var align = Factors(ChildAlignment);

        // Work in (main, cross) terms: main is x for a row and y for a column.
        var mainSpace = Vertical ? content.Y : content.X;
        var crossSpace = Vertical ? content.X : content.Y;
        var expandMain = Vertical ? ExpandChildHeight : ExpandChildWidth;
        var controlMain = Vertical ? ControlChildHeight : ControlChildWidth;
        var expandCross = Vertical ? ExpandChildWidth : ExpandChildHeight;
        var controlCross = Vertical ? ControlChildWidth : ControlChildHeight;
        var alignMain = Vertical ? 1f - align.Y : align.X; // fraction of free space before the first child
        var alignCross = Vertical ? align.X : align.Y;

        var equalSlot = Math.Max(0f, (mainSpace - (Spacing * (n - 1))) / n);
        var total = 0f;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (Participant(Owner.GetChild(i)) is { } rect)
            {
                total += expandMain ? equalSlot : ChildMain(rect, size);
            }
        }

        total += Spacing * (n - 1);
        var cursor = (mainSpace - total) * alignMain;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (Participant(Owner.GetChild(i)) is not { } rect)
            {
                continue;
            }

            var own = ChildSize(rect, size);
            var ownMain = Vertical ? own.Y : own.X;
            var ownCross = Vertical ? own.X : own.Y;
            var slotMain = expandMain ? equalSlot : ownMain;
            var childMain = expandMain && controlMain ? slotMain : ownMain;
            var childCross = expandCross && controlCross ? crossSpace : ownCross;

            // Offsets from the content's start corner (left for a row, top for a column).
            var mainOffset = cursor + ((slotMain - childMain) * alignMain);
            var crossOffset = (crossSpace - childCross) * alignCross;
            cursor += slotMain + Spacing;

            Rect placed = Vertical
                ? new Rect(contentMin.X + crossOffset, contentMin.Y + content.Y - mainOffset - childMain, childCross, childMain)
                : new Rect(contentMin.X + mainOffset, contentMin.Y + crossOffset, childMain, childCross);
            rect.PlaceAt(placed);
        }
    }

    private static Vector2 ChildSize(RectTransform rect, Vector2 parentSize) =>
        Vector2.Max(Vector2.Zero, RectFrame.LocalRect(parentSize, rect).Size);

    private float ChildMain(RectTransform rect, Vector2 parentSize)
    {
        var own = ChildSize(rect, parentSize);
        return Vertical ? own.Y : own.X;
    }
}
