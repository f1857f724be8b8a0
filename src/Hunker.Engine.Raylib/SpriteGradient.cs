using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// A sprite whose pixels change along one axis only (every row alike, or every column alike): a fade or a ramp.
/// Drawn no smaller than its pixels, bilinear filtering makes its colour run straight from one pixel's centre to
/// the next and stay flat from the edge to the first and last centres, which is what colours given at those points
/// of a strip of quads do. So it can be drawn without its texture; the stops keep only the pixels where the run bends
/// (the ends, and pixels that are not midway between their neighbours), so a flat stretch is one quad.
/// </summary>
internal sealed class SpriteGradient
{
    // Longer runs are left to the texture: a strip of hundreds of thin quads would cost more than sampling.
    private const int MaxStops = 96;

    private readonly int[] _texels;
    private readonly Color[] _colors;

    private SpriteGradient(bool vertical, int length, int[] texels, Color[] colors)
    {
        Vertical = vertical;
        Length = length;
        _texels = texels;
        _colors = colors;
    }

    /// <summary>True when the colour changes down the sprite (every column alike), false across it (every row alike).</summary>
    public bool Vertical { get; }

    /// <summary>Pixels along the axis the colour changes on.</summary>
    public int Length { get; }

    /// <summary>Number of stops.</summary>
    public int Count => _texels.Length;

    /// <summary>The pixel of stop <paramref name="index"/> along the axis.</summary>
    public int Texel(int index) => _texels[index];

    /// <summary>The colour of stop <paramref name="index"/>.</summary>
    public Color Color(int index) => _colors[index];

    /// <summary>
    /// The gradient of a sprite's uploaded pixels (<paramref name="rgba"/>, <paramref name="width"/> ×
    /// <paramref name="height"/>, 4 bytes a pixel), or null when they change along both axes, along neither, or bend
    /// too often.
    /// </summary>
    public static SpriteGradient? Find(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width > 1 && RowsAlike(rgba, width, height))
        {
            return Build(rgba, width, 4, vertical: false);
        }

        if (height > 1 && ColumnsAlike(rgba, width, height))
        {
            return Build(rgba, height, width * 4, vertical: true);
        }

        return null;
    }

    private static bool RowsAlike(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var row = width * 4;
        var first = rgba[..row];
        for (var y = 1; y < height; y++)
        {
            if (!rgba.Slice(y * row, row).SequenceEqual(first))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ColumnsAlike(ReadOnlySpan<byte> rgba, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var pixel = row[..4];
            for (var x = 1; x < width; x++)
            {
                if (!row.Slice(x * 4, 4).SequenceEqual(pixel))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static SpriteGradient? Build(ReadOnlySpan<byte> rgba, int length, int step, bool vertical)
    {
        Span<int> kept = stackalloc int[MaxStops];
        var count = 0;
        for (var i = 0; i < length; i++)
        {
            if (i == 0 || i == length - 1 || Bends(rgba, (i - 1) * step, i * step, (i + 1) * step))
            {
                if (count == MaxStops)
                {
                    return null;
                }

                kept[count++] = i;
            }
        }

        var texels = kept[..count].ToArray();
        var colors = new Color[count];
        for (var k = 0; k < count; k++)
        {
            var o = texels[k] * step;
            colors[k] = new Color(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
        }

        return new SpriteGradient(vertical, length, texels, colors);
    }

    // Whether the pixel at `at` is off the straight line between its neighbours in any channel.
    private static bool Bends(ReadOnlySpan<byte> rgba, int before, int at, int after)
    {
        for (var c = 0; c < 4; c++)
        {
            if (rgba[before + c] + rgba[after + c] != 2 * rgba[at + c])
            {
                return true;
            }
        }

        return false;
    }
}
