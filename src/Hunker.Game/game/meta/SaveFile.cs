using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Hunker.Engine.Preferences;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// The save file that carries the player's progress from one data folder to another: one JSON object,
/// <c>{"format": "hunker-save", "version": 1, "game": ..., "exported": ..., "values": {"ints": {...}, "strings": {...}}, "checksum": "sha256:..."}</c>.
/// The checksum is the SHA-256, in lower-case hex, of the canonical form of <c>values</c>: the same object written
/// with no white space, both sections present and in the order ints, strings, the keys of each in ordinal order,
/// numbers in plain decimal, texts escaping only the quote, the backslash and the characters below U+0020
/// (as <c>\u00xx</c>), the whole in UTF-8. "game" and "exported" only say where the file came from.
/// </summary>
/// <remarks>
/// Reading refuses, with one line saying why, anything that is not such a file as it was written: not JSON (a file
/// cut short), another format, a version other than 1 (a newer one said so), a value of the wrong type, a key
/// given twice or not part of the progress, a value out of its range (a skin worn that was not bought, more hits than
/// shots), or a checksum that does not match.
/// </remarks>
public static class SaveFile
{
    /// <summary>What the "format" field holds.</summary>
    public const string FormatName = "hunker-save";

    /// <summary>The version this game writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The largest file read, in bytes; progress takes a few kilobytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const string ChecksumPrefix = "sha256:";

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The progress stored in <paramref name="prefs"/>: each key of <paramref name="scope"/> that holds a value of its
    /// type and in its range (anything else would not be read back).</summary>
    public static SaveValues Collect(PreferenceStore prefs, SaveScope scope)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(scope);
        var values = new SaveValues();
        foreach (var key in scope.IntKeys)
        {
            // A key holding another type reads as whichever default is asked for.
            var low = prefs.GetInt(key, int.MinValue);
            if (low == prefs.GetInt(key, int.MaxValue) && scope.CheckInt(key, low) is null)
            {
                values.Ints[key] = low;
            }
        }

        foreach (var key in scope.StringKeys)
        {
            if (prefs.HasKey(key) && prefs.GetString(key, "\0") is var text && text != "\0" && scope.CheckString(key, text) is null)
            {
                values.Strings[key] = text;
            }
        }

        return values;
    }

    /// <summary>The file for <paramref name="values"/>, written by the game version <paramref name="game"/> at <paramref name="exportedUtc"/>.</summary>
    public static byte[] Write(SaveValues values, string game, DateTime exportedUtc)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(game);
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, Indented))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WriteString("game", game);
            writer.WriteString("exported", exportedUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            writer.WriteStartObject("values");
            writer.WriteStartObject("ints");
            foreach (var (key, value) in values.Ints)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in values.Strings)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.WriteString("checksum", Checksum(values));
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The checksum of <paramref name="values"/> as the file states it: "sha256:" and the hex digest of the canonical form.</summary>
    public static string Checksum(SaveValues values) =>
        ChecksumPrefix + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Canonical(values))));

    /// <summary>The canonical form of <paramref name="values"/> that the checksum covers.</summary>
    public static string Canonical(SaveValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var text = new StringBuilder("{\"ints\":{");
        var first = true;
        foreach (var (key, value) in values.Ints)
        {
            Separate(text, ref first);
            Quote(text, key).Append(':').Append(value.ToString(CultureInfo.InvariantCulture));
        }

        text.Append("},\"strings\":{");
        first = true;
        foreach (var (key, value) in values.Strings)
        {
            Separate(text, ref first);
            Quote(Quote(text, key).Append(':'), value);
        }

        return text.Append("}}").ToString();
    }

    /// <summary>
    /// Reads a save file against <paramref name="scope"/>. False, with <paramref name="problem"/> saying in a few words
    /// what is wrong ("was written by a newer version of the game"), for anything but a whole, unchanged file of this
    /// format and version whose values all belong to the progress.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, SaveScope scope, out SaveValues? values, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(scope);
        values = null;
        if (bytes.Length > MaxBytes)
        {
            problem = "is too large to be a save file";
            return false;
        }

        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            problem = $"is damaged or cut short (not valid JSON: {ex.Message.ReplaceLineEndings(" ")})";
            return false;
        }

        using (document)
        {
            try
            {
                problem = Read(document.RootElement, scope, out values);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                // Text that is not valid UTF-8 is only noticed when a string is decoded.
                problem = $"is damaged (not valid text: {ex.Message.ReplaceLineEndings(" ")})";
            }
        }

        if (problem is not null)
        {
            values = null;
        }

        return problem is null;
    }

    /// <summary>
    /// Puts <paramref name="values"/> in place of the progress in <paramref name="prefs"/>: every key of
    /// <paramref name="scope"/> the file does not hold is removed (its default holds), the others take the file's
    /// values, and the first-run markers are set so that the game does not start the imported progress afresh.
    /// Everything else stored (the consent answers) stays.
    /// </summary>
    public static void Apply(PreferenceStore prefs, SaveValues values, SaveScope scope)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(scope);
        foreach (var key in scope.IntKeys)
        {
            if (values.Ints.TryGetValue(key, out var value))
            {
                prefs.SetInt(key, value);
            }
            else
            {
                prefs.DeleteKey(key);
            }
        }

        foreach (var key in scope.StringKeys)
        {
            if (values.Strings.TryGetValue(key, out var value))
            {
                prefs.SetString(key, value);
            }
            else
            {
                prefs.DeleteKey(key);
            }
        }

        prefs.SetInt(CoinsManager.FirstRunKey, 0);
        prefs.SetInt(ShopManager.FirstRunKey, 0);
    }

    private static string? Read(JsonElement root, SaveScope scope, out SaveValues? values)
    {
        values = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "is not a save file (not a JSON object)";
        }

        JsonElement? format = null, version = null, body = null, checksum = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                return $"is damaged ('{property.Name}' is given twice)";
            }

            switch (property.Name)
            {
                case "format": format = property.Value; break;
                case "version": version = property.Value; break;
                case "values": body = property.Value; break;
                case "checksum": checksum = property.Value; break;
            }
        }

        if (format is not { ValueKind: JsonValueKind.String } f || f.GetString() != FormatName)
        {
            return $"is not a {GameName} save file (its \"format\" is not \"{FormatName}\")";
        }

        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var number) || number < 1)
        {
            return "is damaged (its \"version\" is not a whole number of 1 or more)";
        }

        if (number > Version)
        {
            return string.Create(CultureInfo.InvariantCulture, $"was written by a newer version of the game (save version {number}; this one reads version {Version})");
        }

        if (body is not { ValueKind: JsonValueKind.Object } valuesElement)
        {
            return "is damaged (it has no \"values\" object)";
        }

        if (checksum is not { ValueKind: JsonValueKind.String } c)
        {
            return "is damaged (it has no \"checksum\")";
        }

        var read = new SaveValues();
        if (ReadValues(valuesElement, scope, read) is { } problem)
        {
            return problem;
        }

        if (!string.Equals(c.GetString(), Checksum(read), StringComparison.Ordinal))
        {
            return "has been changed or damaged (its checksum does not match its values)";
        }

        if (read.Ints.GetValueOrDefault(PrefKeys.StatsHits) > read.Ints.GetValueOrDefault(PrefKeys.StatsShots))
        {
            return $"is damaged (more hits than shots in \"{PrefKeys.StatsHits}\")";
        }

        // The first skin is everyone's; any other worn must have been bought.
        var skin = read.Ints.GetValueOrDefault(PrefKeys.PlayerSkin);
        if (skin > 0 && skin < scope.Skins.Count && read.Ints.GetValueOrDefault(scope.Skins[skin]) <= 0)
        {
            return $"holds a value the game cannot take (the skin worn, '{scope.Skins[skin]}', is not bought)";
        }

        values = read;
        return null;
    }

    private static string? ReadValues(JsonElement element, SaveScope scope, SaveValues into)
    {
        var sections = 0;
        foreach (var section in element.EnumerateObject())
        {
            var ints = section.Name == "ints";
            if (!ints && section.Name != "strings")
            {
                return $"is damaged (\"values\" has an unknown section '{section.Name}')";
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                return $"is damaged (\"values.{section.Name}\" is not an object)";
            }

            sections |= ints ? 1 : 2;
            foreach (var entry in section.Value.EnumerateObject())
            {
                var key = entry.Name;
                if (into.Ints.ContainsKey(key) || into.Strings.ContainsKey(key))
                {
                    return $"is damaged ('{key}' is given twice)";
                }

                string? problem;
                if (ints)
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                    {
                        return $"is damaged ('{key}' is not a whole number)";
                    }

                    problem = scope.CheckInt(key, value);
                    into.Ints[key] = value;
                }
                else
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                    {
                        return $"is damaged ('{key}' is not a text)";
                    }

                    var value = entry.Value.GetString()!;
                    problem = scope.CheckString(key, value);
                    into.Strings[key] = value;
                }

                if (problem is not null)
                {
                    return $"holds a value the game cannot take ({problem})";
                }
            }
        }

        return sections == 3 ? null : "is damaged (\"values\" lacks its \"ints\" or \"strings\")";
    }

    private const string GameName = "Hunker Down";

    private static void Separate(StringBuilder text, ref bool first)
    {
        if (!first)
        {
            text.Append(',');
        }

        first = false;
    }

    private static StringBuilder Quote(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var ch in value)
        {
            switch (ch)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case < ' ': text.Append("\\u00").Append(((int)ch).ToString("x2", CultureInfo.InvariantCulture)); break;
                default: text.Append(ch); break;
            }
        }

        return text.Append('"');
    }
}
