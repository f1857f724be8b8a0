using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// One typeface ready to draw: glyph atlases of it rasterised at a ladder of pixel sizes (a glyph is drawn
/// from the smallest atlas at least as large as the text, so it is only ever shrunk a little and stays sharp
/// at every window size) and a table of advance widths, so measuring and laying out text is managed code
/// that allocates nothing. An atlas is made the first time text of its size range is drawn. Advances come
/// from the font file's own metrics when it can be read, else from the largest atlas, and are the same at
/// every size.
/// </summary>
internal sealed class FontFace
{
    // Codepoints below this have their advance in the table; others use the fallback glyph's.
    private const int AdvanceTableSize = 0x2200;

    private readonly string? _path;
    private readonly int[] _codepoints;
    private readonly int[] _sizes;
    private readonly Font[] _tiers;
    private readonly bool[] _loaded;
    private readonly bool[] _failed;
    private readonly float[] _advance = new float[AdvanceTableSize];
    private float _fallbackAdvance;

    private FontFace(string? path, int[] codepoints, int[] sizes, float spacing)
    {
        _path = path;
        _codepoints = codepoints;
        _sizes = sizes;
        _tiers = new Font[sizes.Length];
        _loaded = new bool[sizes.Length];
        _failed = new bool[sizes.Length];
        Spacing = spacing;
        Array.Fill(_advance, -1f);
    }

    /// <summary>Extra space after each glyph, as a fraction of the size (raylib's built-in font needs some).</summary>
    public float Spacing { get; }

    /// <summary>Top of capital letters below the top of the line box, as a fraction of the size.</summary>
    public float CapTop { get; private set; }

    /// <summary>The baseline below the top of the line box, as a fraction of the size.</summary>
    public float Baseline { get; private set; }

    /// <summary>
    /// Prepares a TrueType file for drawing at the given atlas sizes (ascending); null when raylib cannot read it.
    /// The smallest atlas is made now, to know the file loads; the others when first needed.
    /// </summary>
    public static FontFace? LoadTrueType(string path, int[] codepoints, int[] atlasSizes)
    {
        var face = new FontFace(path, codepoints, atlasSizes, spacing: 0f);
        if (!face.TryLoadTier(0))
        {
            return null;
        }

        var metrics = TrueTypeMetrics.Read(path, codepoints);
        if (metrics is not null)
        {
            foreach (var c in codepoints)
            {
                if (c is >= 0 and < AdvanceTableSize && metrics.TryGetAdvance(c, out var advance))
                {
                    face._advance[c] = advance;
                }
            }

            face._fallbackAdvance = metrics.TryGetAdvance('?', out var question) ? question : 0.5f;
            face.Baseline = metrics.Baseline;
            face.CapTop = metrics.CapTop;
            return face;
        }

        // No readable metrics: measure the largest atlas, whose whole-pixel rounding is the finest.
        var largest = atlasSizes.Length - 1;
        if (!face.TryLoadTier(largest))
        {
            largest = 0;
        }

        face.MeasureAtlas(face._tiers[largest]);
        return face;
    }

    /// <summary>raylib's built-in pixel font, the last resort when no TrueType font is installed.</summary>
    public static FontFace BuiltIn(int[] codepoints)
    {
        var font = Rl.GetFontDefault();

        // raylib spaces its built-in font by a tenth of the size, as DrawText does.
        var face = new FontFace(null, codepoints, [font.BaseSize], spacing: 1f / font.BaseSize);
        face._tiers[0] = font;
        face._loaded[0] = true;
        face.MeasureAtlas(font);
        return face;
    }

    /// <summary>Advance of one character at size 1, spacing included.</summary>
    public float Advance(char c)
    {
        c = Resolve(c);
        var advance = c < AdvanceTableSize ? _advance[c] : -1f;
        return (advance < 0f ? _fallbackAdvance : advance) + Spacing;
    }

    /// <summary>
    /// The character drawn for <paramref name="c"/>: itself when the face has it, else a plain lookalike
    /// (straight quotes for curly ones, a hyphen for dashes, ...) when the face has that, else itself (which
    /// draws as the fallback glyph).
    /// </summary>
    public char Resolve(char c)
    {
        if (c >= AdvanceTableSize || _advance[c] >= 0f || c <= ' ')
        {
            return c;
        }

        var plain = c switch
        {
            '‘' or '’' or '‚' or '′' => '\'',
            '“' or '”' or '„' or '″' => '"',
            '–' or '—' or '−' or '‐' => '-',
            '•' or '∙' => '·',
            '…' => '.',
            '×' => 'x',
            '\u00A0' => ' ',
            _ => c,
        };
        if (plain == '·' && _advance['·'] < 0f)
        {
            plain = '*';
        }

        return _advance[plain] >= 0f ? plain : c;
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="size"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var width = 0f;
        foreach (var c in text)
        {
            width += Advance(c);
        }

        // No spacing after the last glyph.
        return (width - Spacing) * size;
    }

    /// <summary>
    /// Draws <paramref name="text"/> on one line whose box's top-left corner is <paramref name="position"/>
    /// and whose height is <paramref name="size"/> pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color tint)
    {
        var font = PickTier(size);

        // A whole-pixel line keeps the horizontal strokes of small text from smearing over two rows.
        var y = MathF.Round(position.Y);
        var x = position.X;
        foreach (var c in text)
        {
            if (char.IsSurrogate(c))
            {
                // Characters beyond the basic plane are not in the atlas; the low half draws nothing.
                if (char.IsHighSurrogate(c))
                {
                    Rl.DrawTextCodepoint(font, '?', new Vector2(x, y), size, tint);
                }
            }
            else if (c > ' ')
            {
                Rl.DrawTextCodepoint(font, Resolve(c), new Vector2(x, y), size, tint);
            }

            x += Advance(c) * size;
        }
    }

    /// <summary>Frees the atlases (not raylib's built-in font).</summary>
    public void Unload()
    {
        if (_path is null)
        {
            return;
        }

        for (var i = 0; i < _tiers.Length; i++)
        {
            if (_loaded[i])
            {
                Rl.UnloadFont(_tiers[i]);
                _loaded[i] = false;
            }
        }
    }

    private static float GlyphAdvance(Font font, int codepoint)
    {
        var info = Rl.GetGlyphInfo(font, codepoint);
        return info.AdvanceX > 0 ? info.AdvanceX : Rl.GetGlyphAtlasRec(font, codepoint).Width;
    }

    private void MeasureAtlas(Font font)
    {
        var unit = 1f / font.BaseSize;
        foreach (var c in _codepoints)
        {
            // A codepoint the atlas lacks maps to its fallback glyph; only real glyphs get a width here.
            if (c is >= 0 and < AdvanceTableSize && Rl.GetGlyphInfo(font, c).Value == c)
            {
                _advance[c] = GlyphAdvance(font, c) * unit;
            }
        }

        _fallbackAdvance = GlyphAdvance(font, '?') * unit;

        // The cap height band from the letter H.
        var h = Rl.GetGlyphInfo(font, 'H');
        var hRec = Rl.GetGlyphAtlasRec(font, 'H');
        CapTop = h.OffsetY * unit;
        Baseline = (h.OffsetY + hRec.Height) * unit;
        if (Baseline <= CapTop)
        {
            CapTop = 0.2f;
            Baseline = 0.8f;
        }
    }

    private bool TryLoadTier(int index)
    {
        if (_loaded[index])
        {
            return true;
        }

        if (_failed[index] || _path is null)
        {
            return false;
        }

        var font = Rl.LoadFontEx(_path, _sizes[index], _codepoints, _codepoints.Length);
        var builtIn = Rl.GetFontDefault().Texture.Id;
        if (!Rl.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == builtIn)
        {
            // raylib may answer a file it cannot read with its built-in font; that one is not ours to unload.
            if (Rl.IsFontValid(font) && font.Texture.Id != builtIn)
            {
                Rl.UnloadFont(font);
            }

            _failed[index] = true;
            return false;
        }

        // Atlases are close enough in size that a glyph is only ever shrunk a little: plain bilinear
        // filtering keeps it sharp, where mipmaps would blend in a blurred level.
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _tiers[index] = font;
        _loaded[index] = true;
        return true;
    }

    // The smallest atlas at least as large as the text; the largest one for larger text. A missing atlas is
    // made now; if that fails, the nearest one that exists serves.
    private Font PickTier(float size)
    {
        var wanted = _sizes.Length - 1;
        for (var i = 0; i < _sizes.Length; i++)
        {
            if (_sizes[i] >= size)
            {
                wanted = i;
                break;
            }
        }

        if (TryLoadTier(wanted))
        {
            return _tiers[wanted];
        }

        for (var step = 1; step < _sizes.Length; step++)
        {
            if (wanted + step < _sizes.Length && _loaded[wanted + step])
            {
                return _tiers[wanted + step];
            }

            if (wanted - step >= 0 && _loaded[wanted - step])
            {
                return _tiers[wanted - step];
            }
        }

        return Rl.GetFontDefault();
    }
}
