using System.Numerics;
using Hunker.Engine.Diagnostics;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The fonts the window draws text with: a sans-serif TrueType font of the system (DejaVu Sans,
/// Liberation Sans or Noto Sans on Linux, Segoe UI or Arial on Windows, Arial on macOS) in a regular
/// and, when the family has one, a bold face, rasterised at a few sizes so text is sharp at every
/// window size; raylib's built-in font when none is installed. A size is the height of the line
/// box in window pixels (ascender to descender); lines are <see cref="LineHeight"/> apart.
/// Measuring and drawing allocate nothing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    // Latin-1 and the punctuation and signs that game text uses beyond it.
    private const string ExtraCharacters = "•…×–—‘’“”‚„€£¥←→↑↓★☆✓✔✕♥";

    private static readonly FontFamily[] Families =
    [
        new(["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
        new(["LiberationSans-Regular.ttf"], ["LiberationSans-Bold.ttf"]),
        new(["NotoSans-Regular.ttf"], ["NotoSans-Bold.ttf"]),
        new(["segoeui.ttf"], ["segoeuib.ttf"]),
        new(["arial.ttf", "Arial.ttf"], ["arialbd.ttf", "Arial Bold.ttf"]),
    ];

    private readonly DebugLog _log;
    private readonly Dictionary<string, FontFace?> _named = new(StringComparer.Ordinal);
    private readonly int[] _codepoints;

    // Pixel sizes the glyph atlases are rasterised at, about a quarter apart, so any text is drawn from an atlas
    // at most a little larger than itself.
    private readonly int[] _atlasSizes = [12, 16, 20, 26, 34, 44, 58, 76, 100, 132];
    private FontFace? _regular;
    private FontFace? _bold;

    /// <summary>Creates an empty library; <see cref="Load"/> fills it once the window is open.</summary>
    public FontLibrary(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _codepoints = BuildCodepoints();
    }

    /// <summary>True once a TrueType font was loaded; false while only raylib's built-in font is available.</summary>
    public bool HasTrueType { get; private set; }

    /// <summary>True when a real bold face is loaded; otherwise bold text is drawn twice, a hair apart.</summary>
    public bool HasBold => _bold is not null;

    /// <summary>The regular face's file, or null with the built-in font.</summary>
    public string? RegularPath { get; private set; }

    /// <summary>The bold face's file, or null when there is none.</summary>
    public string? BoldPath { get; private set; }

    /// <summary>True after <see cref="Load"/>.</summary>
    public bool IsLoaded => _regular is not null;

    /// <summary>
    /// Finds and loads the system font; call after the window is open (glyph atlases are textures).
    /// With no TrueType font found, logs one line and uses raylib's built-in font.
    /// </summary>
    public void Load()
    {
        if (_regular is not null)
        {
            return;
        }

        var (regularPath, boldPath) = FindSystemFont();
        if (regularPath is not null)
        {
            _regular = FontFace.LoadTrueType(regularPath, _codepoints, _atlasSizes);
            if (_regular is null)
            {
                _log.Warning($"Font '{regularPath}' could not be read; using raylib's built-in font.");
            }
            else
            {
                RegularPath = regularPath;
                HasTrueType = true;
                if (boldPath is not null)
                {
                    _bold = FontFace.LoadTrueType(boldPath, _codepoints, _atlasSizes);
                    BoldPath = _bold is null ? null : boldPath;
                }
            }
        }
        else
        {
            _log.Warning("No TTF font found (looked for DejaVu Sans, Liberation Sans, Arial, Segoe UI); using raylib's built-in font.");
        }

        _regular ??= FontFace.BuiltIn(_codepoints);
    }

    /// <summary>Width and height of <paramref name="text"/> (several lines when it has line breaks) at <paramref name="size"/> pixels.</summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => MeasureText(text.AsSpan(), size, bold, null);

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/> pixels in the face <paramref name="font"/> names (null: the default face).</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold, string? font)
    {
        var lines = 1;
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, MeasureWidth(text[start..i], size, bold, font));
                if (i < text.Length)
                {
                    lines++;
                }

                start = i + 1;
            }
        }

        return new Vector2(widest, BlockHeight(lines, size));
    }

    /// <summary>Width of one line of text at <paramref name="size"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold = false, string? font = null)
    {
        var face = Face(bold, font, out var fakeBold);
        var width = face.MeasureWidth(text, size);
        return fakeBold && width > 0f ? width + FakeBoldOffset(size) : width;
    }

    /// <summary>Advance of one character at <paramref name="size"/> pixels (for line breaking).</summary>
    public float CharAdvance(char c, float size, bool bold = false, string? font = null) => Face(bold, font, out _).Advance(c) * size;

    /// <summary>
    /// Distance between the tops of two lines at <paramref name="size"/> pixels: the line box and a little air,
    /// about 1.3 em, which reads comfortably in paragraphs.
    /// </summary>
    public static float LineHeight(float size) => size * 1.15f;

    /// <summary>Height of a block of <paramref name="lines"/> lines: the first line's top to the last line's bottom.</summary>
    public static float BlockHeight(int lines, float size) => lines <= 0 ? 0f : ((lines - 1) * LineHeight(size)) + size;

    /// <summary>
    /// Where the middle of the capital letters lies below the top of a line box of <paramref name="size"/>
    /// pixels: text looks centred when this point, not the box's middle, sits on the centre line.
    /// </summary>
    public float CapCenter(float size, bool bold = false, string? font = null)
    {
        var face = Face(bold, font, out _);
        return (face.CapTop + face.Baseline) * 0.5f * size;
    }

    /// <summary>Height of the capital letters at <paramref name="size"/> pixels.</summary>
    public float CapHeight(float size, bool bold = false, string? font = null)
    {
        var face = Face(bold, font, out _);
        return (face.Baseline - face.CapTop) * size;
    }

    /// <summary>Draws one line of text with the top-left corner of its line box at <paramref name="position"/>.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) =>
        DrawText(text.AsSpan(), position, size, color, bold, null);

    /// <summary>Draws one line of text in the face <paramref name="font"/> names (null: the default face).</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold, string? font)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0)
        {
            return;
        }

        var face = Face(bold, font, out var fakeBold);
        face.Draw(text, position, size, color);
        if (fakeBold)
        {
            face.Draw(text, position + new Vector2(FakeBoldOffset(size), 0f), size, color);
        }
    }

    /// <summary>Frees every glyph atlas.</summary>
    public void Dispose()
    {
        _regular?.Unload();
        _bold?.Unload();
        foreach (var face in _named.Values)
        {
            face?.Unload();
        }

        _named.Clear();
        _regular = null;
        _bold = null;
    }

    /// <summary>
    /// Looks for a sans-serif TrueType font on this system: first at the usual paths, then anywhere in
    /// the system's and the user's font folders. Returns the regular face's file and the same family's
    /// bold face's (null when missing); both null when no family is installed.
    /// </summary>
    public static (string? Regular, string? Bold) FindSystemFont()
    {
        var folders = FontFolders();
        foreach (var family in Families)
        {
            var regular = FindInFolders(family.RegularFiles, folders);
            if (regular is not null)
            {
                return (regular, FindInFolders(family.BoldFiles, folders));
            }
        }

        // A font folder may keep files in subfolders named by package or vendor; look there once.
        var index = IndexFontFiles(folders);
        foreach (var family in Families)
        {
            var regular = FindInIndex(family.RegularFiles, index);
            if (regular is not null)
            {
                return (regular, FindInIndex(family.BoldFiles, index));
            }
        }

        return (null, null);
    }

    private static float FakeBoldOffset(float size) => MathF.Max(1f, size * 0.035f);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (var c in ExtraCharacters)
        {
            list.Add(c);
        }

        return [.. list];
    }

    private static List<string> FontFolders()
    {
        var folders = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            if (string.IsNullOrEmpty(windows))
            {
                windows = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
            }

            folders.Add(Path.Combine(windows, "Fonts"));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local))
            {
                folders.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.Add("/System/Library/Fonts/Supplemental");
            folders.Add("/Library/Fonts");
            folders.Add("/System/Library/Fonts");
        }
        else
        {
            folders.Add("/usr/share/fonts/truetype/dejavu");
            folders.Add("/usr/share/fonts/TTF");
            folders.Add("/usr/share/fonts/dejavu");
            folders.Add("/usr/share/fonts/dejavu-sans-fonts");
            folders.Add("/usr/share/fonts/truetype/liberation");
            folders.Add("/usr/share/fonts/truetype/liberation2");
            folders.Add("/usr/share/fonts/truetype/noto");
            folders.Add("/usr/share/fonts");
            folders.Add("/usr/local/share/fonts");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && !OperatingSystem.IsWindows())
        {
            folders.Add(Path.Combine(home, OperatingSystem.IsMacOS() ? "Library/Fonts" : ".local/share/fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }

        return folders;
    }

    private static string? FindInFolders(string[] files, List<string> folders)
    {
        foreach (var folder in folders)
        {
            foreach (var file in files)
            {
                var path = Path.Combine(folder, file);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    private static Dictionary<string, string> IndexFontFiles(List<string> folders)
    {
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            MaxRecursionDepth = 6,
        };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, "*.ttf", options))
                {
                    index.TryAdd(Path.GetFileName(path), path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder only means fewer candidates.
            }
        }

        return index;
    }

    private static string? FindInIndex(string[] files, Dictionary<string, string> index)
    {
        foreach (var file in files)
        {
            if (index.TryGetValue(file, out var path))
            {
                return path;
            }
        }

        return null;
    }

    // The face for a label: its own font when it names one that loads, else the default regular or bold.
    private FontFace Face(bool bold, string? font, out bool fakeBold)
    {
        if (_regular is null)
        {
            throw new InvalidOperationException("FontLibrary.Load must be called after the window opens.");
        }

        if (!string.IsNullOrEmpty(font))
        {
            var named = Named(font);
            if (named is not null)
            {
                fakeBold = bold;
                return named;
            }
        }

        if (bold && _bold is not null)
        {
            fakeBold = false;
            return _bold;
        }

        fakeBold = bold;
        return _regular;
    }

    // A label's own font: a .ttf path, or the file name of a font in the system's font folders. Loaded on
    // first use; a name that does not load is reported once and falls back to the default face.
    private FontFace? Named(string font)
    {
        if (_named.TryGetValue(font, out var face))
        {
            return face;
        }

        var path = ResolveFontPath(font);
        face = path is null ? null : FontFace.LoadTrueType(path, _codepoints, _atlasSizes);
        if (face is null)
        {
            _log.Warning($"Font '{font}' was not found or could not be read; using the default UI font.");
        }

        _named.Add(font, face);
        return face;
    }

    private static string? ResolveFontPath(string font)
    {
        if (File.Exists(font))
        {
            return font;
        }

        var file = font.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || font.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            ? Path.GetFileName(font)
            : font + ".ttf";
        var folders = FontFolders();
        return FindInFolders([file], folders) ?? FindInIndex([file], IndexFontFiles(folders));
    }

    private sealed record FontFamily(string[] RegularFiles, string[] BoldFiles);
}
