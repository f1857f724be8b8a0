using System.Numerics;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.UI;
using Raylib_cs;
using EngineColor = Hunker.Engine.Rendering.Color;
using Image = Hunker.Engine.UI.Image;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Draws the runtime's user interface over the 3D scene: every widget of <see cref="UiSystem.CollectDrawList"/>
/// in order. Images are rounded panels with smooth edges and optional outlines, or sprites (kept in proportion
/// when asked; a sprite still being drawn in the background is left out until it is ready, then fades in);
/// horizontal, vertical and radial fills cut them. Labels are wrapped to their rectangle, aligned,
/// centred on their capital letters and optionally shadowed. Widgets of world-space canvases are drawn through
/// their projected corners and skipped when behind the camera. The control with the keyboard focus gets a ring
/// round it (<see cref="FocusNavigator.TryGetHighlight"/>), drawn after the last widget of its canvas, so that it
/// shows over its neighbours and under whatever covers the canvas. Sizes are canvas units times the canvas's
/// scale, so the interface looks the same at every window size. A steady frame allocates nothing.
/// Texts are laid out in order but drawn late: a text waits until a later shape would cover part of it (or the
/// frame ends), and texts that wait together and do not overlap one another are drawn grouped by face and size.
/// Shapes share one texture and each glyph atlas is one, so the frame goes to the graphics in a few large batches
/// instead of one per widget; since only things that do not overlap trade places, the picture is the same.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int SweepEveryFrames = 300;
    private const int EvictLayoutAfterFrames = 120;

    // Layouts made with the renderer, and room in the table for the labels of the busiest screen, so that a
    // label first shown in play (a banner appearing) allocates nothing; layouts of labels that are gone come
    // back here for the next ones.
    private const int SpareLayouts = 64;
    private const int LayoutTableCapacity = 512;

    private static readonly Comparison<PendingText> ByFaceComparison = ByFace;

    private readonly DebugLog _log;
    private readonly List<UiDrawItem> _items = new(256);
    private readonly Dictionary<Label, LabelLayout> _layouts = new(LayoutTableCapacity, ReferenceEqualityComparer.Instance);
    private readonly Stack<LabelLayout> _spareLayouts = new(SpareLayouts);
    private readonly List<Label> _staleLayouts = new(16);
    private readonly UiShapes _shapes = new();
    private readonly List<PendingText> _pending = new(128);
    private readonly Vector3[] _worldCorners = new Vector3[4];
    private readonly FontLibrary _fonts;
    private readonly SpriteTextureCache _sprites = new();
    private readonly LatePictures _late = new();
    private int _frame;
    private bool _loaded;

    // Whether the widget being drawn lies upright on the screen (a screen-space canvas's) rather than projected.
    private bool _upright;

    /// <summary>Creates a renderer; <see cref="Load"/> must follow once the window is open.</summary>
    public UiRenderer(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _fonts = new FontLibrary(log);
        for (var i = 0; i < SpareLayouts; i++)
        {
            _spareLayouts.Push(new LabelLayout());
        }
    }

    /// <summary>The fonts labels are drawn with (loaded when first asked for, or when the first text is drawn).</summary>
    public FontLibrary Fonts
    {
        get
        {
            EnsureFonts();
            return _fonts;
        }
    }

    /// <summary>Number of widgets drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>
    /// Readies the renderer; call once after the window is open and before the first <see cref="Draw"/>. The fonts
    /// are loaded with the first text drawn, so a first frame without text (the splash scene's) does not wait for them.
    /// </summary>
    public void Load() => _loaded = true;

    /// <summary>
    /// Draws the interface. Call every frame between BeginDrawing and EndDrawing, after the 3D scene, outside any
    /// 3D mode. <paramref name="projectToScreen"/> maps a world point to window pixels, or null when it is behind
    /// the camera; it is used for world-space canvases.
    /// </summary>
    public void Draw(UiSystem ui, Func<Vector3, Vector2?> projectToScreen)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(projectToScreen);
        if (!_loaded)
        {
            throw new InvalidOperationException("UiRenderer.Load must be called after the window opens.");
        }

        _frame++;
        ui.CollectDrawList(_items);
        var ringAfter = -1;
        if (ui.Focus.TryGetHighlight(out var highlight))
        {
            for (var i = _items.Count - 1; i >= 0 && ringAfter < 0; i--)
            {
                if (_items[i].Canvas == highlight.Canvas)
                {
                    ringAfter = i;
                }
            }
        }

        var drawn = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (DrawItem(ui, _items[i], projectToScreen))
            {
                drawn++;
            }

            if (i == ringAfter)
            {
                var reach = highlight.Gap + (2f * highlight.Width) + (2f * MathF.Max(1.5f, highlight.Width * 0.35f)) + 2f;
                var r = highlight.Rect;
                FlushTextsUnder(new ScreenRect(r.X - reach, r.Y - reach, r.Width + (2f * reach), r.Height + (2f * reach)));
                DrawFocusRing(highlight);
            }
        }

        FlushTexts();
        LastDrawnCount = drawn;

        // The list holds widgets; drop them so destroyed ones are not kept alive until the next frame.
        _items.Clear();
        if (_frame % SweepEveryFrames == 0)
        {
            SweepCaches();
        }
    }

    /// <summary>Frees the fonts and the sprite textures.</summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _fonts.Dispose();
        _layouts.Clear();
        _loaded = false;
    }

    private void EnsureFonts()
    {
        if (_fonts.IsLoaded)
        {
            return;
        }

        if (!_loaded)
        {
            throw new InvalidOperationException("UiRenderer.Load must be called after the window opens.");
        }

        _fonts.Load();
        _log.Info(_fonts.HasTrueType
            ? $"UI font: {_fonts.RegularPath}{(_fonts.HasBold ? " (with bold)" : string.Empty)}."
            : "UI font: raylib's built-in font.");
    }

    private static Color ToRaylib(EngineColor color) => RaylibConvert.ToRaylib(color);

    // Image and label colours already carry the button tint; an outline or a shadow takes the same tint. A
    // channel the widget's own colour zeroes hides the tint; that channel is left untinted.
    private static EngineColor TintOf(EngineColor drawn, EngineColor own) => new(
        own.R > 0f ? drawn.R / own.R : 1f,
        own.G > 0f ? drawn.G / own.G : 1f,
        own.B > 0f ? drawn.B / own.B : 1f,
        own.A > 0f ? drawn.A / own.A : 1f);

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static float SweepStart(int origin) => (origin & 3) switch
    {
        0 => MathF.PI * 0.5f,   // bottom (y grows downwards on screen)
        1 => 0f,                // right
        2 => -MathF.PI * 0.5f,  // top
        _ => MathF.PI,          // left
    };

    private bool DrawItem(UiSystem ui, in UiDrawItem item, Func<Vector3, Vector2?> projectToScreen)
    {
        var widget = item.Widget;
        if (item.Color.A <= 0f && widget is not Image { OutlineColor: not null })
        {
            return false;
        }

        // The widget's own frame: its size in window pixels and where its corners land.
        Vector2 size;
        float pixelsPerUnit;
        Vector2 topLeft, topRight, bottomRight, bottomLeft;
        var local = widget.Rect.LocalRect;
        _upright = item.Canvas.RenderMode != CanvasRenderMode.WorldSpace;
        if (!_upright)
        {
            if (!ui.TryGetWorldCorners(widget.Rect, _worldCorners)
                || projectToScreen(_worldCorners[0]) is not { } lowerLeft
                || projectToScreen(_worldCorners[1]) is not { } upperLeft
                || projectToScreen(_worldCorners[2]) is not { } upperRight
                || projectToScreen(_worldCorners[3]) is not { } lowerRight)
            {
                return false;
            }

            topLeft = upperLeft;
            topRight = upperRight;
            bottomRight = lowerRight;
            bottomLeft = lowerLeft;
            size = new Vector2(
                (Vector2.Distance(topLeft, topRight) + Vector2.Distance(bottomLeft, bottomRight)) * 0.5f,
                (Vector2.Distance(topLeft, bottomLeft) + Vector2.Distance(topRight, bottomRight)) * 0.5f);
            pixelsPerUnit = local.Height > 0f ? size.Y / local.Height : local.Width > 0f ? size.X / local.Width : 0f;
        }
        else
        {
            var r = item.Rect;
            size = new Vector2(r.Width, r.Height);
            topLeft = new Vector2(r.X, r.Y);
            topRight = new Vector2(r.Right, r.Y);
            bottomRight = new Vector2(r.Right, r.Bottom);
            bottomLeft = new Vector2(r.X, r.Bottom);

            // Scales of the widget and its parents enlarge its text and corners as they do its rectangle.
            pixelsPerUnit = local.Height > 0f ? r.Height / local.Height : local.Width > 0f ? r.Width / local.Width : item.Canvas.ScaleFactor;
        }

        // A label may have an empty rectangle (its text then sits on that point, unwrapped); an image may not.
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit) || (widget is not Label && (size.X <= 0f || size.Y <= 0f)))
        {
            return false;
        }

        _shapes.Begin(size, topLeft, topRight, bottomRight, bottomLeft);
        switch (widget)
        {
            case Image image:
                // Its edge fades over a pixel and its outline is stroked about the edge: a little room either side.
                var reach = (image.OutlineWidth * pixelsPerUnit) + 2f;
                var box = BoundingBox(topLeft, topRight, bottomRight, bottomLeft);
                FlushTextsUnder(new ScreenRect(box.X - reach, box.Y - reach, box.Width + (2f * reach), box.Height + (2f * reach)));
                DrawImage(image, item.Color, size, pixelsPerUnit);
                return true;
            case Label label:
                DrawLabel(label, item.Color, BoundingBox(topLeft, topRight, bottomRight, bottomLeft), pixelsPerUnit);
                return true;
            default:
                return false;
        }
    }

    // The ring: a dark halo a pixel and a half wider on each side, then the ring in its colour, both outside the
    // control's edge by the gap, their corners following the control's.
    private void DrawFocusRing(in FocusHighlight ring)
    {
        var halo = MathF.Max(1.5f, ring.Width * 0.35f);
        DrawBand(ring.Rect, ring.Gap + ring.Width + halo, ring.Width + (2f * halo), ring.CornerRadius, ring.Halo);
        DrawBand(ring.Rect, ring.Gap + ring.Width, ring.Width, ring.CornerRadius, ring.Color);
    }

    // A band of `width` pixels whose outer edge lies `outset` pixels outside `rect`.
    private void DrawBand(in ScreenRect rect, float outset, float width, float cornerRadius, EngineColor color)
    {
        _shapes.Begin(rect.X - outset, rect.Y - outset, rect.Width + (2f * outset), rect.Height + (2f * outset));
        _shapes.StrokeRoundedRect(cornerRadius + outset, width, ToRaylib(color));
    }

    private static ScreenRect BoundingBox(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void DrawImage(Image image, EngineColor color, Vector2 size, float pixelsPerUnit)
    {
        var fill = image.FillMethod;
        var amount = fill == ImageFillMethod.None ? 1f : image.FillAmount;
        var tint = ToRaylib(color);
        if (amount > 0f && tint.A > 0)
        {
            if (image.Sprite is { } sprite)
            {
                // A picture still being drawn is left out (the frame never waits for it) and fades in once ready.
                if (!sprite.IsReady)
                {
                    _late.Missing(sprite);
                }
                else if (_late.Opacity(sprite, Raylib_cs.Raylib.GetTime()) is var shown && shown > 0f)
                {
                    DrawSprite(sprite, image, shown < 1f ? tint with { A = (byte)(tint.A * shown) } : tint, size, fill, amount);
                }
            }
            else
            {
                DrawPanel(image, tint, size, fill, amount, image.CornerRadius * pixelsPerUnit);
            }
        }

        if (image.OutlineColor is { } outline && image.OutlineWidth > 0f)
        {
            // The outline frames the whole image, whatever part of it the fill shows.
            var outlineColor = ToRaylib(Multiply(outline, TintOf(color, image.Color)));
            _shapes.StrokeRoundedRect(image.Sprite is null ? image.CornerRadius * pixelsPerUnit : 0f, image.OutlineWidth * pixelsPerUnit, outlineColor);
        }
    }

    private void DrawPanel(Image image, Color tint, Vector2 size, ImageFillMethod fill, float amount, float radius)
    {
        if (fill == ImageFillMethod.Radial360)
        {
            // A plain radial fill is a pie in the circle inscribed in the rectangle; full, it is the whole disc.
            var full = amount >= 1f;
            var sweep = full ? MathF.Tau : MathF.Tau * amount * (image.FillClockwise ? 1f : -1f);
            _shapes.AddPie(size * 0.5f, MathF.Min(size.X, size.Y) * 0.5f, SweepStart(image.FillOrigin), sweep);
            _shapes.Fill(tint, starFromFirstPoint: !full);
            return;
        }

        _shapes.AddRoundedRect(0f, 0f, size.X, size.Y, radius);
        if (amount < 1f)
        {
            switch (fill)
            {
                case ImageFillMethod.Horizontal when image.FillOrigin == 1:
                    _shapes.ClipLocal(0, size.X * (1f - amount), size.X);
                    break;
                case ImageFillMethod.Horizontal:
                    _shapes.ClipLocal(0, 0f, size.X * amount);
                    break;
                case ImageFillMethod.Vertical when image.FillOrigin == 1:
                    _shapes.ClipLocal(1, 0f, size.Y * amount);
                    break;
                case ImageFillMethod.Vertical:
                    _shapes.ClipLocal(1, size.Y * (1f - amount), size.Y);
                    break;
            }
        }

        _shapes.Fill(tint);
    }

    private void DrawSprite(Sprite sprite, Image image, Color tint, Vector2 size, ImageFillMethod fill, float amount)
    {
        // The part of the widget the sprite covers: all of it, or the largest centred area of its proportions.
        var area = image.PreserveAspect
            ? new ScreenRect(0f, 0f, size.X, size.Y).FitAspect(sprite.Aspect)
            : new ScreenRect(0f, 0f, size.X, size.Y);
        SpriteGradient? gradient = null;
        var texture = _upright ? _sprites.Get(sprite, _frame, area.Width, area.Height, out gradient) : _sprites.Get(sprite, _frame, 0f, 0f);
        var sub = area.X != 0f || area.Y != 0f || area.Width != size.X || area.Height != size.Y;
        if (sub)
        {
            _shapes.BeginSubFrame(area.X, area.Y, area.Width, area.Height);
        }

        var w = area.Width;
        var h = area.Height;
        if ((amount >= 1f || fill == ImageFillMethod.None) && gradient is not null)
        {
            // A fade or a ramp drawn no smaller than its pixels: the same colours without sampling a texture.
            _shapes.DrawGradientRect(gradient, new Vector2(w, h), tint);
        }
        else if (amount >= 1f || fill == ImageFillMethod.None)
        {
            _shapes.DrawTexturedRect(texture, Vector2.Zero, new Vector2(w, h), Vector2.Zero, Vector2.One, tint);
        }
        else
        {
            switch (fill)
            {
                case ImageFillMethod.Horizontal when image.FillOrigin == 1:
                    _shapes.DrawTexturedRect(texture, new Vector2(w * (1f - amount), 0f), new Vector2(w, h), Vector2.Zero, Vector2.One, tint);
                    break;
                case ImageFillMethod.Horizontal:
                    _shapes.DrawTexturedRect(texture, Vector2.Zero, new Vector2(w * amount, h), Vector2.Zero, Vector2.One, tint);
                    break;
                case ImageFillMethod.Vertical when image.FillOrigin == 1:
                    _shapes.DrawTexturedRect(texture, Vector2.Zero, new Vector2(w, h * amount), Vector2.Zero, Vector2.One, tint);
                    break;
                case ImageFillMethod.Vertical:
                    _shapes.DrawTexturedRect(texture, new Vector2(0f, h * (1f - amount)), new Vector2(w, h), Vector2.Zero, Vector2.One, tint);
                    break;
                case ImageFillMethod.Radial360:
                    _shapes.AddRectSweep(SweepStart(image.FillOrigin), MathF.Tau * amount * (image.FillClockwise ? 1f : -1f));
                    _shapes.FillTextured(texture, Vector2.Zero, Vector2.One, tint);
                    break;
            }
        }

        // Later shapes of this widget (its outline) use the whole widget again.
        if (sub)
        {
            _shapes.EndSubFrame();
        }
    }

    private void DrawLabel(Label label, EngineColor color, ScreenRect rect, float pixelsPerUnit)
    {
        var text = label.Text;
        var size = label.FontSize * pixelsPerUnit;
        if (text.Length == 0 || !(size >= 1f))
        {
            return;
        }

        EnsureFonts();

        if (!_layouts.TryGetValue(label, out var layout))
        {
            // A spare layout's lines belong to the text it last laid out; Update lays this label's out anew.
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new LabelLayout();
            _layouts.Add(label, layout);
        }

        layout.LastFrame = _frame;
        layout.Update(_fonts, text, size, rect.Width, label.Wrap, label.Bold, label.Font);
        var lines = layout.LineCount;
        if (lines == 0)
        {
            return;
        }

        var lineHeight = FontLibrary.LineHeight(size);
        var alignment = label.Alignment;
        var top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Bottom - FontLibrary.BlockHeight(lines, size),

            // Centre the band from the first line's cap tops to the last line's baseline, which is what the eye
            // reads as the text, not the line boxes with their room for accents and descenders.
            _ => rect.Y + (rect.Height * 0.5f) - ((lines - 1) * lineHeight * 0.5f) - _fonts.CapCenter(size, label.Bold, label.Font),
        };

        var textColor = ToRaylib(color);
        var shadow = label.ShadowColor is { } shadowColor ? ToRaylib(Multiply(shadowColor, TintOf(color, label.Color))) : default;
        var shadowOffset = MathF.Max(1f, MathF.Round(size * 0.06f));

        // Where the glyphs can reach: the lines' boxes, the shadow's offset, and room for glyphs that overhang.
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var line = 0; line < lines; line++)
        {
            var x = LineX(alignment, rect, layout.Width(line));
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + layout.Width(line));
        }

        var margin = (size * 0.35f) + 2f;
        var bounds = new ScreenRect(left - margin, top - margin, right - left + shadowOffset + (2f * margin), (lines * lineHeight) + shadowOffset + (2f * margin));
        _pending.Add(new PendingText(label, layout, rect, bounds, size, top, lineHeight, textColor, shadow, shadowOffset));
    }

    private static float LineX(TextAlignment alignment, in ScreenRect rect, float width) => alignment switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + ((rect.Width - width) * 0.5f),
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.Right - width,
        _ => rect.X,
    };

    private static bool Overlap(in ScreenRect a, in ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // Texts that do not overlap one another may be drawn in any order; grouped by face and size, the glyphs of one
    // atlas follow each other.
    private static int ByFace(PendingText a, PendingText b)
    {
        var bold = a.Label.Bold.CompareTo(b.Label.Bold);
        if (bold != 0)
        {
            return bold;
        }

        var font = string.CompareOrdinal(a.Label.Font, b.Label.Font);
        return font != 0 ? font : a.Size.CompareTo(b.Size);
    }

    // A shape is about to cover `area`: the waiting texts go first if any of them lies under it.
    private void FlushTextsUnder(in ScreenRect area)
    {
        foreach (ref readonly var text in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending))
        {
            if (Overlap(text.Bounds, area))
            {
                FlushTexts();
                return;
            }
        }
    }

    private void FlushTexts()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var pending = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
        var apart = true;
        for (var i = 0; i < pending.Length && apart; i++)
        {
            for (var j = i + 1; j < pending.Length; j++)
            {
                if (Overlap(pending[i].Bounds, pending[j].Bounds))
                {
                    apart = false;
                    break;
                }
            }
        }

        if (apart)
        {
            pending.Sort(ByFaceComparison);
        }

        foreach (ref readonly var text in pending)
        {
            DrawPendingText(text);
        }

        _pending.Clear();
    }

    private void DrawPendingText(in PendingText text)
    {
        var label = text.Label;
        var layout = text.Layout;
        var source = layout.Text.AsSpan();
        for (var line = 0; line < layout.LineCount; line++)
        {
            var x = LineX(label.Alignment, text.Rect, layout.Width(line));
            var position = new Vector2(MathF.Round(x), text.Top + (line * text.LineHeight));
            var span = source.Slice(layout.Start(line), layout.Length(line));
            if (text.Shadow.A > 0)
            {
                _fonts.DrawText(span, position + new Vector2(text.ShadowOffset, text.ShadowOffset), text.Size, text.Shadow, label.Bold, label.Font);
            }

            _fonts.DrawText(span, position, text.Size, text.Color, label.Bold, label.Font);
        }
    }

    private void SweepCaches()
    {
        foreach (var (label, layout) in _layouts)
        {
            // A label of an unloaded scene goes at once: its layout would keep the whole scene reachable.
            if (!label.IsAlive || _frame - layout.LastFrame > EvictLayoutAfterFrames)
            {
                _staleLayouts.Add(label);
            }
        }

        foreach (var label in _staleLayouts)
        {
            if (_layouts.Remove(label, out var layout))
            {
                _spareLayouts.Push(layout);
            }
        }

        _staleLayouts.Clear();
        _sprites.Sweep(_frame);
    }

    /// <summary>A text laid out and waiting to be drawn: its label and layout, rectangle, reach and colours.</summary>
    private readonly record struct PendingText(
        Label Label, LabelLayout Layout, ScreenRect Rect, ScreenRect Bounds, float Size, float Top, float LineHeight, Color Color, Color Shadow, float ShadowOffset);
}
