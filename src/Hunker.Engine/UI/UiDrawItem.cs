using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// One widget to draw: the widget, its rectangle in window pixels (for a world-space canvas, the window
/// rectangle its corners project to; draw those with <see cref="UiSystem.TryGetWorldCorners"/>), its colour
/// with the button tint applied, and the root canvas it belongs to.
/// </summary>
public readonly record struct UiDrawItem(Widget Widget, ScreenRect Rect, Color Color, Canvas Canvas);
