using System.Buffers;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Hunker.Sdk.Analytics;

/// <summary>
/// An analytics SDK that appends every call, as one JSON line, to a log file a person can read (the game
/// passes <c>&lt;data folder&gt;/analytics.jsonl</c>). The names are those of <see cref="AnalyticsJson"/>;
/// each line carries the time read from the clock it is given. Calls are written whether or not
/// <see cref="Initialize"/> came first: the log shows what the game asked.
/// </summary>
/// <remarks>
/// The file is opened on the first line and kept open; each line is written, unbuffered, at the file's end as
/// it is at that moment, so every line is on disk when the call returns and several writers in turn (one run
/// after another, or two writers on one file) append after each other's lines. A line is made in a reused
/// buffer and written without a stream, so a call allocates nothing once the file is open. A missing folder
/// is created. When the file cannot be written the writer reports it once, through <see cref="Error"/> and
/// the callback given, and goes on: the handle is closed, later calls open the file again, quietly, and never
/// throw. <see cref="Dispose"/> closes the file.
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
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private SafeFileHandle? _file;
    private bool _folderChecked;

    /// <summary>Creates a writer that appends to <paramref name="path"/>.</summary>
    /// <param name="path">The log file; created, with its folder, on the first write.</param>
    /// <param name="clock">The wall clock that stamps each line.</param>
    /// <param name="reportError">Called once, with a message for the debug log, when the file cannot be written.</param>
    public JsonlAnalyticsSdk(string path, Func<DateTimeOffset> clock, Action<string>? reportError = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(clock);
        Path = path;
        _clock = clock;
        _reportError = reportError;
        _json = new Utf8JsonWriter(_line, WriterOptions);
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>The first failure to write the log, or null while every line has been written.</summary>
    public string? Error { get; private set; }

    /// <summary>Lines written by this writer.</summary>
    public int LinesWritten { get; private set; }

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

            _file ??= File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

            // The end is read at each line, so lines another writer appended meanwhile are kept.
            RandomAccess.Write(_file, line, RandomAccess.GetLength(_file));
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or SecurityException)
        {
            CloseFile();
            if (Error is null)
            {
                Error = $"The analytics log '{Path}' cannot be written ({e.Message}); analytics events are not being saved.";
                _reportError?.Invoke(Error);
            }
        }
    }

    private void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }
}
