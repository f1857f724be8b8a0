using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Visuals;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>Small builders for the game's screens: canvases, panels, labels and buttons in the house style.</summary>
public static class UiKit
{
    /// <summary>The reference resolution every screen-space canvas is laid out in (landscape).</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>
    /// The least room, in reference pixels, every screen is laid out to fit (below the banner's band): a window with
    /// less in either direction — narrow, portrait, very wide, or a large interface scale — draws the interface smaller
    /// until it fits.
    /// </summary>
    public static readonly Vector2 MinimumLayoutSize = new(1110f, 690f);

    /// <summary>
    /// A screen-space canvas scaled from the reference resolution. A screen of the game keeps clear of the banner's
    /// band (<paramref name="clearOfBanner"/>); a full-window picture (the splash, a tint) passes false.
    /// </summary>
    public static Canvas Canvas(GameRuntime runtime, string name, int sortOrder = 0, bool clearOfBanner = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject(name);
        obj.Layer = Layers.UI;
        var canvas = obj.AddComponent<Canvas>();
        ScreenSpace(canvas, sortOrder, clearOfBanner);
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>Makes <paramref name="canvas"/> a screen-space canvas scaled as every screen of the game is.</summary>
    public static void ScreenSpace(Canvas canvas, int sortOrder, bool clearOfBanner)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.MinimumLayoutSize = MinimumLayoutSize;
        canvas.KeepsClearOfReservedTop = clearOfBanner;
        canvas.SortOrder = sortOrder;
    }

    /// <summary>
    /// Makes <paramref name="panel"/> a screen the keyboard and gamepad work (a focus scope): while it is shown on
    /// top, the arrows, the d-pad and Tab move the focus among its buttons, Enter or A presses the focused one, and
    /// Esc or B presses <paramref name="back"/> (if any). Each time it is shown the focus starts on
    /// <paramref name="defaultFocus"/> — its main action — or, when that cannot be pressed, on its first button.
    /// </summary>
    public static FocusScope Screen(SceneObject panel, Component? defaultFocus, Button? back = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.DefaultFocus = defaultFocus;
        scope.BackButton = back;
        return scope;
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

    /// <summary>An empty rect under <paramref name="parent"/> on <paramref name="box"/> (measured from the parent's top-left corner).</summary>
    public static RectTransform FromTopLeft(RectTransform parent, string name, LayoutBox box)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Rect(parent.Owner.Transform, name, UiAnchors.TopLeft, new Vector2(box.X, -box.Y), box.Size);
    }

    /// <summary>A rect stretched over its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rect = Rect(parent, name, UiAnchors.Centre, Vector2.Zero, Vector2.Zero);
        rect.StretchOverParent();
        return rect;
    }

    /// <summary>
    /// A window over the screen on <paramref name="canvas"/>: a backdrop named <paramref name="panelName"/> stretched
    /// over it, and on it a centred card named <paramref name="windowName"/> of <paramref name="size"/>, rimmed, that
    /// shrinks to fit a window too small for it. Returns the backdrop (what is shown and hidden) and the card.
    /// </summary>
    public static (RectTransform Panel, RectTransform Window) ModalWindow(Canvas canvas, string panelName, string windowName, Vector2 size, float corner)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = Stretch(canvas.Transform, panelName);
        Panel(panel, UiPalette.EndBackdrop, cornerRadius: 0f);
        var window = Rect(panel.Owner.Transform, windowName, UiAnchors.Centre, Vector2.Zero, size);
        var frame = Panel(window, UiPalette.Card, cornerRadius: corner);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = UiMetrics.Rim;
        window.Owner.AddComponent(new FitToScreen { size = size });
        return (panel, window);
    }

    /// <summary>A rounded, coloured panel.</summary>
    public static Image Panel(RectTransform rect, Color color, float cornerRadius = UiMetrics.PanelCorner, bool takesPointer = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.Owner.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = takesPointer;

        // A square panel whose top meets the top of its screen is a backdrop: it is drawn on under the banner's band.
        image.ExtendsUnderReservedTop = cornerRadius <= 0f;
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
    public static Button Button(RectTransform rect, string caption, Color color, float fontSize = UiMetrics.ButtonCaption)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = Panel(rect, color, cornerRadius: UiMetrics.ButtonCorner);
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        var textRect = Stretch(rect.Owner.Transform, rect.Owner.Name + " Text");
        var label = Text(textRect, caption, fontSize, UiPalette.ButtonText, bold: true);
        label.ShadowColor = UiPalette.Shadow;
        return button;
    }

    /// <summary>
    /// A rounded button showing an icon and a caption side by side, centred together: the icon is the child named
    /// after the button plus " Icon", the caption the child named after the button plus " Text". An empty caption
    /// centres the icon alone and makes no label.
    /// </summary>
    public static Button IconButton(RectTransform rect, string caption, Sprite icon, Color color, float fontSize, float iconShare = UiMetrics.IconShare)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(caption);
        var image = Panel(rect, color, cornerRadius: UiMetrics.PanelCorner);
        image.OutlineColor = UiPalette.HudEdge;
        image.OutlineWidth = UiMetrics.Rim;
        var button = rect.Owner.AddComponent<Button>();
        button.TargetGraphic = image;

        var size = rect.SizeDelta;
        var iconSize = MathF.Round(size.Y * (caption.Length == 0 ? UiMetrics.IconAloneShare : iconShare));
        var group = caption.Length == 0 ? iconSize : iconSize + UiMetrics.IconGap + EstimateWidth(caption, fontSize);
        var start = MathF.Max(UiMetrics.IconButtonInset, (size.X - group) * 0.5f);
        Icon(rect, rect.Owner.Name + " Icon", icon, UiPalette.ButtonText, UiAnchors.Left, new Vector2(start, 0f), iconSize);
        if (caption.Length == 0)
        {
            return button;
        }

        var textLeft = start + iconSize + UiMetrics.IconGap;
        var textRect = Rect(rect.Owner.Transform, rect.Owner.Name + " Text", UiAnchors.Left, new Vector2(textLeft, 0f), new Vector2(MathF.Max(0f, size.X - textLeft - UiMetrics.IconButtonCaptionEnd), size.Y));
        Readable(Text(textRect, caption, fontSize, UiPalette.ButtonText, TextAlignment.MiddleLeft, bold: true));
        return button;
    }

    /// <summary>
    /// An icon of <paramref name="size"/> under <paramref name="parent"/>, tinted by <paramref name="color"/> when it
    /// is drawn white on clear; a picture with colours of its own (the coin) is shown as drawn.
    /// </summary>
    public static Image Icon(RectTransform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 position, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(sprite);
        // The game's icons say what they are, so their pixels (drawn in the background) are not waited for here.
        var tint = (GameIcons.HasOwnColours(sprite) ?? HasOwnColours(sprite)) ? Color.White : color;
        var image = Panel(Rect(parent.Owner.Transform, name, anchor, position, new Vector2(size)), tint, cornerRadius: 0f, takesPointer: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>One line with a soft shadow, for text read over the 3D scene or a tinted panel.</summary>
    public static void Readable(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Wrap = false;
        label.ShadowColor = UiPalette.Shadow;
    }

    /// <summary>A caption's width on one line in the bold interface font, near enough to centre an icon beside it.</summary>
    public static float EstimateWidth(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var em = 0f;
        foreach (var c in text)
        {
            em += c switch
            {
                ' ' => 0.35f,
                ':' or '.' or ',' or '!' or 'i' or 'l' or 'I' => 0.38f,
                >= '0' and <= '9' => 0.70f,
                >= 'A' and <= 'Z' => 0.76f,
                _ => 0.66f,
            };
        }

        return em * fontSize;
    }

    // True when a clear share of the sprite's visible pixels is not grey.
    internal static bool HasOwnColours(Sprite sprite)
    {
        var pixels = sprite.Rgba.Span;
        int visible = 0, coloured = 0;
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            if (pixels[i + 3] < 128)
            {
                continue;
            }

            visible++;
            int r = pixels[i], g = pixels[i + 1], b = pixels[i + 2];
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 48)
            {
                coloured++;
            }
        }

        return coloured * 20 > visible;
    }
}
