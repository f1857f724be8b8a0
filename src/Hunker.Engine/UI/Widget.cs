using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// The base of everything drawn on a canvas. A widget is drawn while it is enabled and its object is active,
/// inside an enabled canvas, in hierarchy order (parents before children, later siblings on top).
/// </summary>
public abstract class Widget : Component
{
    private int _drawOrder = -1;
    private int _drawPass = -1;

    /// <summary>The colour (default white); images multiply their sprite by it, labels draw their text in it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget takes the pointer (default true; labels default to false).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// For a backdrop on a canvas that keeps clear of the reserved band: when its rectangle reaches the canvas's top,
    /// it is drawn on up through the band to the window's top, so the band is not left uncovered (default false). Only
    /// the drawing reaches there; the layout and the pointer keep to the canvas.
    /// </summary>
    public bool ExtendsUnderReservedTop { get; set; }

    /// <summary>The rect transform of the widget's object, added when it has none.</summary>
    public RectTransform Rect => UiSystem.RectOf(Owner);

    /// <summary>Place in the UI's last draw list (<see cref="UiSystem.CollectDrawList"/>; 0 first drawn), or −1 when it was not in it.</summary>
    public int DrawOrder => _drawPass == Runtime.UI.Pass ? _drawOrder : -1;

    /// <summary>The button whose tint colours this widget because it was made its target graphic, if any.</summary>
    internal Button? TintedBy { get; set; }

    internal void SetDrawOrder(int pass, int order)
    {
        _drawPass = pass;
        _drawOrder = order;
    }
}
