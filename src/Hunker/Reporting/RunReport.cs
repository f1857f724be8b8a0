using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Hunker.Reporting;

/// <summary>
/// The summary of one run that <c>--report FILE</c> writes at exit: one JSON object with the field names
/// below in camelCase. Numbers are written culture-invariant; the fractional fields (seconds, frame times,
/// bytes per frame) always carry a decimal point so readers see them as fractions even when whole.
/// </summary>
public sealed class RunReport
{
    /// <summary>The report format's version, written as <c>version</c>.</summary>
    public const int FormatVersion = 1;

    /// <summary>The report format's version (<c>version</c>); always <see cref="FormatVersion"/>.</summary>
    public int Version => FormatVersion;

    /// <summary>Why the run ended, one of <see cref="ReportExitReasons"/> (<c>exitReason</c>).</summary>
    public string ExitReason { get; set; } = ReportExitReasons.Quit;

    /// <summary>Which host ran the game, one of <see cref="ReportHosts"/> (<c>host</c>).</summary>
    public string Host { get; set; } = ReportHosts.Headless;

    /// <summary>Which audio device played sound, one of <see cref="ReportAudio"/> (<c>audio</c>).</summary>
    public string Audio { get; set; } = ReportAudio.Null;

    /// <summary>Frames run (<c>frames</c>).</summary>
    public long Frames { get; set; }

    /// <summary>Seconds of real time the loop ran (<c>wallSeconds</c>).</summary>
    public double WallSeconds { get; set; }

    /// <summary>Seconds of unscaled loop time (<c>gameSeconds</c>).</summary>
    public double GameSeconds { get; set; }

    /// <summary>The names of the scenes loaded, in load order (<c>scenes</c>).</summary>
    public List<string> Scenes { get; } = [];

    /// <summary>The levels played, in play order (<c>levels</c>).</summary>
    public List<LevelRecord> Levels { get; } = [];

    /// <summary>The player's coins at exit (<c>coinsTotal</c>).</summary>
    public int CoinsTotal { get; set; }

    /// <summary>The integer preferences at exit, written with their keys in ordinal order (<c>prefs</c>).</summary>
    public SortedDictionary<string, int> Prefs { get; } = new(StringComparer.Ordinal);

    /// <summary>Frame time figures in milliseconds (<c>frameMs</c>).</summary>
    public FrameTimeSummary FrameMs { get; set; }

    /// <summary>Managed bytes allocated per frame on the main thread in steady play (<c>steadyAllocBytesPerFrame</c>).</summary>
    public double SteadyAllocBytesPerFrame { get; set; }

    /// <summary>One line per error met during the run (<c>errors</c>).</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Writes the report as one JSON object to <paramref name="writer"/>.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteString("exitReason", ExitReason);
        writer.WriteString("host", Host);
        writer.WriteString("audio", Audio);
        writer.WriteNumber("frames", Frames);
        WriteFraction(writer, "wallSeconds", WallSeconds);
        WriteFraction(writer, "gameSeconds", GameSeconds);

        writer.WriteStartArray("scenes");
        foreach (var scene in Scenes)
        {
            writer.WriteStringValue(scene);
        }

        writer.WriteEndArray();

        writer.WriteStartArray("levels");
        foreach (var level in Levels)
        {
            writer.WriteStartObject();
            writer.WriteNumber("level", level.Level);
            writer.WriteString("result", level.Result);
            WriteFraction(writer, "seconds", level.Seconds);
            writer.WriteNumber("kills", level.Kills);
            writer.WriteNumber("coinsEarned", level.CoinsEarned);
            writer.WriteNumber("shotsFired", level.ShotsFired);
            writer.WriteBoolean("revived", level.Revived);
            WriteFraction(writer, "damageTaken", level.DamageTaken);
            WriteFraction(writer, "lowestHealth", level.LowestHealth);
            writer.WriteNumber("enemyShots", level.EnemyShots);
            WriteFraction(writer, "timeLeft", level.TimeLeft);
            writer.WriteNumber("stars", level.Stars);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();

        writer.WriteNumber("coinsTotal", CoinsTotal);

        writer.WriteStartObject("prefs");
        foreach (var pair in Prefs)
        {
            writer.WriteNumber(pair.Key, pair.Value);
        }

        writer.WriteEndObject();

        writer.WriteStartObject("frameMs");
        WriteFraction(writer, "median", FrameMs.Median);
        WriteFraction(writer, "p95", FrameMs.P95);
        WriteFraction(writer, "p99", FrameMs.P99);
        WriteFraction(writer, "max", FrameMs.Max);
        writer.WriteEndObject();

        WriteFraction(writer, "steadyAllocBytesPerFrame", SteadyAllocBytesPerFrame);

        writer.WriteStartArray("errors");
        foreach (var error in Errors)
        {
            writer.WriteStringValue(error);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>The report as indented UTF-8 JSON text, ending in a newline.</summary>
    public byte[] ToUtf8Json()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the report to <paramref name="path"/>, creating its folder. The file is replaced atomically:
    /// the JSON goes to a temporary file beside it, is flushed to disk, then moved over the target, so a
    /// reader never sees half a report. Returns false with a one-line <paramref name="error"/> instead of
    /// throwing when the file cannot be written.
    /// </summary>
    public bool TrySave(string path, out string? error) => AtomicFile.TryWrite(path, "report", WriteTo, out error);

    private void WriteTo(Stream stream)
    {
        // Relaxed escaping keeps non-ASCII scene names and error lines readable; the output is a file,
        // never embedded in HTML.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(stream, options))
        {
            WriteJson(writer);
        }

        stream.WriteByte((byte)'\n');
    }

    // Shortest round-trip form, with ".0" added to whole numbers. JSON has no NaN or infinity: such a
    // value (a broken measurement) is written as 0.0 so the report stays readable.
    private static void WriteFraction(Utf8JsonWriter writer, string name, double value)
    {
        if (!double.IsFinite(value))
        {
            value = 0;
        }

        Span<byte> buffer = stackalloc byte[40];
        if (!value.TryFormat(buffer, out var written, "R", CultureInfo.InvariantCulture))
        {
            writer.WriteNumber(name, value);
            return;
        }

        if (buffer[..written].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            buffer[written++] = (byte)'.';
            buffer[written++] = (byte)'0';
        }

        writer.WritePropertyName(name);
        writer.WriteRawValue(buffer[..written], skipInputValidation: true);
    }
}
