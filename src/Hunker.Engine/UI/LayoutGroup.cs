using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// Places the active children of its object (those with a rect transform, in child order) inside the object's
/// rectangle less the padding. The UI applies layouts top-down before input and drawing each frame and on
/// <see cref="UiSystem.Layout"/>; a layout sets its children's anchors to its lower-left corner, their size and
/// their anchored position, so those values are the layout's to keep.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the space (default upper left).</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> (the object's own, unscaled).</summary>
    internal abstract void Apply(Vector2 size);

    /// <summary>Number of children that take part.</summary>
    internal int CountChildren()
    {
        var n = 0;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (Participant(Owner.GetChild(i)) is not null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The rect transform of a child that takes part, or null.</summary>
    internal static RectTransform? Participant(SceneObject child) =>
        child.ActiveInHierarchy ? UiSystem.RectOfUiObject(child) : null;

    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 bottom .. 1 top) factors of an alignment.</summary>
    internal static Vector2 Factors(TextAlignment alignment)
    {
        var index = (int)alignment;
        var x = (index % 3) * 0.5f;
        var y = 1f - ((index / 3) * 0.5f);
        return new Vector2(x, y);
    }
}
