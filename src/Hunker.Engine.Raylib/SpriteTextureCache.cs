using System.Runtime.InteropServices;
using Hunker.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The textures of the sprites the UI draws: each sprite is uploaded on first use and again when its
/// <see cref="Sprite.Version"/> changes, with mipmaps (made here, not by the driver) and trilinear filtering so it
/// stays smooth when drawn smaller than its pixels. Before upload, fully transparent pixels take the colour of the nearest visible
/// pixel, so filtering at the sprite's edges blends towards its own colour instead of a dark fringe. A texture
/// whose sprite has not been drawn for a while is released. Entries are values in a table with room made
/// up front, so a sprite first drawn in play (a banner's next picture) allocates nothing but its texture.
/// A texture only ever drawn at its size or larger filters bilinearly: enlarged, trilinear filtering samples the
/// largest size alone and draws the same pixels, but a software renderer still works out the size to sample for
/// every pixel. The first time it is drawn smaller it turns trilinear for good.
/// </summary>
internal sealed class SpriteTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int TableCapacity = 256;

    private readonly Dictionary<Sprite, Entry> _entries = new(TableCapacity, ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _evict = new(8);
    private byte[] _pixels = [];
    private int[] _queue = [];
    private bool[] _visited = [];

    /// <summary>
    /// The texture of <paramref name="sprite"/>, uploaded now if it is new or changed, to be drawn on a window rectangle
    /// of <paramref name="width"/> × <paramref name="height"/> pixels (0 when the rectangle is not upright on the
    /// screen, as on a world-space canvas: then it may be smaller somewhere).
    /// </summary>
    public Texture2D Get(Sprite sprite, int frame, float width, float height) => Get(sprite, frame, width, height, out _);

    /// <summary>
    /// As <see cref="Get(Sprite, int, float, float)"/>, with the sprite's <paramref name="gradient"/> when it has one
    /// and the rectangle is no smaller than its pixels (so the gradient draws what the texture would), else null.
    /// </summary>
    public Texture2D Get(Sprite sprite, int frame, float width, float height, out SpriteGradient? gradient)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, sprite, out var known);
        entry.LastFrame = frame;
        if (!known)
        {
            Create(sprite, ref entry);
        }
        else if (entry.Version != sprite.Version)
        {
            Refresh(sprite, ref entry);
        }

        var shrunk = width < entry.Texture.Width || height < entry.Texture.Height;
        if (entry.Filter == FilterChoice.None || (shrunk && entry.Filter == FilterChoice.Bilinear))
        {
            // Shapes already waiting in the batch with this texture are drawn with the filter they were made for.
            if (entry.Filter != FilterChoice.None)
            {
                Rlgl.DrawRenderBatchActive();
            }

            var trilinear = shrunk && entry.Texture.Mipmaps > 1;
            Rl.SetTextureFilter(entry.Texture, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            entry.Filter = trilinear || entry.Texture.Mipmaps <= 1 ? FilterChoice.Settled : FilterChoice.Bilinear;
        }

        gradient = shrunk ? null : entry.Gradient;
        return entry.Texture;
    }

    /// <summary>Releases the textures of sprites not drawn in the last few hundred frames.</summary>
    public void Sweep(int frame)
    {
        foreach (var (sprite, entry) in _entries)
        {
            if (frame - entry.LastFrame > EvictAfterFrames)
            {
                _evict.Add(sprite);
            }
        }

        foreach (var sprite in _evict)
        {
            Rl.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }

        _evict.Clear();
    }

    /// <summary>Releases every texture.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rl.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private void Create(Sprite sprite, ref Entry entry) => Upload(sprite, ref entry);

    // A changed sprite gets a new texture: its whole chain of sizes is made again.
    private void Refresh(Sprite sprite, ref Entry entry)
    {
        Rl.UnloadTexture(entry.Texture);
        Upload(sprite, ref entry);
    }

    // The texture is made with its whole chain of smaller sizes, worked out here: asking the driver to make them
    // costs a software renderer a shader compile and a long stall on the frame that first shows the picture.
    private unsafe void Upload(Sprite sprite, ref Entry entry)
    {
        var width = sprite.Width;
        var height = sprite.Height;
        var count = width * height;
        var levels = 1;
        var chain = count;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            chain += w * h;
        }

        if (_pixels.Length < chain * 4)
        {
            _pixels = new byte[chain * 4];
        }

        if (_queue.Length < count)
        {
            _queue = new int[count];
            _visited = new bool[count];
        }

        sprite.Rgba.Span.CopyTo(_pixels);
        BleedIntoTransparent(width, height);
        entry.Gradient = SpriteGradient.Find(_pixels.AsSpan(0, count * 4), width, height);
        MakeSmallerSizes(width, height);
        uint id;
        fixed (byte* data = _pixels)
        {
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        }

        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };

        // The filter follows with the first size the texture is drawn at (a 1×1 pixel has no chain: bilinear).
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.Texture = texture;
        entry.Filter = FilterChoice.None;
        entry.Version = sprite.Version;
    }

    // Each smaller size after the one before it in the buffer, half as wide and high (at least 1), every pixel the
    // average of the two by two it covers (the last row or column of an odd size is folded into its neighbours').
    private void MakeSmallerSizes(int width, int height)
    {
        var from = 0;
        var w = width;
        var h = height;
        while (w > 1 || h > 1)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var to = from + (w * h * 4);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(h - 1, y * 2);
                var y1 = Math.Min(h - 1, (y * 2) + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, x * 2);
                    var x1 = Math.Min(w - 1, (x * 2) + 1);
                    var a = from + (((y0 * w) + x0) * 4);
                    var b = from + (((y0 * w) + x1) * 4);
                    var c = from + (((y1 * w) + x0) * 4);
                    var d = from + (((y1 * w) + x1) * 4);
                    var o = to + (((y * nw) + x) * 4);
                    for (var k = 0; k < 4; k++)
                    {
                        _pixels[o + k] = (byte)((_pixels[a + k] + _pixels[b + k] + _pixels[c + k] + _pixels[d + k] + 2) >> 2);
                    }
                }
            }

            from = to;
            w = nw;
            h = nh;
        }
    }

    // A breadth-first flood from every visible pixel: each transparent pixel gets the colour of the nearest one
    // (alpha stays 0, so nothing shows; only what the filter blends in changes).
    private void BleedIntoTransparent(int width, int height)
    {
        var count = width * height;
        var head = 0;
        var tail = 0;
        for (var i = 0; i < count; i++)
        {
            var visible = _pixels[(i * 4) + 3] != 0;
            _visited[i] = visible;
            if (visible)
            {
                _queue[tail++] = i;
            }
        }

        if (tail == 0 || tail == count)
        {
            return;
        }

        while (head < tail)
        {
            var i = _queue[head++];
            var x = i % width;
            var y = i / width;
            if (x > 0)
            {
                Spread(i, i - 1, ref tail);
            }

            if (x + 1 < width)
            {
                Spread(i, i + 1, ref tail);
            }

            if (y > 0)
            {
                Spread(i, i - width, ref tail);
            }

            if (y + 1 < height)
            {
                Spread(i, i + width, ref tail);
            }
        }
    }

    private void Spread(int from, int to, ref int tail)
    {
        if (_visited[to])
        {
            return;
        }

        _visited[to] = true;
        _pixels[to * 4] = _pixels[from * 4];
        _pixels[(to * 4) + 1] = _pixels[(from * 4) + 1];
        _pixels[(to * 4) + 2] = _pixels[(from * 4) + 2];
        _queue[tail++] = to;
    }

    private enum FilterChoice
    {
        /// <summary>Not drawn since it was uploaded.</summary>
        None,

        /// <summary>Drawn only at its size or larger so far.</summary>
        Bilinear,

        /// <summary>Trilinear for good (or bilinear for good, without a chain).</summary>
        Settled,
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastFrame;
        public FilterChoice Filter;
        public SpriteGradient? Gradient;
    }
}
