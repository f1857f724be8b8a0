using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.UI;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The pictures of the fight's warnings, drawn in code once per run: the warning sign over an enemy about to
/// fire (a dark triangle with a bright edge, its white fill and its "!"), the muzzle glint, arrows pointing in
/// eight directions for an enemy out of view, and the soft bands a hit flashes at the screen's edge. The white
/// ones are tinted by their image's colour.
/// </summary>
public static class ThreatIcons
{
    /// <summary>Width and height of the square pictures in pixels.</summary>
    public const int Size = 128;

    /// <summary>The bright colour of the warning: an amber that stands apart from the red of health and the lock-on ring, and is light enough to read as a shape without colour.</summary>
    public static readonly Color Amber = new(1f, 0.72f, 0.05f);

    private static readonly Color Dark = new(0.06f, 0.05f, 0.04f, 0.92f);

    private static readonly Lazy<Sprite> SignBackIcon = new(DrawSignBack);
    private static readonly Lazy<Sprite> SignFillIcon = new(DrawSignFill);
    private static readonly Lazy<Sprite> SignMarkIcon = new(DrawSignMark);
    private static readonly Lazy<Sprite> GlintIcon = new(DrawGlint);
    private static readonly Lazy<Sprite[]> ArrowIcons = new(DrawArrows);
    private static readonly Lazy<Sprite> BandLeftIcon = new(() => DrawBand("Hit Band Left", 64, 4, new Vector2(0f, 0f), new Vector2(100f, 0f)));
    private static readonly Lazy<Sprite> BandRightIcon = new(() => DrawBand("Hit Band Right", 64, 4, new Vector2(100f, 0f), new Vector2(0f, 0f)));
    private static readonly Lazy<Sprite> BandTopIcon = new(() => DrawBand("Hit Band Top", 4, 64, new Vector2(0f, 0f), new Vector2(0f, 100f)));

    /// <summary>The warning sign's body: a dark triangle, point up, with a bright amber edge (drawn in its own colours).</summary>
    public static Sprite SignBack => SignBackIcon.Value;

    /// <summary>The inside of the warning sign in white, for a tinted fill that rises as the shot nears.</summary>
    public static Sprite SignFill => SignFillIcon.Value;

    /// <summary>The warning sign's "!" in white with a dark edge, so it reads on the dark body and on the fill alike.</summary>
    public static Sprite SignMark => SignMarkIcon.Value;

    /// <summary>A four-pointed star with a soft halo, white: the glint of a muzzle about to fire.</summary>
    public static Sprite Glint => GlintIcon.Value;

    /// <summary>The band a hit flashes at the screen's left edge: solid at the left, clear to the right.</summary>
    public static Sprite BandLeft => BandLeftIcon.Value;

    /// <summary>The band a hit flashes at the screen's right edge.</summary>
    public static Sprite BandRight => BandRightIcon.Value;

    /// <summary>The band a hit flashes at the screen's top edge (a shot from straight ahead).</summary>
    public static Sprite BandTop => BandTopIcon.Value;

    /// <summary>
    /// A white arrowhead with a dark edge pointing at <paramref name="compass"/>: 0 up, 1 up-right, 2 right, and so
    /// on clockwise to 7 up-left (any whole number, taken round the eight).
    /// </summary>
    public static Sprite Arrow(int compass) => ArrowIcons.Value[((compass % 8) + 8) % 8];

    private static Vector2 V(float x, float y) => new(x, y);

    // The triangle every layer of the sign shares, scaled about its centre.
    private static IconShape Triangle(float scale, float round)
    {
        var c = V(50f, 56f);
        Span<Vector2> points = [V(50f, 8f), V(95f, 90f), V(5f, 90f)];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = c + ((points[i] - c) * scale);
        }

        return IconShape.Polygon(points, round);
    }

    private static Sprite DrawSignBack()
    {
        var canvas = new ShapeCanvas(Size, Size);
        canvas.Fill(Triangle(1f, 9f), Dark);
        canvas.Fill(Triangle(0.86f, 7f), Amber);
        canvas.Fill(Triangle(0.74f, 5f), Dark with { A = 0.8f });
        canvas.Underlay(new Color(0f, 0f, 0f, 0.4f), grow: 0f, blur: 3f, offset: V(0f, 2f));
        return canvas.ToSprite("Warning Sign");
    }

    private static Sprite DrawSignFill()
    {
        var canvas = new ShapeCanvas(Size, Size);
        canvas.Fill(Triangle(0.74f, 5f), Color.White);
        return canvas.ToSprite("Warning Sign Fill");
    }

    private static Sprite DrawSignMark()
    {
        var canvas = new ShapeCanvas(Size, Size);
        canvas.Fill(IconShape.Polygon([V(44.5f, 36f), V(55.5f, 36f), V(53f, 66f), V(47f, 66f)], 2.5f), Color.White);
        canvas.Fill(IconShape.Circle(V(50f, 76f), 5.5f), Color.White);
        canvas.Underlay(Dark, grow: 3f);
        return canvas.ToSprite("Warning Mark");
    }

    private static Sprite DrawGlint()
    {
        var canvas = new ShapeCanvas(Size, Size);
        var c = V(50f, 50f);
        Span<Vector2> star = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            star[i] = IconShape.OnCircle(c, i % 2 == 0 ? 48f : 7f, i * 45f);
        }

        canvas.Fill(IconShape.Circle(c, 22f), new Color(1f, 1f, 1f, 0.28f));
        canvas.Fill(IconShape.Circle(c, 13f), new Color(1f, 1f, 1f, 0.6f));
        canvas.Fill(IconShape.Polygon(star, 1f), Color.White);
        for (var i = 0; i < 8; i++)
        {
            star[i] = IconShape.OnCircle(c, i % 2 == 0 ? 26f : 5f, 22.5f + (i * 45f));
        }

        canvas.Fill(IconShape.Polygon(star, 1f), new Color(1f, 1f, 1f, 0.85f));
        return canvas.ToSprite("Muzzle Glint");
    }

    // A broad, plain arrowhead: reads as "that way" at any angle (a notched or tailed arrow looks like a mouse pointer).
    private static Sprite[] DrawArrows()
    {
        var arrows = new Sprite[8];
        var c = V(50f, 50f);
        Span<Vector2> points = stackalloc Vector2[3];
        for (var i = 0; i < arrows.Length; i++)
        {
            var a = i * 45f;
            points[0] = IconShape.OnCircle(c, 42f, a);
            points[1] = IconShape.OnCircle(c, 36f, a + 135f);
            points[2] = IconShape.OnCircle(c, 36f, a + 225f);
            var canvas = new ShapeCanvas(Size, Size);
            canvas.Fill(IconShape.Polygon(points, 5f), Color.White);
            canvas.Underlay(Dark, grow: 4f);
            arrows[i] = canvas.ToSprite("Threat Arrow " + (i * 45).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return arrows;
    }

    // A white band whose alpha falls from 1 at `solid` to 0 at `clear` (design units along its length).
    private static Sprite DrawBand(string name, int width, int height, Vector2 solid, Vector2 clear)
    {
        var canvas = new ShapeCanvas(width, height);
        var size = V(width, height) * (100f / Math.Max(width, height));
        canvas.FillGradient(IconShape.Box(size * 0.5f, size), Color.White, Color.White.WithAlpha(0f), solid, clear);
        return canvas.ToSprite(name);
    }
}
