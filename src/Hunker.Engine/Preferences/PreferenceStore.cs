using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Hunker.Engine.Diagnostics;

namespace Hunker.Engine.Preferences;

/// <summary>
/// Persistent key-value store of integers, floats and strings, kept as one JSON file:
/// <c>{"version":1,"ints":{...},"floats":{...},"strings":{...}}</c>.
/// A key holds one type at a time: setting a value of another type replaces it, and reading a key with
/// the wrong type returns the default. Changes mark the store dirty; the engine calls <see cref="Save"/>
/// at the end of every frame in which <see cref="IsDirty"/> is true, and at quit.
/// </summary>
/// <remarks>
/// Saving is atomic: the document is written to "&lt;file&gt;.tmp", flushed to disk, then swapped in,
/// the previous file being kept as "&lt;file&gt;.bak". At load, a main file that is missing (when a backup
/// exists), empty, not JSON, wrongly shaped or unreadable is moved aside to "&lt;file&gt;.corrupt" and the
/// backup is loaded if it is valid, else the store starts empty; one warning is logged and the store is
/// marked dirty so that a valid file is written at the next save. Nothing here throws for a bad file or a
/// failed save. Not thread-safe: the main loop owns the store.
/// </remarks>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly string? _path;
    private readonly DebugLog _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private bool _dirty;

    // True when whatever sits at the main path is known to be bad (it could not be moved aside):
    // the next save overwrites it instead of keeping it as the backup.
    private bool _mainFileUntrusted;

    // True while saves keep failing; only the first failure of such a run is logged.
    private bool _saveFailing;

    /// <summary>Creates the store and loads it from <paramref name="filePath"/>.</summary>
    /// <param name="filePath">The preferences file; null keeps everything in memory (tests).</param>
    /// <param name="log">Receives the warning about a recovered file or a failed save.</param>
    public PreferenceStore(string? filePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _path = string.IsNullOrEmpty(filePath) ? null : filePath;
        _log = log;
        if (_path is not null)
        {
            Load(_path);
        }
    }

    /// <summary>The preferences file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>True when values changed since the last successful save (or the file needs rewriting).</summary>
    public bool IsDirty => _dirty;

    /// <summary>Reads an integer; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores an integer, replacing any value of another type under the key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var replaced = _floats.Remove(key) | _strings.Remove(key);
        if (!replaced && _ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Reads a float; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a float (any value, NaN and infinities included), replacing any value of another
    /// type under the key.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var replaced = _ints.Remove(key) | _strings.Remove(key);

        // Compared bit for bit so that NaN, 0 and -0 count as the values they are.
        if (!replaced && _floats.TryGetValue(key, out var old)
            && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        _floats[key] = value;
        _dirty = true;
    }

    /// <summary>Reads a string; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a string, replacing any value of another type under the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var replaced = _ints.Remove(key) | _floats.Remove(key);
        if (!replaced && _strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Removes the key and its value, whatever its type.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0)
        {
            return;
        }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>A copy of the integer values, e.g. for the run report.</summary>
    public IReadOnlyDictionary<string, int> SnapshotInts() => new Dictionary<string, int>(_ints, StringComparer.Ordinal);

    /// <summary>
    /// Writes the values to the file if they changed. Returns true when the file is up to date (or the
    /// store is in memory only). On failure logs one warning for the run of failures, keeps the values
    /// in memory, stays dirty so that a later call retries, and returns false; it never throws.
    /// </summary>
    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }

        if (_path is null)
        {
            _dirty = false;
            return true;
        }

        var tempPath = _path + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            WriteDocument(tempPath);
            if (!_mainFileUntrusted && File.Exists(_path))
            {
                File.Replace(tempPath, _path, _path + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tempPath, _path, overwrite: true);
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            TryDelete(tempPath);
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Warning($"Could not save preferences to '{_path}' ({ex.Message}); keeping them in memory and retrying later.");
            }

            return false;
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            _log.Info($"Preferences saved to '{_path}' again.");
        }

        _mainFileUntrusted = false;
        _dirty = false;
        return true;
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private void WriteDocument(string tempPath)
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        }
        else
        {
            _writer.Reset(_buffer);
        }

        var writer = _writer;
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);

        writer.WriteStartObject("ints");
        foreach (var key in SortedKeys(_ints.Keys))
        {
            writer.WriteNumber(key, _ints[key]);
        }

        writer.WriteEndObject();

        writer.WriteStartObject("floats");
        Span<byte> number = stackalloc byte[32];
        foreach (var key in SortedKeys(_floats.Keys))
        {
            var value = _floats[key];
            writer.WritePropertyName(key);
            if (float.IsFinite(value))
            {
                // "R" is the shortest text that parses back to the same float.
                value.TryFormat(number, out var written, "R", CultureInfo.InvariantCulture);
                writer.WriteRawValue(number[..written], skipInputValidation: true);
            }
            else
            {
                writer.WriteStringValue(NonFiniteName(value));
            }
        }

        writer.WriteEndObject();

        writer.WriteStartObject("strings");
        foreach (var key in SortedKeys(_strings.Keys))
        {
            writer.WriteString(key, _strings[key]);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();

        using var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(_buffer.WrittenSpan);
        stream.Flush(flushToDisk: true);
    }

    // Keys are written in ordinal order so that the same values always give the same file.
    private List<string> SortedKeys<TValue>(Dictionary<string, TValue>.KeyCollection keys)
    {
        _sortedKeys.Clear();
        foreach (var key in keys)
        {
            _sortedKeys.Add(key);
        }

        _sortedKeys.Sort(StringComparer.Ordinal);
        return _sortedKeys;
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private void Load(string path)
    {
        var backupPath = path + ".bak";
        var mainState = TryLoadFile(path, out var mainProblem);
        if (mainState == FileState.Valid)
        {
            return;
        }

        string message;
        if (mainState == FileState.Missing)
        {
            var backupState = TryLoadFile(backupPath, out var backupProblem);
            if (backupState == FileState.Missing)
            {
                // First run: nothing saved yet.
                return;
            }

            message = backupState == FileState.Valid
                ? $"Preferences file '{path}' is missing; restored the last good copy from '{backupPath}'."
                : $"Preferences file '{path}' is missing and its backup '{backupPath}' {backupProblem}; starting with empty preferences.";
        }
        else
        {
            var movedTo = MoveAside(path, out var moveProblem);
            var backupState = TryLoadFile(backupPath, out var backupProblem);
            var outcome = backupState switch
            {
                FileState.Valid => $"restored the last good copy from '{backupPath}'",
                FileState.Missing => "starting with empty preferences (there is no backup)",
                _ => $"starting with empty preferences (the backup '{backupPath}' {backupProblem})",
            };
            var aside = movedTo is not null
                ? $"moved it to '{movedTo}'"
                : $"could not move it aside ({moveProblem})";
            message = $"Preferences file '{path}' {mainProblem}; {aside}; {outcome}.";
        }

        _log.Warning(message);
        _dirty = true;
    }

    private string? MoveAside(string path, out string? problem)
    {
        var corruptPath = path + ".corrupt";
        try
        {
            if (File.Exists(corruptPath))
            {
                File.Delete(corruptPath);
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, corruptPath);
            }
            else
            {
                File.Move(path, corruptPath);
            }

            problem = null;
            return corruptPath;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // The bad file stays where it is; the next save must not keep it as the backup.
            _mainFileUntrusted = true;
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Reads and parses one file into the store. On anything but success the store is left empty.</summary>
    private FileState TryLoadFile(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "is missing";
            return FileState.Missing;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            problem = $"could not be read ({ex.Message})";
            return FileState.Invalid;
        }

        problem = Parse(bytes);
        if (problem is null)
        {
            return FileState.Valid;
        }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        return FileState.Invalid;
    }

    /// <summary>Fills the store from a document; returns what is wrong with it, or null when it is valid.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> content = bytes;
        if (content.Span.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }

        if (content.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            return "is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return $"is not valid JSON ({ex.Message})";
        }

        using (document)
        {
            try
            {
                return ReadDocument(document.RootElement);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                // Text that is not valid UTF-8 is only noticed when a string is decoded.
                return $"is not valid JSON ({ex.Message})";
            }
        }
    }

    private string? ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "is not a preferences file (the top level is not a JSON object)";
        }

        if (root.TryGetProperty("version", out var version)
            && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v < 1))
        {
            return "is not a preferences file ('version' is not a positive whole number)";
        }

        return ReadSection(root, "ints") ?? ReadSection(root, "floats") ?? ReadSection(root, "strings");
    }

    private string? ReadSection(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var element))
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return $"is not a preferences file ('{section}' is not an object)";
        }

        foreach (var entry in element.EnumerateObject())
        {
            var key = entry.Name;
            if (HasKey(key))
            {
                return $"is not a preferences file (key '{key}' appears more than once)";
            }

            var value = entry.Value;
            switch (section)
            {
                case "ints":
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                    {
                        return $"is not a preferences file ('ints.{key}' is not a 32-bit whole number)";
                    }

                    _ints.Add(key, i);
                    break;
                case "floats":
                    if (!TryReadFloat(value, out var f))
                    {
                        return $"is not a preferences file ('floats.{key}' is not a float)";
                    }

                    _floats.Add(key, f);
                    break;
                default:
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        return $"is not a preferences file ('strings.{key}' is not a string)";
                    }

                    _strings.Add(key, value.GetString()!);
                    break;
            }
        }

        return null;
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN":
                    result = float.NaN;
                    return true;
                case "Infinity":
                    result = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    result = float.NegativeInfinity;
                    return true;
            }
        }

        result = 0f;
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // A stray temporary file is harmless; the next save overwrites it.
        }
    }

    private enum FileState
    {
        Missing,
        Valid,
        Invalid,
    }
}
