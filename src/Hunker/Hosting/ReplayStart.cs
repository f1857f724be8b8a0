using System.Globalization;
using Hunker.Cli;
using Hunker.Engine.Replay;

namespace Hunker.Hosting;

/// <summary>
/// What a recording needs besides its input to repeat its run: the game's version, the content's fingerprint,
/// the seed, the start (a level or the splash), the answers given beforehand, the ad network's behaviour, the
/// screen's size and the progress the run started from. Written as the recording's header; read back, checked
/// and applied to the replay's options.
/// </summary>
public static class ReplayStart
{
    /// <summary>Header words.</summary>
    private const string VersionKey = "version";
    private const string ContentKey = "content";
    private const string SeedKey = "seed";
    private const string LevelKey = "level";
    private const string ConsentKey = "consent";
    private const string AdsKey = "ads";
    private const string AdLatencyKey = "ad-latency";
    private const string WidthKey = "width";
    private const string HeightKey = "height";
    private const string PrefsKey = "prefs";

    /// <summary>The header word of why the recorded run ended, added when the recording is written.</summary>
    public const string ExitKey = "exit";

    /// <summary>Fills <paramref name="recording"/>'s header from the run's options and its starting progress.</summary>
    public static void WriteHeader(InputRecording recording, CommandLineOptions options, string version, string content, byte[] prefs)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(options);
        var header = recording.Header;
        header.Add(new(VersionKey, version));
        header.Add(new(ContentKey, content));
        header.Add(new(SeedKey, (options.Seed ?? 1UL).ToString(CultureInfo.InvariantCulture)));
        header.Add(new(LevelKey, options.Level is { } level ? level.ToString(CultureInfo.InvariantCulture) : "none"));
        header.Add(new(ConsentKey, options.Consent switch { ConsentAnswer.Yes => "yes", ConsentAnswer.No => "no", _ => "none" }));
        header.Add(new(AdsKey, options.Ads.ToString().ToLowerInvariant()));
        header.Add(new(AdLatencyKey, options.AdLatencySeconds.ToString("R", CultureInfo.InvariantCulture)));
        header.Add(new(WidthKey, options.Width.ToString(CultureInfo.InvariantCulture)));
        header.Add(new(HeightKey, options.Height.ToString(CultureInfo.InvariantCulture)));
        header.Add(new(PrefsKey, Convert.ToBase64String(prefs)));
    }

    /// <summary>The header word of the frame a level recording's last level begins in (the one to watch).</summary>
    public const string WatchFromKey = "watch-from";

    /// <summary>
    /// Fills the header of a level recording: the run's version, content, seed and answers; the level the gameplay
    /// scene was loaded for, the screen's size and the progress then, and where the clock and the random source
    /// stood; and the frame its last level began in.
    /// </summary>
    public static void WriteLevelHeader(InputRecording recording, CommandLineOptions options, string version, string content, LevelHeader level)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(level);
        var start = new CommandLineOptions
        {
            Seed = options.Seed,
            Level = level.Level,
            Consent = options.Consent,
            Ads = options.Ads,
            AdLatencySeconds = options.AdLatencySeconds,
            Width = level.Width,
            Height = level.Height,
        };
        WriteHeader(recording, start, version, content, level.Prefs);
        recording.Header.Add(new(LevelStart.Key, level.Start.Format()));
        recording.Header.Add(new(WatchFromKey, level.WatchFrom.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>: a script as it stands, a recording only when it was made by
    /// <paramref name="version"/> on <paramref name="content"/>. False with one line saying why not.
    /// </summary>
    public static bool TryLoad(string path, string version, string content, out InputRecording? recording, out string? problem)
    {
        recording = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read it: {ex.Message}";
            return false;
        }

        if (!InputRecording.TryParse(text, out recording, out problem) || recording is null)
        {
            return false;
        }

        if (recording.IsScript)
        {
            return true;
        }

        var recordedVersion = recording.Get(VersionKey) ?? "unknown";
        if (!string.Equals(recordedVersion, version, StringComparison.Ordinal))
        {
            problem = $"recorded by version {recordedVersion}; this is version {version}";
            return false;
        }

        var recordedContent = recording.Get(ContentKey) ?? "unknown";
        if (!string.Equals(recordedContent, content, StringComparison.Ordinal))
        {
            problem = $"recorded with other content (fingerprint {recordedContent}; this content's is {content})";
            return false;
        }

        if (!TryApply(recording, new CommandLineOptions(), out _, out problem))
        {
            return false;
        }

        return true;
    }

    /// <summary>Sets the start of a recording's run on <paramref name="options"/>; <paramref name="prefs"/> is the progress it started from.</summary>
    public static bool TryApply(InputRecording recording, CommandLineOptions options, out byte[]? prefs, out string? problem) =>
        TryApply(recording, options, out prefs, out _, out problem);

    /// <summary>
    /// Sets the start of a recording's run on <paramref name="options"/>; <paramref name="prefs"/> is the progress it
    /// started from and <paramref name="levelStart"/>, for a single level's recording, where its run stood then.
    /// </summary>
    public static bool TryApply(InputRecording recording, CommandLineOptions options, out byte[]? prefs, out LevelStart? levelStart, out string? problem)
    {
        levelStart = null;
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(options);
        prefs = null;
        problem = null;
        if (!ulong.TryParse(recording.Get(SeedKey), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
        {
            problem = "its header has no seed";
            return false;
        }

        var level = recording.Get(LevelKey);
        int? start = null;
        if (level != "none")
        {
            if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
            {
                problem = "its header has no level";
                return false;
            }

            start = number;
        }

        ConsentAnswer? consent = recording.Get(ConsentKey) switch
        {
            "yes" => ConsentAnswer.Yes,
            "no" => ConsentAnswer.No,
            _ => null,
        };
        if (!Enum.TryParse<AdNetworkMode>(recording.Get(AdsKey), ignoreCase: true, out var ads)
            || !double.TryParse(recording.Get(AdLatencyKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var latency)
            || !int.TryParse(recording.Get(WidthKey), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(recording.Get(HeightKey), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            problem = "its header lacks the ad network's behaviour or the screen's size";
            return false;
        }

        try
        {
            prefs = Convert.FromBase64String(recording.Get(PrefsKey) ?? string.Empty);
        }
        catch (FormatException)
        {
            problem = "its header's progress is not readable";
            return false;
        }

        if (recording.Get(LevelStart.Key) is { } levelStartText)
        {
            if (start is null || !LevelStart.TryParse(levelStartText, out levelStart))
            {
                problem = "its header's level start is not readable";
                return false;
            }
        }

        options.Seed = seed;
        options.Level = start;
        options.Consent = consent;
        options.Ads = ads;
        options.AdLatencySeconds = latency;
        options.Width = width;
        options.Height = height;
        return true;
    }
}
