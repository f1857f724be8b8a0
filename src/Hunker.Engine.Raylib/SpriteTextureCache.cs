using System.Runtime.InteropServices;
using Hunker.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The textures of the sprites the UI draws: each sprite is uploaded on first use and again when its
/// <see cref="Sprite.Version"/> changes, with mipmaps and trilinear filtering so it stays smooth when drawn
/// smaller than its pixels. Before upload, fully transparent pixels take the colour of the nearest visible
/// pixel, so filtering at the sprite's edges blends towards its own colour instead of a dark fringe. A texture
/// whose sprite has not been drawn for a while is released. Entries are values in a table with room made
/// up front, so a sprite first drawn in play (a banner's next picture) allocates nothing but its texture.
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

    /// <summary>The texture of <paramref name="sprite"/>, uploaded now if it is new or changed.</summary>
    public Texture2D Get(Sprite sprite, int frame)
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

    private void Create(Sprite sprite, ref Entry entry)
    {
        var blank = Rl.GenImageColor(sprite.Width, sprite.Height, Color.Blank);
        entry.Texture = Rl.LoadTextureFromImage(blank);
        Rl.UnloadImage(blank);
        entry.Width = sprite.Width;
        entry.Height = sprite.Height;
        Upload(sprite, ref entry);
    }

    private void Refresh(Sprite sprite, ref Entry entry)
    {
        if (entry.Width != sprite.Width || entry.Height != sprite.Height)
        {
            Rl.UnloadTexture(entry.Texture);
            Create(sprite, ref entry);
            return;
        }

        Upload(sprite, ref entry);
    }

    private void Upload(Sprite sprite, ref Entry entry)
    {
        var count = sprite.Width * sprite.Height;
        if (_pixels.Length < count * 4)
        {
            _pixels = new byte[count * 4];
            _queue = new int[count];
            _visited = new bool[count];
        }

        sprite.Rgba.Span.CopyTo(_pixels);
        BleedIntoTransparent(sprite.Width, sprite.Height);
        Rl.UpdateTexture(entry.Texture, new ReadOnlySpan<byte>(_pixels, 0, count * 4));
        var texture = entry.Texture;
        Rl.GenTextureMipmaps(ref texture);

        // A texture too small for a mipmap chain (a 1×1 pixel) filters bilinearly; trilinear would need levels.
        Rl.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.Texture = texture;
        entry.Version = sprite.Version;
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

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public int Width;
        public int Height;
        public int LastFrame;
    }
}
