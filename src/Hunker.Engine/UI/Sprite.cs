using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// A picture for images: a name and RGBA pixels, 4 bytes per pixel, rows from the top. Renderers upload it and
/// upload again when <see cref="Version"/> changes. A deferred sprite (<see cref="Deferred"/>) has its size at
/// once and its pixels when the work that draws them is done: until then <see cref="IsReady"/> is false, a
/// renderer leaves it out, and whatever reads <see cref="Rgba"/> waits for them, so what is read is always the
/// finished picture.
/// </summary>
public sealed class Sprite
{
    private readonly Lock _gate = new();
    private byte[] _rgba;
    private volatile Task<byte[]>? _pending;
    private volatile Func<Task<byte[]>>? _start;

    private Sprite(string name, int width, int height, byte[] rgba, Task<byte[]>? pending, Func<Task<byte[]>>? start = null)
    {
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
        _pending = pending;
        _start = start;
    }

    /// <summary>The sprite's name, for logs and dumps.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The pixels, width × height × 4 bytes; for a deferred sprite, read once they are drawn (this waits for them).</summary>
    /// <exception cref="InvalidOperationException">The work that draws a deferred sprite gave pixels of the wrong size (a failure of that work is thrown as it is).</exception>
    public ReadOnlyMemory<byte> Rgba
    {
        get
        {
            Settle();
            return _rgba;
        }
    }

    /// <summary>
    /// False while a deferred sprite's pixels are still being drawn (asking starts the drawing of one made on demand);
    /// reading <see cref="Rgba"/> then waits.
    /// </summary>
    public bool IsReady
    {
        get
        {
            Prepare();
            return _pending is not { IsCompleted: false };
        }
    }

    /// <summary>Bumped each time the pixels are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>A sprite holding a copy of <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> × 4 bytes).</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new Sprite(name, width, height, CheckedCopy(name, width, height, rgba), null);
    }

    /// <summary>
    /// A sprite of <paramref name="width"/> × <paramref name="height"/> pixels whose pixels are what
    /// <paramref name="pixels"/> gives (width × height × 4 bytes, which become the sprite's own: nothing may write
    /// them afterwards), typically drawn as <see cref="BackgroundWork"/>. Its size is known at once, so layouts do not
    /// wait for the drawing; reading the pixels before the work has started (held back while the program starts)
    /// starts it.
    /// </summary>
    /// <exception cref="ArgumentException">The size is not at least 1×1.</exception>
    public static Sprite Deferred(string name, int width, int height, Task<byte[]> pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pixels);
        CheckSize(name, width, height);
        return new Sprite(name, width, height, [], pixels);
    }

    /// <summary>
    /// A deferred sprite whose drawing starts only when something wants it: <see cref="Prepare"/>, or the first look at
    /// <see cref="IsReady"/> or <see cref="Rgba"/>. For a picture that a run may never show (the splash's logo in a run
    /// that starts in a level), so the work and the memory it takes are spent only when it is shown.
    /// </summary>
    /// <exception cref="ArgumentException">The size is not at least 1×1.</exception>
    public static Sprite OnDemand(string name, int width, int height, Func<Task<byte[]>> startDrawing)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(startDrawing);
        CheckSize(name, width, height);
        return new Sprite(name, width, height, [], null, startDrawing);
    }

    /// <summary>Starts drawing a sprite made <see cref="OnDemand"/> if it has not started yet; does nothing for any other.</summary>
    public void Prepare()
    {
        if (_start is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_start is { } start)
            {
                _pending = start();
                _start = null;
            }
        }
    }

    /// <summary>Replaces the pixels with a copy of <paramref name="rgba"/> of the same size.</summary>
    public void SetPixels(byte[] rgba) => SetPixels(Width, Height, rgba);

    /// <summary>Replaces the pixels with a copy of <paramref name="rgba"/> of a new size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        var copy = CheckedCopy(Name, width, height, rgba);
        Settle();
        _rgba = copy;
        Width = width;
        Height = height;
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}x{Height})";

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Sprite '{name}' must be at least 1x1 pixels, not {width}x{height}.", nameof(width));
        }
    }

    private static byte[] CheckedCopy(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(name, width, height);
        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"Sprite '{name}' of {width}x{height} pixels needs {(long)width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        }

        return (byte[])rgba.Clone();
    }

    // Takes a deferred sprite's pixels, waiting for them if need be.
    private void Settle()
    {
        Prepare();
        if (_pending is not { } pending)
        {
            return;
        }

        // A failure of the drawing is thrown here, on the thread that needs the pixels.
        BackgroundWork.Expedite(pending);
        var pixels = pending.GetAwaiter().GetResult();
        if (pixels is null || (long)Width * Height * 4 != pixels.Length)
        {
            throw new InvalidOperationException($"Sprite '{Name}' of {Width}x{Height} pixels was drawn with {pixels?.Length ?? 0} bytes of RGBA, not {(long)Width * Height * 4}.");
        }

        _rgba = pixels;
        _pending = null;
    }
}
