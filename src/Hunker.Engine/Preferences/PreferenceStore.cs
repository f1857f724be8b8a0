using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Storage;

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
/// marked dirty so that a valid file is written at the next save. A backup name or a "corrupt" name taken by a
/// folder does not stop saving: the file is then saved without a backup, or set aside under the next free name.
/// Nothing here throws for a bad file or a failed save.
/// <para>
/// A save that fails (a full disk, no permission, a read-only or vanished folder) keeps the values in memory and
/// the last good file on disk. <see cref="SaveIfDue"/>, which the engine calls each frame, then tries again after
/// a back-off (1 s, doubling up to 30 s) rather than every frame. One warning is logged per reason the saves fail
/// for, and one line when a save succeeds again; <see cref="SaveFailure"/> tells the game while it lasts and
/// <see cref="SaveFailures"/> keeps every such run of failures for the run report.
/// </para>
/// All file access goes through an <see cref="IFileSystem"/>. Not thread-safe: the main loop owns the store.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Seconds from a failed save to the first retry; each further failure doubles the wait.</summary>
    public const double FirstRetrySeconds = 1.0;

    /// <summary>The longest wait between two retries, in seconds.</summary>
    public const double MaxRetrySeconds = 30.0;

    /// <summary>How many runs of failed saves <see cref="SaveFailures"/> keeps; later ones are counted only.</summary>
    public const int MaxKeptSaveFailures = 32;

    private const int FormatVersion = 1;

    // How many other names a bad file is tried under when a folder holds the "corrupt" name.
    private const int AsideNameTries = 9;

    private readonly string? _path;
    private readonly string? _tempPath;
    private readonly string? _backupPath;
    private readonly string? _folder;
    private readonly DebugLog _log;
    private readonly IFileSystem _files;
    private readonly List<PreferenceSaveFailure> _failures = [];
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

    // The failures of the saves that are failing now (null while saving works), how many failed in a row, and
    // when the next retry is due, in the time SaveIfDue was last given.
    private PreferenceSaveFailure? _failure;
    private int _failuresInARow;
    private int _unlistedFailures;
    private double _now;
    private double _nextAttemptAt;

    // A folder holds the backup's name: saves go on without a backup, and that is said once.
    private bool _backupBlockedReported;

    /// <summary>Creates the store and loads it from <paramref name="filePath"/>.</summary>
    /// <param name="filePath">The preferences file; null keeps everything in memory (tests).</param>
    /// <param name="log">Receives the warning about a recovered file or a failed save.</param>
    /// <param name="files">The file system; the machine's own when null.</param>
    public PreferenceStore(string? filePath, DebugLog log, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _path = string.IsNullOrEmpty(filePath) ? null : filePath;
        _log = log;
        _files = files ?? PhysicalFileSystem.Instance;
        if (_path is not null)
        {
            _tempPath = _path + ".tmp";
            _backupPath = _path + ".bak";
            _folder = FolderOf(_path);
            Load(_path);
        }
    }

    /// <summary>The preferences file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>True when values changed since the last successful save (or the file needs rewriting).</summary>
    public bool IsDirty => _dirty;

    /// <summary>The failures of the saves while they fail (the latest reason, how many in a row); null while the
    /// file is up to date or saving works.</summary>
    public PreferenceSaveFailure? SaveFailure => _failure;

    /// <summary>Every run of failed saves so far, oldest first (the first <see cref="MaxKeptSaveFailures"/>).</summary>
    public IReadOnlyList<PreferenceSaveFailure> SaveFailures => _failures;

    /// <summary>Failed saves of runs not kept in <see cref="SaveFailures"/>.</summary>
    public int UnlistedSaveFailures => _unlistedFailures;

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
    /// store is in memory only). On failure keeps the values in memory and the last good file on disk, records the
    /// failure (<see cref="SaveFailure"/>), stays dirty so that a later call retries, and returns false; it never
    /// throws. It tries at once, whatever the back-off: the engine calls it at quit.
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

        try
        {
            EnsureFolder();
            WriteDocument(_tempPath!);
            SwapIn(_tempPath!, _path);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            TryDelete(_tempPath!);
            RecordFailure(ex);
            return false;
        }

        RecordSuccess();
        _mainFileUntrusted = false;
        _dirty = false;
        return true;
    }

    /// <summary>
    /// The engine's call at the end of a frame, with the loop's time in seconds: saves when the store is dirty,
    /// except that while saves are failing it retries only once the back-off since the last failure has passed.
    /// Returns true when the file is up to date.
    /// </summary>
    public bool SaveIfDue(double now)
    {
        _now = now;
        if (!_dirty)
        {
            return true;
        }

        if (_failure is not null && now < _nextAttemptAt)
        {
            return false;
        }

        return Save();
    }

    // The wait before the retry that follows `failuresInARow` failed saves: 1 s, 2 s, 4 s … up to 30 s.
    private static double RetryDelay(int failuresInARow) =>
        Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Max(0, failuresInARow - 1)));

    // The data folder is made again when it went, but only inside a folder that is still there: a folder whose
    // drive was removed must not come back on another disk, where the next run would not find the file.
    private void EnsureFolder()
    {
        if (string.IsNullOrEmpty(_folder) || _files.DirectoryExists(_folder))
        {
            return;
        }

        var parent = Path.GetDirectoryName(_folder);
        if (!string.IsNullOrEmpty(parent) && !_files.DirectoryExists(parent))
        {
            throw new DirectoryNotFoundException($"The folder '{_folder}' is missing, and so is the folder it was in.");
        }

        _files.CreateDirectory(_folder);
    }

    // Puts the written temporary file in place of the main file, the old main file becoming the backup; a main
    // file known to be bad is overwritten, and a folder at the backup's name means no backup is kept.
    private void SwapIn(string tempPath, string path)
    {
        if (_mainFileUntrusted || !_files.FileExists(path))
        {
            _files.MoveFile(tempPath, path, overwrite: true);
            return;
        }

        if (_files.DirectoryExists(_backupPath!))
        {
            if (!_backupBlockedReported)
            {
                _backupBlockedReported = true;
                _log.Warning($"A folder is in the way of the preferences backup '{_backupPath}'; saving '{path}' without keeping a backup copy.");
            }

            _files.MoveFile(tempPath, path, overwrite: true);
            return;
        }

        _files.ReplaceFile(tempPath, path, _backupPath!);
    }

    private void RecordFailure(Exception ex)
    {
        var problem = StorageProblems.Classify(ex);
        _failuresInARow++;
        _nextAttemptAt = _now + RetryDelay(_failuresInARow);
        if (_failure is { } current && current.Problem == problem)
        {
            current.Attempts++;
            current.Detail = ex.Message;
            return;
        }

        var first = _failure is null;
        _failure = new PreferenceSaveFailure(_path!, problem, ex.Message);
        if (_failures.Count < MaxKeptSaveFailures)
        {
            _failures.Add(_failure);
        }
        else
        {
            _unlistedFailures++;
        }

        _log.Warning(first
            ? $"Could not save preferences to '{_path}': {StorageProblems.Describe(problem)} ({ex.Message}); keeping them in memory and retrying later."
            : $"Preferences still cannot be saved to '{_path}', now because {StorageProblems.Describe(problem)} ({ex.Message}).");
    }

    private void RecordSuccess()
    {
        if (_failure is null)
        {
            return;
        }

        for (var i = _failures.Count - 1; i >= 0 && !_failures[i].Resolved; i--)
        {
            _failures[i].Resolved = true;
        }

        _failure.Resolved = true;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Preferences saved to '{_path}' again, after {_failuresInARow} failed attempt{(_failuresInARow == 1 ? "" : "s")}."));
        _failure = null;
        _failuresInARow = 0;
    }

    private static string? FolderOf(string path)
    {
        try
        {
            return Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            // A path that cannot be made full fails at the first save, which reports it.
            return null;
        }
    }

    /// <summary>The store's values as the file would hold them (a recording of a run keeps the progress it started from).</summary>
    public byte[] ToDocument()
    {
        FillDocument();
        return _buffer.WrittenSpan.ToArray();
    }

    private void WriteDocument(string tempPath)
    {
        FillDocument();
        _files.WriteFile(tempPath, _buffer.WrittenSpan);
    }

    private void FillDocument()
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
        var backupPath = _backupPath!;
        var mainState = TryLoadFile(path, out var mainProblem);
        if (mainState == FileState.Valid)
        {
            return;
        }

        // A folder at the backup's name is no backup: it is not read, and saves go on without one.
        var backupIsFolder = _files.DirectoryExists(backupPath);
        string message;
        if (mainState == FileState.Missing)
        {
            string? backupProblem = null;
            var backupState = backupIsFolder ? FileState.Missing : TryLoadFile(backupPath, out backupProblem);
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
            string? backupProblem = null;
            var backupState = backupIsFolder ? FileState.Missing : TryLoadFile(backupPath, out backupProblem);
            var outcome = backupState switch
            {
                FileState.Valid => $"restored the last good copy from '{backupPath}'",
                FileState.Missing when backupIsFolder => $"starting with empty preferences (a folder is in the way of the backup '{backupPath}', so no backup copy is kept)",
                FileState.Missing => "starting with empty preferences (there is no backup)",
                _ => $"starting with empty preferences (the backup '{backupPath}' {backupProblem})",
            };
            _backupBlockedReported = backupIsFolder;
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
        try
        {
            var target = AsideName(path);
            if (target is null)
            {
                _mainFileUntrusted = true;
                problem = $"folders hold '{path}.corrupt' and the names after it";
                return null;
            }

            if (_files.FileExists(target))
            {
                _files.DeleteFile(target);
            }

            if (_files.DirectoryExists(path))
            {
                _files.MoveDirectory(path, target);
            }
            else
            {
                _files.MoveFile(path, target, overwrite: false);
            }

            problem = null;
            return target;
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            // The bad file stays where it is; the next save must not keep it as the backup.
            _mainFileUntrusted = true;
            problem = ex.Message;
            return null;
        }
    }

    // Where a bad file is set aside: "<file>.corrupt", replacing an earlier one; when a folder holds that name,
    // the first free one of "<file>.corrupt.1" to ".9", so that nothing set aside before is lost.
    private string? AsideName(string path)
    {
        var name = path + ".corrupt";
        if (!_files.DirectoryExists(name))
        {
            return name;
        }

        for (var i = 1; i <= AsideNameTries; i++)
        {
            var candidate = string.Concat(name, ".", i.ToString(CultureInfo.InvariantCulture));
            if (!_files.DirectoryExists(candidate) && !_files.FileExists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Reads and parses one file into the store. On anything but success the store is left empty.</summary>
    private FileState TryLoadFile(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = _files.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "is missing";
            return FileState.Missing;
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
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

    private void TryDelete(string path)
    {
        try
        {
            _files.DeleteFile(path);
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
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
