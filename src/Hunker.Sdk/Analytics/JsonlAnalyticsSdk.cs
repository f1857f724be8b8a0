using System.Buffers;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Hunker.Sdk.Analytics;

/// <summary>
/// An analytics SDK that appends every call, as one JSON line, to a log file a person can read (the game
/// passes <c>&lt;data folder&gt;/analytics.jsonl</c>). The names are those of <see cref="AnalyticsJson"/>;
/// each line carries the time read from the clock it is given. Calls are written whether or not
/// <see cref="Initialize"/> came first: the log shows what the game asked.
/// </summary>
/// <remarks>
/// The file is opened on the first line and kept open; each line is written, unbuffered, at the file's end as it
/// is at that moment, so every line is on disk when the call returns and several writers in turn (one run after
/// another, or two writers on one file) append after each other's lines. A line is made in a reused buffer, so a
/// call allocates nothing once the file is open. A missing folder is created. When the file cannot be written (a
/// full disk, say) the line is dropped, what part of it reached the file is cut off again so the log stays whole
/// lines, the handle is closed, and the writer reports it once per run of failures, through <see cref="Error"/>
/// and the callback given, and goes on: later calls open the file again, quietly, and never throw. The first line
/// written after failures is reported through the recovery callback. <see cref="Dispose"/> closes the file.
/// </remarks>
public sealed class JsonlAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    /// <summary>The log's file name within the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The log is read by people and by JSON readers, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly Func<DateTimeOffset> _clock;
    private readonly Action<string>? _reportError;
    private readonly Action<string>? _reportRecovery;
    private readonly Func<string, Stream> _openForAppend;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private Stream? _file;
    private bool _folderChecked;
    private bool _failing;
    private int _lostInARow;

    /// <summary>Creates a writer that appends to <paramref name="path"/>.</summary>
    /// <param name="path">The log file; created, with its folder, on the first write.</param>
    /// <param name="clock">The wall clock that stamps each line.</param>
    /// <param name="reportError">Called with a message for the debug log when the file cannot be written: once
    /// for each run of failed writes.</param>
    /// <param name="openForAppend">Opens the file for appending; by default an unbuffered, shared file stream.
    /// Tests pass a file layer that fails.</param>
    /// <param name="reportRecovery">Called with a message for the debug log when a line is written after failures.</param>
    public JsonlAnalyticsSdk(string path, Func<DateTimeOffset> clock, Action<string>? reportError = null,
        Func<string, Stream>? openForAppend = null, Action<string>? reportRecovery = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);
        Path = path;
        _clock = clock;
        _reportError = reportError;
        _reportRecovery = reportRecovery;
        _openForAppend = openForAppend ?? OpenFile;
        _json = new Utf8JsonWriter(_line, WriterOptions);
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>The first failure to write the log, or null while every line has been written.</summary>
    public string? Error { get; private set; }

    /// <summary>Lines written by this writer.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Lines that could not be written and were dropped.</summary>
    public int LinesLost { get; private set; }

    /// <summary>True while writes fail: from a failed write until the next one that succeeds.</summary>
    public bool IsFailing => _failing;

    /// <inheritdoc />
    public void Initialize() => Write(AnalyticsRecord.Initialization);

    /// <summary>Closes the log file; a later call opens it again.</summary>
    public void Dispose() => CloseFile();

    /// <inheritdoc />
    public void SubscribeToAdImpressions() => Write(AnalyticsRecord.ImpressionSubscription);

    /// <inheritdoc />
    public void NewAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        Write(AnalyticsRecord.AdEvent(action, adType, adSdkName, placement));

    /// <inheritdoc />
    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Write(AnalyticsRecord.ProgressionEvent(status, progression));

    private void Write(in AnalyticsRecord record)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString(AnalyticsJson.Timestamp, _clock());
        _json.WriteString(AnalyticsJson.Kind, AnalyticsJson.KindName(record.Kind));
        if (record.Action is { } action)
        {
            _json.WriteString(AnalyticsJson.Action, AnalyticsJson.ActionName(action));
        }

        if (record.AdType is { } adType)
        {
            _json.WriteString(AnalyticsJson.AdType, AnalyticsJson.AdTypeName(adType));
        }

        if (record.AdSdkName is { } adSdkName)
        {
            _json.WriteString(AnalyticsJson.AdSdkName, adSdkName);
        }

        if (record.Placement is { } placement)
        {
            _json.WriteString(AnalyticsJson.Placement, placement);
        }

        if (record.Status is { } status)
        {
            _json.WriteString(AnalyticsJson.Status, AnalyticsJson.StatusName(status));
        }

        if (record.Progression is { } progression)
        {
            _json.WriteString(AnalyticsJson.Progression, progression);
        }

        _json.WriteEndObject();
        _json.Flush();
        _line.GetSpan(1)[0] = (byte)'\n';
        _line.Advance(1);
        Append(_line.WrittenSpan);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        var start = -1L;
        try
        {
            if (!_folderChecked)
            {
                var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                _folderChecked = true;
            }

            _file ??= _openForAppend(Path);

            // The end is found at each line, so lines another writer appended meanwhile are kept.
            start = _file.CanSeek ? _file.Seek(0, SeekOrigin.End) : -1L;
            _file.Write(line);
            _file.Flush();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            CutOff(_file, start);
            _file = null;
            Failed(e);
            return;
        }

        LinesWritten++;
        if (_failing)
        {
            _failing = false;
            _reportRecovery?.Invoke($"The analytics log '{Path}' is written again; {_lostInARow} event{(_lostInARow == 1 ? " was" : "s were")} not saved before.");
            _lostInARow = 0;
        }
    }

    private void Failed(Exception e)
    {
        LinesLost++;
        _lostInARow++;
        if (_failing)
        {
            return;
        }

        _failing = true;
        var message = $"The analytics log '{Path}' cannot be written ({e.Message}); analytics events are not being saved.";
        Error ??= message;
        _reportError?.Invoke(message);
    }

    // A disk that filled part-way through the line leaves its start in the file; it is cut off, so a reader of the
    // log never meets half a line followed by the next one.
    private static void CutOff(Stream? stream, long start)
    {
        if (stream is null)
        {
            return;
        }

        try
        {
            if (start >= 0 && stream.Length > start)
            {
                stream.SetLength(start);
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Nothing more can be done for the file; the next write tries again.
        }

        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Closing an unbuffered stream has nothing left to write; any failure here changes nothing.
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

    private static FileStream OpenFile(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // An unbuffered stream has nothing left to write; closing it changes nothing on failure.
        }

        _file = null;
    }
}
