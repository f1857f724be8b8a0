using System.Numerics;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, placed inside its parent's rectangle (the nearest ancestor with a
/// rect transform, or the canvas). Anchors and pivot are fractions of the parent's rectangle, origin at its
/// lower-left corner, y up, in canvas units (reference pixels).
/// </summary>
/// <remarks>
/// The rectangle spans from <c>AnchorMin * parentSize + OffsetMin</c> to <c>AnchorMax * parentSize + OffsetMax</c>,
/// where the offsets follow from <see cref="AnchoredPosition"/> (the pivot's place relative to the anchors) and
/// <see cref="SizeDelta"/> (the size beyond the anchors' span). The object's own <see cref="Transform"/> placement is
/// not used, except on the root of a world-space canvas. On the root of a screen-space canvas the canvas drives the
/// rectangle (the whole window) and these values are ignored; on a world-space root only <see cref="SizeDelta"/> and
/// <see cref="Pivot"/> count. Rectangles are computed from the current values whenever they are read.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle (default the centre).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle (default the centre).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the rectangle is positioned and scaled about, as a fraction of its own size (default the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits relative to the point the anchors give (their span weighted by the pivot).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the span of the anchors; with both anchors at one point, the size (default 100×100).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Local scale about the pivot (default 1×1); children and hit tests follow it.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The lower-left corner's offset from the lower-left anchor; setting it moves only that corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor; setting it moves only that corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The rectangle inside the parent's rectangle (origin at the parent's lower-left corner), before its own scale.</summary>
    public Rect LocalRect
    {
        get
        {
            var ui = Runtime.UI;
            var root = UiSystem.RootCanvasOf(Owner);
            if (root is not null && root.Owner == Owner)
            {
                return ui.CanvasFrame(root).CanvasRect;
            }

            var parentFrame = Transform.Parent is { } parent ? ui.FrameOf(parent.Owner, root) : RectFrame.Empty;
            return RectFrame.LocalRect(parentFrame.Size, this);
        }
    }

    /// <summary>The rectangle on its canvas (canvas units, origin at the canvas's lower-left corner), every scale applied.</summary>
    public Rect CanvasRect => Runtime.UI.FrameOf(Owner, UiSystem.RootCanvasOf(Owner)).CanvasRect;

    /// <summary>
    /// The rectangle in window pixels (origin top-left, y down). On a world-space canvas, the window rectangle
    /// around its projected corners (empty when there is no camera or the rectangle is behind it).
    /// </summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var root = UiSystem.RootCanvasOf(Owner);
            return Runtime.UI.ToScreen(root, Runtime.UI.FrameOf(Owner, root).CanvasRect);
        }
    }

    /// <summary>The nearest canvas on this object or an ancestor, or null.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>Anchors at the parent's corners and zero offsets: the rectangle covers its parent.</summary>
    public void StretchOverParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    /// <summary>Sets both anchors; the anchored position and size delta stay as they are.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>
    /// Places the rectangle at <paramref name="localRect"/> inside its parent's rectangle, with both anchors at the
    /// parent's lower-left corner; the pivot stays. Layouts place their children this way.
    /// </summary>
    public void PlaceAt(Rect localRect)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        SizeDelta = localRect.Size;
        AnchoredPosition = localRect.Min + (Pivot * localRect.Size);
    }
}
