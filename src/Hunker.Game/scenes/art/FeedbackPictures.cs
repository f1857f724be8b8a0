using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.UI;

namespace Hunker.Game.Scenes.Art;

/// <summary>
/// The pictures of the hit feedback, drawn in code the first time each is asked for (once per run), white on clear
/// so an image's colour tints them, with a dark edge that keeps them legible over sand and sky alike.
/// </summary>
public static class FeedbackPictures
{
    /// <summary>Width and height of every picture in pixels.</summary>
    public const int Size = 128;

    private static readonly Lazy<Sprite> HitMarkerPicture = new(DrawHitMarker);
    private static readonly Lazy<Sprite> BurstPicture = new(DrawBurst);

    /// <summary>Four short strokes on the diagonals round an open middle: the mark of a hit.</summary>
    public static Sprite HitMarker => HitMarkerPicture.Value;

    /// <summary>A ring with twelve rays round it: a burst of light.</summary>
    public static Sprite Burst => BurstPicture.Value;

    private static Sprite DrawHitMarker()
    {
        var canvas = new ShapeCanvas(Size, Size);
        var c = new Vector2(50f, 50f);
        for (var i = 0; i < 4; i++)
        {
            var angle = 45f + (i * 90f);
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, 17f, angle), IconShape.OnCircle(c, 43f, angle), 10f), Color.White);
        }

        canvas.Underlay(new Color(0f, 0f, 0f, 0.7f), grow: 2.5f, blur: 2f);
        return canvas.ToSprite("Hit Marker");
    }

    private static Sprite DrawBurst()
    {
        var canvas = new ShapeCanvas(Size, Size);
        var c = new Vector2(50f, 50f);
        canvas.Fill(IconShape.Ring(c, 24f, 6f), Color.White);
        for (var i = 0; i < 12; i++)
        {
            var angle = i * 30f;
            var outer = i % 2 == 0 ? 47f : 40f;
            canvas.Fill(IconShape.Segment(IconShape.OnCircle(c, 31f, angle), IconShape.OnCircle(c, outer, angle), 5f), Color.White);
        }

        return canvas.ToSprite("Burst");
    }
}
