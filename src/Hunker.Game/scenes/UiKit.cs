using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;

namespace Hunker.Game.Scenes;

/// <summary>Small builders for the game's screens: canvases, panels, labels and buttons in the house style.</summary>
public static class UiKit
{
    /// <summary>The reference resolution every screen-space canvas is laid out in (landscape).</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>A screen-space canvas scaled from the reference resolution.</summary>
    public static Canvas Canvas(GameRuntime runtime, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject(name);
        obj.Layer = Layers.UI;
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>An empty rect under <paramref name="parent"/>, anchored at <paramref name="anchor"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Owner.Runtime.CreateObject(name, parent);
        obj.Layer = Layers.UI;
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect stretched over its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rect = Rect(parent, name, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.StretchOverParent();
        return rect;
    }

    /// <summary>A rounded, coloured panel.</summary>
    public static Image Panel(RectTransform rect, Color color, float cornerRadius = 18f, bool takesPointer = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = takesPointer;
        return image;
    }

    /// <summary>A text label filling <paramref name="rect"/>.</summary>
    public static Label Text(RectTransform rect, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var label = rect.Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred caption (its caption is a child label named after the button plus " Text").</summary>
    public static Button Button(RectTransform rect, string caption, Color color, float fontSize = 26f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = Panel(rect, color, cornerRadius: 14f);
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        var textRect = Stretch(rect.Owner.Transform, rect.Owner.Name + " Text");
        var label = Text(textRect, caption, fontSize, UiPalette.ButtonText, bold: true);
        label.ShadowColor = UiPalette.Shadow;
        return button;
    }
}
