/*
 * Checks the value rules behind drawing an image: the fill range, a sprite's ownership of its
 * pixels, and fitting a sprite into a rectangle.
 */
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// NaN needs its own case: it compares false with both bounds, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        using var rt = NewRuntime();
        var image = rt.CreateObject("Bar").AddComponent<Image>();

        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_sprite_copies_its_pixels_checks_their_size_and_counts_replacements()
    {
        var pixels = new byte[2 * 3 * 4];
        var sprite = Sprite.FromPixels("Coin", 2, 3, pixels);
        pixels[0] = 9;
        Assert.Equal(0, sprite.Rgba.Span[0]);
        Assert.Equal(0, sprite.Version);

        // A replacement may change the size too, from 2×3 to 1×1 here, and it raises the version
        // by one.
        sprite.SetPixels(1, 1, [1, 2, 3, 4]);
        Assert.Equal((1, 1, 1), (sprite.Width, sprite.Height, sprite.Version));

        var ex = Assert.Throws<ArgumentException>(() => Sprite.FromPixels("Bad", 2, 2, new byte[15]));
        Assert.Contains("'Bad'", ex.Message, StringComparison.Ordinal);
        // An empty array fits 0×1 pixels exactly, so it is the zero width that is refused.
        Assert.Throws<ArgumentException>(() => sprite.SetPixels(0, 1, []));
    }

    /// <summary>
    /// An aspect of 0 means there is no shape to keep, and the rectangle is returned whole.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 25f, 100f, 50f)]  // wide sprite in a square: full width, centred vertically
    [InlineData(0.5f, 25f, 0f, 50f, 100f)] // tall sprite: full height, centred horizontally
    [InlineData(0f, 0f, 0f, 100f, 100f)]
    public void Preserving_aspect_fits_the_sprite_centred(float aspect, float x, float y, float w, float h)
    {
        Assert.Equal(new ScreenRect(x, y, w, h), new ScreenRect(0f, 0f, 100f, 100f).FitAspect(aspect));
    }
}
