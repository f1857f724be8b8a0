using System.Numerics;
using Hunker.Engine.UI;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// A transparent picture that flat shapes are painted on, one over another, each with an antialiased edge
/// worked out from its signed distance. Shapes are placed in design units: the canvas is
/// <see cref="DesignSize"/> units across its larger side whatever its pixel size, so an icon drawn once in
/// units comes out the same at any size. Fills are flat or a straight-line gradient; cuts erase what lies
/// under a shape; an underlay adds an outline or a soft shadow under everything painted so far.
/// </summary>
public sealed class ShapeCanvas
{
    private readonly float[] _pixels;
    private readonly float _scale;

    /// <summary>A transparent canvas of <paramref name="width"/> × <paramref name="height"/> pixels and <paramref name="designSize"/> units across its larger side.</summary>
    /// <exception cref="ArgumentException">The size is not at least 1×1 or the design size is not positive.</exception>
    public ShapeCanvas(int width, int height, float designSize = 100f)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"A canvas must be at least 1x1 pixels, not {width}x{height}.", nameof(width));
        }

        if (!(designSize > 0f))
        {
            throw new ArgumentException($"A canvas's design size must be above 0, not {designSize}.", nameof(designSize));
        }

        Width = width;
        Height = height;
        DesignSize = designSize;
        _scale = Math.Max(width, height) / designSize;
        _pixels = new float[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Design units across the larger side.</summary>
    public float DesignSize { get; }

    /// <summary>Paints <paramref name="shape"/> in <paramref name="color"/> over what is there.</summary>
    public void Fill(IconShape shape, Color color) => Paint(shape, color, color, default, default, erase: false);

    /// <summary>
    /// Paints <paramref name="shape"/> with a gradient from <paramref name="from"/> at the point
    /// <paramref name="start"/> to <paramref name="to"/> at <paramref name="end"/> (design units), flat beyond them.
    /// </summary>
    public void FillGradient(IconShape shape, Color from, Color to, Vector2 start, Vector2 end) =>
        Paint(shape, from, to, start, end, erase: false);

    /// <summary>Erases what lies under <paramref name="shape"/> (a hole through everything painted so far).</summary>
    public void Cut(IconShape shape) => Paint(shape, Color.Clear, Color.Clear, default, default, erase: true);

    /// <summary>
    /// Puts the silhouette of everything painted so far, grown by <paramref name="grow"/> units, blurred by
    /// <paramref name="blur"/> units and moved by <paramref name="offset"/> units, in <paramref name="color"/>
    /// under it: an outline (grow, no blur) or a soft shadow (blur and offset).
    /// </summary>
    public void Underlay(Color color, float grow, float blur = 0f, Vector2 offset = default)
    {
        var count = Width * Height;
        var mask = new float[count];
        CoverageFilters.Dilate(_pixels, mask, Width, Height, grow * _scale);
        CoverageFilters.Blur(mask, new float[count], Width, Height, blur * _scale);
        var ox = (int)MathF.Round(offset.X * _scale);
        var oy = (int)MathF.Round(offset.Y * _scale);
        var alpha = Math.Clamp(color.A, 0f, 1f);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var sx = x - ox;
                var sy = y - oy;
                var under = sx < 0 || sy < 0 || sx >= Width || sy >= Height ? 0f : mask[(sy * Width) + sx] * alpha;
                var k = ((y * Width) + x) * 4;
                var keep = 1f - _pixels[k + 3];
                _pixels[k] += color.R * under * keep;
                _pixels[k + 1] += color.G * under * keep;
                _pixels[k + 2] += color.B * under * keep;
                _pixels[k + 3] += under * keep;
            }
        }
    }

    /// <summary>The pixels as RGBA bytes (rows from the top, colours not multiplied by alpha).</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _pixels[i + 3];
            if (a <= 0.5f / 255f)
            {
                continue;
            }

            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    /// <summary>A sprite of the canvas named <paramref name="name"/>.</summary>
    public Sprite ToSprite(string name) => Sprite.FromPixels(name, Width, Height, ToRgba());

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);

    private void Paint(IconShape shape, Color from, Color to, Vector2 start, Vector2 end, bool erase)
    {
        // Only the pixels near the shape's box can be touched: a pixel more for the soft edge.
        var x0 = Math.Max(0, (int)MathF.Floor((shape.BoundsMin.X * _scale) - 1f));
        var y0 = Math.Max(0, (int)MathF.Floor((shape.BoundsMin.Y * _scale) - 1f));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((shape.BoundsMax.X * _scale) + 1f));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling((shape.BoundsMax.Y * _scale) + 1f));
        var axis = end - start;
        var axisLength = axis.LengthSquared();
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / _scale;
                var coverage = Math.Clamp(0.5f - (shape.Distance(p) * _scale), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var k = ((y * Width) + x) * 4;
                if (erase)
                {
                    var keep = 1f - coverage;
                    _pixels[k] *= keep;
                    _pixels[k + 1] *= keep;
                    _pixels[k + 2] *= keep;
                    _pixels[k + 3] *= keep;
                    continue;
                }

                var t = axisLength > 0f ? Math.Clamp(Vector2.Dot(p - start, axis) / axisLength, 0f, 1f) : 0f;
                var c = Color.Lerp(from, to, t);
                var a = Math.Clamp(c.A, 0f, 1f) * coverage;
                var rest = 1f - a;
                _pixels[k] = (c.R * a) + (_pixels[k] * rest);
                _pixels[k + 1] = (c.G * a) + (_pixels[k + 1] * rest);
                _pixels[k + 2] = (c.B * a) + (_pixels[k + 2] * rest);
                _pixels[k + 3] = a + (_pixels[k + 3] * rest);
            }
        }
    }
}
