using System.Globalization;
using System.Text;

namespace Hunker.Engine.Content;

/// <summary>
/// Designer data loaded by resource path from the content folder: <c>Load("RIDOZ/OV SDK Setting")</c>
/// reads <c>content/RIDOZ/OV SDK Setting.json</c> with the loader registered for the requested type.
/// Loaded values are cached per type and path. Paths are relative, use '/', and may not leave the folder.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The largest content file read, in bytes; a larger one is an error, not a long wait.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<Type, Func<ContentNode, object>> _loaders = [];
    private readonly Dictionary<(Type, string), object> _cache = [];

    /// <summary>Creates a store over <paramref name="contentRoot"/> (may be null when there is no content).</summary>
    public ResourceStore(string? contentRoot)
    {
        ContentRoot = contentRoot is null ? null : System.IO.Path.GetFullPath(contentRoot);
    }

    /// <summary>The content folder, or null.</summary>
    public string? ContentRoot { get; }

    /// <summary>Registers how values of type <typeparamref name="T"/> are read from a file.</summary>
    public void Register<T>(Func<ContentNode, T> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders[typeof(T)] = loader;
    }

    /// <summary>Puts a value in place for a path without a file (tests, generated data).</summary>
    public void Provide<T>(string path, T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _cache[(typeof(T), path)] = value;
    }

    /// <summary>True when a file or a provided value exists for the path.</summary>
    public bool Exists<T>(string path)
        where T : class
        => _cache.ContainsKey((typeof(T), path)) || (TryResolve(path, out var full) && File.Exists(full));

    /// <summary>Loads (or returns the cached) value of type <typeparamref name="T"/> at <paramref name="path"/>.</summary>
    /// <exception cref="ContentException">The file is missing or wrong.</exception>
    public T Load<T>(string path)
        where T : class
    {
        if (_cache.TryGetValue((typeof(T), path), out var cached))
        {
            return (T)cached;
        }

        if (!_loaders.TryGetValue(typeof(T), out var loader))
        {
            throw new InvalidOperationException($"No loader is registered for {typeof(T).Name}.");
        }

        var node = ReadFile(path);
        var value = (T)loader(node);
        _cache[(typeof(T), path)] = value;
        return value;
    }

    /// <summary>Reads and parses the JSON file of a resource path.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or not JSON.</exception>
    public ContentNode ReadFile(string path)
    {
        var display = DisplayName(path);
        if (!TryResolve(path, out var full))
        {
            throw new ContentException(display, string.Empty, "is not a valid resource path (relative, '/'-separated, inside the content folder)");
        }

        string text;
        try
        {
            text = ReadText(full, display);
        }
        catch (FileNotFoundException ex)
        {
            throw new ContentException(display, string.Empty, "is missing", ex);
        }
        catch (DirectoryNotFoundException ex)
        {
            throw new ContentException(display, string.Empty, "is missing", ex);
        }
        catch (IOException ex)
        {
            throw new ContentException(display, string.Empty, $"cannot be read ({ex.Message})", ex);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new ContentException(display, string.Empty, "cannot be read (access denied)", ex);
        }

        return ContentNode.Parse(display, text);
    }

    // The file's text, which must be UTF-8 (a byte order mark is allowed and dropped) and at most MaxFileBytes long.
    private static string ReadText(string full, string display)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new ContentException(display, string.Empty, string.Create(CultureInfo.InvariantCulture, $"is larger than the {MaxFileBytes / (1024 * 1024)} MB a content file may hold"));
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException ex)
        {
            throw new ContentException(display, string.Empty, string.Create(CultureInfo.InvariantCulture, $"is not UTF-8 text (a wrong byte at offset {start + ex.Index})"), ex);
        }
    }

    /// <summary>The resource paths (without extension) of the JSON files directly in a content sub-folder, sorted.</summary>
    public List<string> List(string folder)
    {
        var result = new List<string>();
        if (!TryResolveFolder(folder, out var full) || !Directory.Exists(full))
        {
            return result;
        }

        foreach (var file in Directory.GetFiles(full, "*.json"))
        {
            result.Add($"{folder.TrimEnd('/')}/{System.IO.Path.GetFileNameWithoutExtension(file)}");
        }

        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private static string DisplayName(string path) => $"content/{path}.json";

    // Characters no resource path holds: the other separator, those no file name may hold on some platform
    // (a NUL among them) and control characters.
    private static bool IsPlainPath(string path)
    {
        foreach (var c in path)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        return true;
    }

    private bool TryResolve(string path, out string full)
    {
        full = string.Empty;
        if (!TryResolveFolder(path, out var basePath))
        {
            return false;
        }

        full = basePath + ".json";
        return true;
    }

    private bool TryResolveFolder(string path, out string full)
    {
        full = string.Empty;
        if (ContentRoot is null || string.IsNullOrWhiteSpace(path) || System.IO.Path.IsPathRooted(path) || !IsPlainPath(path))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        full = System.IO.Path.GetFullPath(System.IO.Path.Combine(ContentRoot, path));
        return full.StartsWith(ContentRoot, StringComparison.Ordinal);
    }
}
