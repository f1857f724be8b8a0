namespace Hunker.Engine.Raylib.Tests;

public sealed class SpriteGradientTests
{
    // Pixels of a sprite whose colour at (x, y) is `at(x, y)` (grey level, alpha).
    private static byte[] Pixels(int width, int height, Func<int, int, (byte Grey, byte Alpha)> at)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (grey, alpha) = at(x, y);
                var i = ((y * width) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
                rgba[i + 3] = alpha;
            }
        }

        return rgba;
    }

    [Fact]
    public void A_fade_across_keeps_its_ends_and_bends_and_drops_the_pixels_on_straight_stretches()
    {
        // Opaque over the first four pixels, then falling by 50 a pixel, then a bend to a slower fall.
        byte[] alphas = [255, 255, 255, 255, 205, 155, 105, 85, 65];
        var rgba = Pixels(alphas.Length, 2, (x, _) => (255, alphas[x]));

        var gradient = SpriteGradient.Find(rgba, alphas.Length, 2);

        Assert.NotNull(gradient);
        Assert.False(gradient.Vertical);
        Assert.Equal(alphas.Length, gradient.Length);
        var stops = Enumerable.Range(0, gradient.Count).Select(gradient.Texel).ToArray();
        Assert.Equal([0, 3, 6, 8], stops);
        Assert.Equal([255, 255, 105, 65], stops.Select((_, k) => (int)gradient.Color(k).A));
    }

    [Fact]
    public void A_ramp_down_is_vertical_and_pictures_that_change_both_ways_or_bend_everywhere_are_left_to_the_texture()
    {
        var down = SpriteGradient.Find(Pixels(3, 4, (_, y) => ((byte)(y * 80), 255)), 3, 4);
        Assert.NotNull(down);
        Assert.True(down.Vertical);
        Assert.Equal(2, down.Count);

        Assert.Null(SpriteGradient.Find(Pixels(4, 4, (x, y) => ((byte)(x * 10), (byte)(y * 10))), 4, 4));

        // Every pixel a bend (a zigzag) is too many stops for a strip of quads to beat the texture.
        Assert.Null(SpriteGradient.Find(Pixels(300, 1, (x, _) => ((byte)(x % 2 * 200), 255)), 300, 1));

        // One pixel has no run to follow.
        Assert.Null(SpriteGradient.Find(Pixels(1, 1, (_, _) => (9, 9)), 1, 1));
    }
}
