using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// How to draw the focus ring of <see cref="FocusNavigator.TryGetHighlight"/>: around <paramref name="Rect"/> (the
/// focused control's graphic, window pixels), <paramref name="Gap"/> pixels out, <paramref name="Width"/> pixels
/// thick, its corners rounded as the graphic's plus the gap, in <paramref name="Color"/> over a thin
/// <paramref name="Halo"/> that keeps it visible on light and dark alike. Draw it with the widgets of
/// <paramref name="Canvas"/>, after the last of them, so that canvases above cover it as they cover the control.
/// </summary>
public readonly record struct FocusHighlight(
    ScreenRect Rect,
    float CornerRadius,
    float Gap,
    float Width,
    Color Color,
    Color Halo,
    Canvas Canvas);
