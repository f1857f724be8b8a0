namespace Hunker.Engine.Content;

/// <summary>
/// Designer data loaded by resource path from the content folder: <c>Load("RIDOZ/OV SDK Setting")</c>
/// reads <c>content/RIDOZ/OV SDK Setting.json</c> with the loader registered for the requested type.
/// Loaded values are cached per type and path. Paths are relative, use '/', and may not leave the folder.
/// </summary>
public sealed class ResourceStore
{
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
            text = File.ReadAllText(full);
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
        if (ContentRoot is null || string.IsNullOrWhiteSpace(path) || System.IO.Path.IsPathRooted(path) || path.Contains('\\', StringComparison.Ordinal))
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
