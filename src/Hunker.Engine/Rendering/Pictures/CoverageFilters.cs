namespace Hunker.Engine.Rendering.Pictures;

/// <summary>The filters the outlines and shadows of pictures and icons are made with, on coverage masks of one float a pixel.</summary>
internal static class CoverageFilters
{
    /// <summary>
    /// The coverage of the silhouette in <paramref name="rgba"/> (premultiplied, alpha every fourth float)
    /// grown by <paramref name="width"/> pixels, into <paramref name="mask"/>. A pixel's coverage tells how far
    /// the edge lies from its centre (half covered: the edge runs through it), so the grown edge is placed to a
    /// fraction of a pixel and keeps the shape's own soft step.
    /// </summary>
    public static void Dilate(float[] rgba, float[] mask, int w, int h, float width)
    {
        width = Math.Clamp(width, 0f, 16f);

        // The neighbours that can reach this pixel once grown, with the width left after their distance.
        var reach = (int)MathF.Ceiling(width + 1f);
        var side = (2 * reach) + 1;
        Span<int> offsetX = stackalloc int[side * side];
        Span<int> offsetY = stackalloc int[side * side];
        Span<float> spare = stackalloc float[side * side];
        var taps = 0;
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var left = width - MathF.Sqrt((dx * dx) + (dy * dy));
                if (left > -1f && (dx != 0 || dy != 0))
                {
                    offsetX[taps] = dx;
                    offsetY[taps] = dy;
                    spare[taps] = left;
                    taps++;
                }
            }
        }

        // Only pixels near something drawn can be covered.
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (rgba[((((y * w) + x) * 4) + 3)] > 0f)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        Array.Clear(mask, 0, w * h);
        if (maxX < 0)
        {
            return;
        }

        // How many drawn pixels lie in any rectangle (a summed-area table): a pixel with none within reach keeps
        // its own coverage without looking at its neighbours one by one, which is most of a picture's empty space.
        var stride = w + 1;
        var drawn = new int[stride * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            var run = 0;
            for (var x = 0; x < w; x++)
            {
                run += rgba[((((y * w) + x) * 4) + 3)] > 0f ? 1 : 0;
                drawn[((y + 1) * stride) + x + 1] = drawn[(y * stride) + x + 1] + run;
            }
        }

        for (var y = Math.Max(0, minY - reach); y <= Math.Min(h - 1, maxY + reach); y++)
        {
            var top = Math.Max(0, y - reach) * stride;
            var bottom = (Math.Min(h - 1, y + reach) + 1) * stride;
            for (var x = Math.Max(0, minX - reach); x <= Math.Min(w - 1, maxX + reach); x++)
            {
                var i = (y * w) + x;
                var best = rgba[(i * 4) + 3];
                var left = Math.Max(0, x - reach);
                var right = Math.Min(w - 1, x + reach) + 1;
                var near = drawn[bottom + right] - drawn[bottom + left] - drawn[top + right] + drawn[top + left];
                for (var t = 0; t < taps && best < 1f && near > 0; t++)
                {
                    var qx = x + offsetX[t];
                    var qy = y + offsetY[t];
                    if (qx >= 0 && qy >= 0 && qx < w && qy < h)
                    {
                        var a = rgba[(((qy * w) + qx) * 4) + 3];
                        if (a > 0f)
                        {
                            best = MathF.Max(best, Math.Min(1f, a + spare[t]));
                        }
                    }
                }

                mask[i] = best;
            }
        }
    }

    /// <summary>Blurs <paramref name="mask"/> in place by a Gaussian about <paramref name="radius"/> pixels wide, rows then columns, using <paramref name="temp"/>.</summary>
    public static void Blur(float[] mask, float[] temp, int w, int h, float radius)
    {
        if (!(radius > 0.25f))
        {
            return;
        }

        var reach = Math.Min((int)MathF.Ceiling(radius * 1.5f), 64);
        var sigma = MathF.Max(0.5f, radius * 0.5f);
        Span<float> kernel = stackalloc float[(2 * reach) + 1];
        var sum = 0f;
        for (var k = -reach; k <= reach; k++)
        {
            kernel[k + reach] = MathF.Exp(-(k * k) / (2f * sigma * sigma));
            sum += kernel[k + reach];
        }

        for (var k = 0; k < kernel.Length; k++)
        {
            kernel[k] /= sum;
        }

        for (var y = 0; y < h; y++)
        {
            var row = y * w;
            for (var x = 0; x < w; x++)
            {
                var acc = 0f;
                for (var k = Math.Max(-reach, -x); k <= reach && x + k < w; k++)
                {
                    acc += mask[row + x + k] * kernel[k + reach];
                }

                temp[row + x] = acc;
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var acc = 0f;
                for (var k = Math.Max(-reach, -y); k <= reach && y + k < h; k++)
                {
                    acc += temp[((y + k) * w) + x] * kernel[k + reach];
                }

                mask[(y * w) + x] = acc;
            }
        }
    }
}
