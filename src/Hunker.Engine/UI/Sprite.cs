namespace Hunker.Engine.UI;

/// <summary>
/// A picture for images: a name and RGBA pixels, 4 bytes per pixel, rows from the top. Renderers upload it and
/// upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    private byte[] _rgba;

    private Sprite(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>The sprite's name, for logs and dumps.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The pixels, width × height × 4 bytes.</summary>
    public ReadOnlyMemory<byte> Rgba => _rgba;

    /// <summary>Bumped each time the pixels are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>A sprite holding a copy of <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> × 4 bytes).</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new Sprite(name, width, height, CheckedCopy(name, width, height, rgba));
    }

    /// <summary>Replaces the pixels with a copy of <paramref name="rgba"/> of the same size.</summary>
    public void SetPixels(byte[] rgba) => SetPixels(Width, Height, rgba);

    /// <summary>Replaces the pixels with a copy of <paramref name="rgba"/> of a new size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        _rgba = CheckedCopy(Name, width, height, rgba);
        Width = width;
        Height = height;
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}x{Height})";

    private static byte[] CheckedCopy(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Sprite '{name}' must be at least 1x1 pixels, not {width}x{height}.", nameof(width));
        }

        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"Sprite '{name}' of {width}x{height} pixels needs {(long)width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        }

        return (byte[])rgba.Clone();
    }
}
