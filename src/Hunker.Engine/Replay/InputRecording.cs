using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Hunker.Engine.Replay;

/// <summary>
/// A run's input as plain text lines: a recording made by <see cref="InputRecorder"/>, or a script written by
/// hand. Both start with a line naming the kind and format ("hunker-recording 1", "hunker-script 1"), then
/// header lines ("seed 7", a word and a value), then body lines that each start with a frame number (in a
/// script also a time such as "2.5s"): "120 click Play Button", "121 step 0.016", "900 end". A recording ends
/// with "checksum" and the SHA-256 of every line before it, so a truncated or edited recording is told apart.
/// Blank lines and lines starting with '#' are comments.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The first line of a recording.</summary>
    public const string RecordingMagic = "hunker-recording";

    /// <summary>The first line of a hand-written script.</summary>
    public const string ScriptMagic = "hunker-script";

    /// <summary>The format version this code writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The step of every frame of a script that names none: 1/60 s, as the headless host steps.</summary>
    public const float ScriptFrameStep = 1f / 60f;

    private const string ChecksumWord = "checksum";

    /// <summary>True for a hand-written script (no checksum, times by frame or seconds).</summary>
    public bool IsScript { get; init; }

    /// <summary>Header values in the order written ("version", "seed", "content", ...).</summary>
    public List<KeyValuePair<string, string>> Header { get; } = [];

    /// <summary>The frame steps, by frame.</summary>
    public List<FrameStep> Steps { get; } = [];

    /// <summary>The input, by frame and in the order it was made.</summary>
    public List<TimedInput> Inputs { get; } = [];

    /// <summary>The last frame of the run, or null when it runs until the game quits or a limit ends it.</summary>
    public long? EndFrame { get; set; }

    /// <summary>The header value of <paramref name="key"/>, or null.</summary>
    public string? Get(string key)
    {
        foreach (var (k, v) in Header)
        {
            if (string.Equals(k, key, StringComparison.Ordinal))
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>The text of the recording, ending with its checksum line (a script's has none).</summary>
    public string Write()
    {
        var text = new StringBuilder();
        text.Append(IsScript ? ScriptMagic : RecordingMagic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (key, value) in Header)
        {
            text.Append(key).Append(' ').Append(value).Append('\n');
        }

        // Steps and inputs interleave by frame; a frame's step comes before its input.
        var s = 0;
        foreach (var input in Inputs)
        {
            for (; s < Steps.Count && Steps[s].Frame <= input.Frame; s++)
            {
                AppendStep(text, Steps[s]);
            }

            text.Append(input.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(InputLines.Format(input)).Append('\n');
        }

        for (; s < Steps.Count; s++)
        {
            AppendStep(text, Steps[s]);
        }

        if (EndFrame is { } end)
        {
            text.Append(end.ToString(CultureInfo.InvariantCulture)).Append(" end\n");
        }

        if (!IsScript)
        {
            var checksum = Checksum(text.ToString());
            text.Append(ChecksumWord).Append(' ').Append(checksum).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a recording or a script; false with one line saying why (truncated, checksum mismatch, bad line N,
    /// another format) when it cannot be used.
    /// </summary>
    public static bool TryParse(string text, out InputRecording? recording, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        recording = null;
        var lines = text.Split('\n');
        var first = lines[0].TrimEnd('\r').Trim();
        var magic = first.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (magic.Length != 2 || (magic[0] != RecordingMagic && magic[0] != ScriptMagic))
        {
            problem = $"is not a recording or a script (its first line is not '{RecordingMagic} {FormatVersion}' or '{ScriptMagic} {FormatVersion}')";
            return false;
        }

        if (!int.TryParse(magic[1], NumberStyles.None, CultureInfo.InvariantCulture, out var format) || format != FormatVersion)
        {
            problem = $"is of format '{magic[1]}'; this program reads format {FormatVersion}";
            return false;
        }

        var script = magic[0] == ScriptMagic;
        var bodyEnd = lines.Length;
        if (!script)
        {
            // The checksum covers every line before its own, byte for byte.
            var last = lines.Length - 1;
            while (last > 0 && lines[last].Length == 0)
            {
                last--;
            }

            if (!lines[last].StartsWith(ChecksumWord + " ", StringComparison.Ordinal))
            {
                problem = "is truncated (it does not end with its checksum line)";
                return false;
            }

            var covered = text[..text.LastIndexOf(ChecksumWord + " ", StringComparison.Ordinal)];
            if (!string.Equals(lines[last][(ChecksumWord.Length + 1)..].TrimEnd('\r'), Checksum(covered), StringComparison.OrdinalIgnoreCase))
            {
                problem = "has been edited or damaged (checksum mismatch)";
                return false;
            }

            bodyEnd = last;
        }

        var result = new InputRecording { IsScript = script };
        var inBody = false;
        for (var i = 1; i < bodyEnd; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (!TryFrame(parts[0], script, out var frame, out var isTime))
            {
                if (inBody || isTime || script)
                {
                    problem = $"bad line {i + 1}: '{parts[0]}' is not a frame number{(script ? " or a time such as 2.5s" : string.Empty)}";
                    return false;
                }

                result.Header.Add(new(parts[0], parts.Length > 1 ? parts[1].Trim() : string.Empty));
                continue;
            }

            inBody = true;
            var rest = parts.Length > 1 ? parts[1].Trim() : string.Empty;
            if (!ReadBodyLine(result, frame, rest, out var lineProblem))
            {
                problem = $"bad line {i + 1}: {lineProblem}";
                return false;
            }
        }

        recording = result;
        problem = null;
        return true;
    }

    /// <summary>The SHA-256 of <paramref name="text"/>'s UTF-8 bytes, in lower-case hexadecimal.</summary>
    public static string Checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static bool ReadBodyLine(InputRecording result, long frame, string rest, out string? problem)
    {
        var words = rest.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            problem = "a frame with nothing to do";
            return false;
        }

        switch (words[0])
        {
            case "end":
                result.EndFrame = frame;
                problem = null;
                return true;
            case "step":
                if (words.Length < 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                    || !float.IsFinite(seconds) || seconds <= 0)
                {
                    problem = "'step' needs a number of seconds > 0";
                    return false;
                }

                result.Steps.Add(new FrameStep(frame, seconds));
                problem = null;
                return true;
            default:
                if (!InputLines.TryParse(rest, result.IsScript, out var input, out problem))
                {
                    return false;
                }

                result.Inputs.Add(input with { Frame = frame });
                return true;
        }
    }

    // A frame number ≥ 1, or in a script a time in seconds ("2.5s"): the frame that starts at that time at 60 frames a second.
    private static bool TryFrame(string word, bool script, out long frame, out bool isTime)
    {
        frame = 0;
        isTime = word.Length > 0 && char.IsAsciiDigit(word[0]);
        if (long.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out frame))
        {
            return frame >= 1;
        }

        if (script && word.EndsWith('s') && double.TryParse(word[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            && seconds < 1e9)
        {
            frame = (long)Math.Round(seconds / ScriptFrameStep) + 1;
            return true;
        }

        return false;
    }

    private static void AppendStep(StringBuilder text, FrameStep step) =>
        text.Append(step.Frame.ToString(CultureInfo.InvariantCulture)).Append(" step ")
            .Append(step.Seconds.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
}
