namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// The last steps of a picture, at its final size: the outline (the silhouette grown by the outline's width,
/// with a soft edge), the drop shadow (the silhouette and outline blurred and moved), and the composite of
/// model over outline over shadow into straight-alpha RGBA bytes. Keeps its buffers between pictures.
/// </summary>
internal sealed class PictureEffects
{
    private float[] _image = [];
    private float[] _outline = [];
    private float[] _shadow = [];
    private float[] _scratch = [];
    private int _width;
    private int _height;

    /// <summary>The cleared picture, premultiplied RGBA floats, for the model to be drawn into.</summary>
    public float[] BeginImage(int width, int height)
    {
        _width = width;
        _height = height;
        var count = width * height;
        if (_image.Length < count * 4)
        {
            _image = new float[count * 4];
            _outline = new float[count];
            _shadow = new float[count];
            _scratch = new float[count];
        }

        Array.Clear(_image, 0, count * 4);
        return _image;
    }

    /// <summary>Adds the outline and shadow that <paramref name="options"/> ask for and returns the picture's bytes.</summary>
    public byte[] Finish(PictureOptions options)
    {
        var count = _width * _height;
        var outlineColor = options.OutlineColor;
        var hasOutline = outlineColor.A > 0f && options.OutlineWidth > 0f;
        if (hasOutline)
        {
            CoverageFilters.Dilate(_image, _outline, _width, _height, options.OutlineWidth);
        }
        else
        {
            Array.Clear(_outline, 0, count);
        }

        var shadowColor = options.ShadowColor;
        var hasShadow = shadowColor.A > 0f;
        if (hasShadow)
        {
            for (var i = 0; i < count; i++)
            {
                _shadow[i] = MathF.Max(_image[(i * 4) + 3], _outline[i]);
            }

            CoverageFilters.Blur(_shadow, _scratch, _width, _height, options.ShadowBlur);
        }

        var pixels = new byte[count * 4];
        var ox = options.ShadowOffset.X;
        var oy = options.ShadowOffset.Y;
        var shadowAlpha = Math.Clamp(shadowColor.A, 0f, 1f);
        var outlineAlpha = Math.Clamp(outlineColor.A, 0f, 1f);
        var fadeRows = Math.Clamp(options.FadeBottom, 0f, 1f) * _height;
        for (var y = 0; y < _height; y++)
        {
            var fade = FadeAt(y, fadeRows);
            for (var x = 0; x < _width; x++)
            {
                var i = (y * _width) + x;
                var sa = hasShadow ? shadowAlpha * ShadowAt(x - ox, y - oy) : 0f;
                var r = shadowColor.R * sa;
                var g = shadowColor.G * sa;
                var b = shadowColor.B * sa;
                var a = sa;

                var oa = outlineAlpha * _outline[i];
                r = (outlineColor.R * oa) + (r * (1f - oa));
                g = (outlineColor.G * oa) + (g * (1f - oa));
                b = (outlineColor.B * oa) + (b * (1f - oa));
                a = oa + (a * (1f - oa));

                var k = i * 4;
                var ma = _image[k + 3];
                r = _image[k] + (r * (1f - ma));
                g = _image[k + 1] + (g * (1f - ma));
                b = _image[k + 2] + (b * (1f - ma));
                a = ma + (a * (1f - ma));

                var shown = a * fade;
                if (shown > 0.5f / 255f)
                {
                    pixels[k] = ToByte(r / a);
                    pixels[k + 1] = ToByte(g / a);
                    pixels[k + 2] = ToByte(b / a);
                    pixels[k + 3] = ToByte(shown);
                }
            }
        }

        return pixels;
    }

    // 1 above the fading band, easing to 0 at the picture's last row.
    private float FadeAt(int y, float fadeRows)
    {
        if (!(fadeRows > 0f))
        {
            return 1f;
        }

        var t = Math.Clamp((_height - (y + 0.5f)) / fadeRows, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);

    // The blurred coverage at a point between pixel centres, nothing outside the picture.
    private float ShadowAt(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Lerp(Texel(x0, y0), Texel(x0 + 1, y0), fx);
        var bottom = Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }

    private float Texel(int x, int y) =>
        x < 0 || y < 0 || x >= _width || y >= _height ? 0f : _shadow[(y * _width) + x];

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
