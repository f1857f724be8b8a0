using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Hud;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds what the gameplay scene shows of the threats to the player: the threat canvas (under the HUD, over the
/// enemies' own bars) with the <see cref="ThreatView"/> and its widgets, and the <see cref="CaptionLine"/> on
/// the HUD canvas, centred low on the screen, above the loadout bar and left of the fire control, well below the
/// top bar and the banner. Their sizes and offsets are <see cref="ThreatHudLayout"/>'s.
/// </summary>
public static class ThreatHudBuilder
{
    /// <summary>Name of the threat canvas's object, which carries the <see cref="ThreatView"/>.</summary>
    public const string CanvasName = "Threat Canvas";

    /// <summary>Sort order of the threat canvas: above the enemies' world-space bars (0), below the HUD (10).</summary>
    public const int CanvasSortOrder = 5;

    /// <summary>How many enemies' warnings can show at once.</summary>
    public const int MarkerCount = 8;

    /// <summary>Name of the caption line's panel.</summary>
    public const string CaptionName = "Caption Line";

    /// <summary>Name of the caption line's backing pill, shown only while there is a caption.</summary>
    public const string CaptionPillName = "Caption Pill";

    /// <summary>Name of the caption line's label.</summary>
    public const string CaptionTextName = "Caption Text";

    /// <summary>Name of the warning sign of marker i (1-based), for dumps and tests.</summary>
    public const string SignName = "Threat Sign";

    /// <summary>The threat canvas and its view, a root of the scene being built.</summary>
    public static ThreatView AddThreatView(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiKit.Canvas(runtime, CanvasName, CanvasSortOrder);
        var root = canvas.Transform;

        var bands = new Image[3];
        var arrows = new Image[3];
        (bands[0], arrows[0]) = Band(root, "Hit Band Left", UiAnchors.BottomLeft, UiAnchors.TopLeft, new Vector2(ThreatHudLayout.SideBandWidth, 0f), ThreatIcons.BandLeft, 6, UiAnchors.Left, new Vector2(ThreatHudLayout.SideArrowInset, 0f));
        (bands[1], arrows[1]) = Band(root, "Hit Band Top", UiAnchors.TopLeft, UiAnchors.TopRight, new Vector2(0f, ThreatHudLayout.TopBandHeight), ThreatIcons.BandTop, 0, UiAnchors.Top, new Vector2(0f, -ThreatHudLayout.TopArrowDrop));
        (bands[2], arrows[2]) = Band(root, "Hit Band Right", UiAnchors.BottomRight, UiAnchors.TopRight, new Vector2(ThreatHudLayout.SideBandWidth, 0f), ThreatIcons.BandRight, 2, UiAnchors.Right, new Vector2(-ThreatHudLayout.SideArrowInset, 0f));

        var markers = new ThreatMarker[MarkerCount];
        for (var i = 0; i < markers.Length; i++)
        {
            markers[i] = Marker(root, i + 1);
        }

        var view = canvas.Owner.AddComponent<ThreatView>();
        view.markers = markers;
        view.hitBands = bands;
        view.hitArrows = arrows;
        view.threatColor = ThreatIcons.Amber;
        view.arrowSprites = [.. Enumerable.Range(0, 8).Select(ThreatIcons.Arrow)];
        return view;
    }

    /// <summary>The caption line on <paramref name="hud"/>, with its component on the same object; hidden until there is a caption.</summary>
    public static CaptionLine AddCaptionLine(Canvas hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // The line's object stays active and carries the component; the pill under it shows only with a caption.
        var size = new Vector2(ThreatHudLayout.CaptionMaxWidth, ThreatHudLayout.CaptionHeight);
        var rect = UiKit.Rect(hud.Transform, CaptionName, UiAnchors.Bottom, new Vector2(0f, ThreatHudLayout.CaptionBottom), size);
        var pillRect = UiKit.Rect(rect.Owner.Transform, CaptionPillName, UiAnchors.Bottom, Vector2.Zero, size);
        var pill = UiKit.Panel(pillRect, UiPalette.HudPanel with { A = 0.82f }, cornerRadius: size.Y * 0.5f, takesPointer: false);
        pill.OutlineColor = ThreatIcons.Amber.WithAlpha(0.55f);
        pill.OutlineWidth = UiMetrics.Rim;
        var label = UiKit.Text(UiKit.Stretch(pillRect.Owner.Transform, CaptionTextName), string.Empty, ThreatHudLayout.CaptionFont, UiPalette.Title, bold: true);
        UiKit.Readable(label);

        var line = rect.Owner.AddComponent<CaptionLine>();
        line.label = label;
        line.panel = pillRect.Owner;
        line.fit = text => new Vector2(MathF.Min(ThreatHudLayout.CaptionMaxWidth, UiKit.EstimateWidth(text, ThreatHudLayout.CaptionFont) + ThreatHudLayout.CaptionPadding), ThreatHudLayout.CaptionHeight);
        return line;
    }

    // A band at one edge that a hit flashes, with an arrow pointing out through that edge.
    private static (Image Band, Image Arrow) Band(Transform root, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Sprite sprite, int compass, Vector2 arrowAnchor, Vector2 arrowAt)
    {
        var rect = UiKit.Rect(root, name, anchorMin, Vector2.Zero, size);
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        var band = UiKit.Panel(rect, Color.White, cornerRadius: 0f, takesPointer: false);
        band.Sprite = sprite;
        var arrowRect = UiKit.Rect(rect.Owner.Transform, name + " Arrow", arrowAnchor, arrowAt, new Vector2(ThreatHudLayout.BandArrowSize));
        arrowRect.Pivot = UiAnchors.Centre;
        var arrow = UiKit.Panel(arrowRect, Color.White, cornerRadius: 0f, takesPointer: false);
        arrow.Sprite = ThreatIcons.Arrow(compass);
        arrow.PreserveAspect = true;
        return (band, arrow);
    }

    private static ThreatMarker Marker(Transform root, int number)
    {
        var suffix = " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sign = UiKit.Rect(root, SignName + suffix, UiAnchors.BottomLeft, Vector2.Zero, ThreatHudLayout.SignSize);
        sign.Pivot = UiAnchors.Bottom;
        var back = Layer(sign, "Sign Body" + suffix, ThreatIcons.SignBack, Color.White);
        var fill = Layer(sign, "Sign Fill" + suffix, ThreatIcons.SignFill, ThreatIcons.Amber);
        fill.FillMethod = ImageFillMethod.Vertical;
        fill.FillOrigin = 0;
        var mark = Layer(sign, "Sign Mark" + suffix, ThreatIcons.SignMark, Color.White);

        var glint = UiKit.Rect(root, "Muzzle Glint" + suffix, UiAnchors.BottomLeft, Vector2.Zero, new Vector2(ThreatHudLayout.GlintSize));
        glint.Pivot = UiAnchors.Centre;
        var glintImage = UiKit.Panel(glint, new Color(1f, 0.96f, 0.82f), cornerRadius: 0f, takesPointer: false);
        glintImage.Sprite = ThreatIcons.Glint;

        var arrow = UiKit.Rect(root, "Threat Arrow" + suffix, UiAnchors.BottomLeft, Vector2.Zero, new Vector2(ThreatHudLayout.ArrowSize));
        arrow.Pivot = UiAnchors.Centre;
        var arrowImage = UiKit.Panel(arrow, ThreatIcons.Amber, cornerRadius: 0f, takesPointer: false);
        arrowImage.Sprite = ThreatIcons.Arrow(0);

        return new ThreatMarker
        {
            sign = sign,
            signBack = back,
            signFill = fill,
            signMark = mark,
            glint = glint,
            glintImage = glintImage,
            arrow = arrow,
            arrowImage = arrowImage,
        };
    }

    private static Image Layer(RectTransform sign, string name, Sprite sprite, Color color)
    {
        var image = UiKit.Panel(UiKit.Stretch(sign.Owner.Transform, name), color, cornerRadius: 0f, takesPointer: false);
        image.Sprite = sprite;
        return image;
    }
}
