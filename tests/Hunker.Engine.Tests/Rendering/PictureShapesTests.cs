/*
 * Checks the flat shapes painted on a ShapeCanvas, and the filter that grows a silhouette, against
 * exact geometry. Most tests paint shapes given in design units, read the canvas back as RGBA
 * bytes and compare single pixels or the summed alpha with hand-worked values. The dilation test
 * works on a float buffer instead and compares the filter with a slow, direct calculation kept
 * here. Design units run from 0 to 100 along the larger side with y pointing down, so on a canvas
 * 100 pixels across a unit is a pixel.
 */
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;

namespace Hunker.Engine.Tests.Rendering;

public sealed class PictureShapesTests
{
    private static readonly Vector2 Middle = new(50f, 50f);

    /// <summary>
    /// The ring's width of 8 straddles its radius, from 26 to 34, and π(34² - 26²) equals 2π * 30 *
    /// 8. The half ring and the segment have round ends, two half discs that make one whole disc.
    /// The rounded box loses (4 - π) * 8² at its corners. Each name must have its shape in
    /// ShapeNamed.
    /// </summary>
    public static TheoryData<string, float> Areas => new()
    {
        // Shape name and its exact area in design units (the canvas is 100 units across).
        { "circle", MathF.PI * 30f * 30f },
        { "ring", 2f * MathF.PI * 30f * 8f },
        { "half ring", (MathF.PI * 30f * 8f) + (MathF.PI * 4f * 4f) },
        { "rounded box", (60f * 40f) - ((4f - MathF.PI) * 8f * 8f) },
        { "segment", (60f * 10f) + (MathF.PI * 5f * 5f) },
        { "square clockwise", 50f * 50f },
        { "square anticlockwise", 50f * 50f },
        { "notched polygon", (60f * 60f) - (20f * 30f) },
    };

    // Coverage summed over the pixels is the shape's area: the signed distances are right inside, outside and
    // along the antialiased edge.
    [Theory]
    [MemberData(nameof(Areas))]
    public void Each_shape_covers_its_area(string name, float area)
    {
        // At 100 a pixel is one square unit; at 256 it is (100 / 256)², about 0.153, hence the
        // scaling below. Both sizes must give the same area within 1.5 percent, so the result does
        // not hang on edges that fall on whole pixels.
        foreach (var size in new[] { 100, 256 })
        {
            var canvas = new ShapeCanvas(size, size);
            canvas.Fill(ShapeNamed(name), Color.White);

            var units = Coverage(canvas.ToRgba()) * (100f / size) * (100f / size);
            Assert.InRange(units, area * 0.985f, area * 1.015f);
        }
    }

    [Fact]
    public void Edges_are_antialiased_and_the_inside_and_outside_are_solid_and_clear()
    {
        var canvas = new ShapeCanvas(100, 100);
        canvas.Fill(IconShape.Circle(Middle, 30.3f), new Color(1f, 0.5f, 0f));
        var px = canvas.ToRgba();

        Assert.Equal((255, 128, 0, 255), Pixel(px, 100, 50, 50));
        Assert.Equal(0, Pixel(px, 100, 85, 50).A);

        // Along a row through the middle the edge falls inside pixel 80 (the circle reaches 80.3).
        Assert.Equal(255, Pixel(px, 100, 79, 50).A);
        // Pixel 80 is covered for about 0.3 of its width, an alpha near 77.
        Assert.InRange(Pixel(px, 100, 80, 50).A, 50, 110);
        Assert.Equal(0, Pixel(px, 100, 81, 50).A);
    }

    [Fact]
    public void Cuts_erase_gradients_run_between_their_points_and_shapes_paint_over_each_other()
    {
        var canvas = new ShapeCanvas(100, 100);
        // The box spans 10 to 90 but the gradient only 20 to 80, so the samples at 12 and 87 check
        // that the end colours carry on beyond its points. At pixel 35 the share is 15.5 / 60, a
        // grey near 66.
        canvas.FillGradient(IconShape.Box(Middle, new Vector2(80f, 80f)), Color.Black, Color.White, new Vector2(20f, 0f), new Vector2(80f, 0f));
        canvas.Fill(IconShape.Circle(new Vector2(50f, 80f), 6f), new Color(0f, 0f, 1f, 0.5f));
        // The cut takes away what is already painted, so it comes after the fills. It reaches from
        // 40 to 60, which leaves pixel 39 above it solid and the blue circle untouched.
        canvas.Cut(IconShape.Circle(Middle, 10f));
        var px = canvas.ToRgba();

        Assert.Equal((0, 0, 0, 255), Pixel(px, 100, 12, 30));
        Assert.Equal((255, 255, 255, 255), Pixel(px, 100, 87, 30));
        Assert.InRange(Pixel(px, 100, 35, 30).R, 55, 75);
        Assert.Equal(0, Pixel(px, 100, 50, 50).A);
        Assert.Equal(255, Pixel(px, 100, 50, 39).A);

        // Half-transparent blue over the mid grey of the gradient.
        var (r, _, b, a) = Pixel(px, 100, 50, 80);
        Assert.Equal(255, a);
        // The grey there is about 130, so red is half of it, 65, and blue is 65 + 127.5, near 192.
        // Alpha stays full because the ground was opaque.
        Assert.InRange(r, 60, 70);
        Assert.InRange(b, 188, 196);
    }

    [Fact]
    public void An_underlay_outlines_or_shadows_what_is_painted_and_stays_under_it()
    {
        var outlined = new ShapeCanvas(100, 100);
        outlined.Fill(IconShape.Box(Middle, new Vector2(40f, 40f)), Color.White);
        // The underlay takes its form from what is painted already, so the fill has to come first.
        // Grown by 3 the box spans 27 to 73, which puts pixels 28 and 71 in the outline and 26
        // outside it.
        outlined.Underlay(Color.Black, grow: 3f);
        var px = outlined.ToRgba();

        // The box spans 30..70; the outline adds three units all round.
        Assert.Equal((255, 255, 255, 255), Pixel(px, 100, 50, 50));
        Assert.Equal((0, 0, 0, 255), Pixel(px, 100, 28, 50));
        Assert.Equal((0, 0, 0, 255), Pixel(px, 100, 50, 71));
        Assert.Equal(0, Pixel(px, 100, 26, 50).A);

        var shadowed = new ShapeCanvas(100, 100);
        shadowed.Fill(IconShape.Box(Middle, new Vector2(40f, 40f)), Color.White);
        // Moved down by 6 the shadow spans 36 to 76: row 73 shows it at half alpha, row 27 is
        // clear, and row 68 is still white since the box covers the shadow there.
        shadowed.Underlay(new Color(0f, 0f, 0f, 0.5f), grow: 0f, blur: 1f, offset: new Vector2(0f, 6f));
        px = shadowed.ToRgba();
        Assert.InRange(Pixel(px, 100, 50, 73).A, 110, 140);
        Assert.Equal(0, Pixel(px, 100, 50, 27).A);
        Assert.Equal((255, 255, 255, 255), Pixel(px, 100, 50, 68));
    }

    [Fact]
    public void Design_units_span_the_larger_side_whatever_the_pixel_size()
    {
        var wide = new ShapeCanvas(200, 100);
        wide.Fill(IconShape.Circle(new Vector2(75f, 25f), 10f), Color.White);
        var px = wide.ToRgba();

        // 100 units over 200 pixels: the circle is centred at pixel (150, 50) with a radius of 20 pixels.
        Assert.Equal(255, Pixel(px, 200, 150, 50).A);
        Assert.Equal(255, Pixel(px, 200, 168, 50).A);
        Assert.Equal(0, Pixel(px, 200, 172, 50).A);
        Assert.Equal(("Dot", 200, 100), (wide.ToSprite("Dot").Name, wide.ToSprite("Dot").Width, wide.ToSprite("Dot").Height));
    }

    /// <summary>
    /// The refused cases are a canvas with no width, a design size of zero, which leaves no scale,
    /// and a polygon of two points, which encloses nothing.
    /// </summary>
    [Fact]
    public void Bad_sizes_and_polygons_are_refused_with_a_message()
    {
        Assert.Contains("0x5", Assert.Throws<ArgumentException>(() => new ShapeCanvas(0, 5)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new ShapeCanvas(5, 5, designSize: 0f));
        var error = Assert.Throws<ArgumentException>(() => IconShape.Polygon([Vector2.Zero, Vector2.One]));
        Assert.Contains("three points", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f, 50f, 20f)]
    [InlineData(90f, 80f, 50f)]
    [InlineData(180f, 50f, 80f)]
    [InlineData(270f, 20f, 50f)]
    public void Angles_are_compass_degrees_clockwise_from_up(float degrees, float x, float y)
    {
        var p = IconShape.OnCircle(Middle, 30f, degrees);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    // The grown silhouette skips the pixels with nothing drawn near them; it must come out exactly as looking at
    // every neighbour of every pixel does, at the borders, beside lone pixels and soft edges, at every width.
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(5f)]
    [InlineData(16f)]
    [InlineData(40f)]
    public void A_dilated_silhouette_is_exactly_what_every_neighbour_gives(float width)
    {
        const int W = 48;
        const int H = 30;
        var rgba = new float[W * H * 4];
        void Alpha(int x, int y, float a) => rgba[(((y * W) + x) * 4) + 3] = a;
        // Lone pixels in two opposite corners test the borders, and one of alpha 0.05 tests that
        // faint pixels still grow. The block below has a soft left column and bottom row beside
        // solid pixels.
        Alpha(0, 0, 0.4f);
        Alpha(47, 29, 1f);
        Alpha(30, 3, 0.05f);
        for (var y = 10; y < 20; y++)
        {
            for (var x = 8; x < 22; x++)
            {
                Alpha(x, y, x == 8 || y == 19 ? 0.5f : 1f);
            }
        }

        var mask = new float[W * H];
        CoverageFilters.Dilate(rgba, mask, W, H, width);

        // The floats are compared without tolerance, so a change to the order of the arithmetic in
        // either calculation can fail this test.
        Assert.Equal(EveryNeighbour(rgba, W, H, width), mask);
        Array.Clear(rgba);
        // The mask still holds the last result, so an empty picture must overwrite it with zeros
        // and not leave pixels as they were.
        CoverageFilters.Dilate(rgba, mask, W, H, width);
        Assert.All(mask, m => Assert.Equal(0f, m));
    }

    // The grown coverage of each pixel from all its neighbours within reach, one by one.
    private static float[] EveryNeighbour(float[] rgba, int w, int h, float width)
    {
        // The width is held to 0..16, so the case of 40 expects the filter to give what 16 gives.
        width = Math.Clamp(width, 0f, 16f);
        var reach = (int)MathF.Ceiling(width + 1f);
        var mask = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var best = rgba[(((y * w) + x) * 4) + 3];
                for (var dy = -reach; dy <= reach; dy++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        // A neighbour gives its alpha plus the width left over after its distance,
                        // capped at 1. With a width of 1.5, a solid pixel 2 away leaves -0.5 and
                        // gives 0.5. At -1 or less even a solid one gives nothing, which bounds
                        // the reach to the width plus 1, rounded up.
                        var spare = width - MathF.Sqrt((dx * dx) + (dy * dy));
                        var (qx, qy) = (x + dx, y + dy);
                        // The bounds are tested before the buffer is read. Empty neighbours are
                        // passed over, or any spare width would fill pixels with nothing drawn
                        // near them. The pixel itself is left out too, so its own alpha counts
                        // without growth.
                        if (spare > -1f && (dx != 0 || dy != 0) && qx >= 0 && qy >= 0 && qx < w && qy < h && rgba[(((qy * w) + qx) * 4) + 3] is > 0f and var a)
                        {
                            best = MathF.Max(best, Math.Min(1f, a + spare));
                        }
                    }
                }

                mask[(y * w) + x] = best;
            }
        }

        return mask;
    }

    /// <summary>
    /// The two squares have the same corners in opposite order, since the area must not depend on
    /// the winding. Any name not listed gives the notched polygon, so a new entry in Areas needs an
    /// arm here.
    /// </summary>
    private static IconShape ShapeNamed(string name) => name switch
    {
        "circle" => IconShape.Circle(Middle, 30f),
        "ring" => IconShape.Ring(Middle, 30f, 8f),
        "half ring" => IconShape.Arc(Middle, 30f, 8f, 270f, 180f),
        "rounded box" => IconShape.Box(Middle, new Vector2(60f, 40f), 8f),
        "segment" => IconShape.Segment(new Vector2(20f, 50f), new Vector2(80f, 50f), 10f),
        "square clockwise" => IconShape.Polygon([new(25f, 25f), new(75f, 25f), new(75f, 75f), new(25f, 75f)]),
        "square anticlockwise" => IconShape.Polygon([new(25f, 25f), new(25f, 75f), new(75f, 75f), new(75f, 25f)]),
        _ => IconShape.Polygon([new(20f, 20f), new(80f, 20f), new(80f, 80f), new(60f, 80f), new(60f, 50f), new(40f, 50f), new(40f, 80f), new(20f, 80f)]),
    };

    /// <summary>
    /// Sums alpha in pixels, not in design units; the caller scales the result.
    /// </summary>
    private static float Coverage(byte[] px)
    {
        var sum = 0f;
        for (var i = 3; i < px.Length; i += 4)
        {
            sum += px[i] / 255f;
        }

        return sum;
    }

    /// <summary>
    /// Gives ints so that the results compare with tuples of plain literals. The coordinates are
    /// pixels counted from the top left.
    /// </summary>
    private static (int R, int G, int B, int A) Pixel(byte[] px, int width, int x, int y)
    {
        var k = ((y * width) + x) * 4;
        return (px[k], px[k + 1], px[k + 2], px[k + 3]);
    }
}
