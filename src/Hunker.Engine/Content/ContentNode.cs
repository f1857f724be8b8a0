using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Hunker.Engine.Content;

/// <summary>
/// A value inside a content file, with its file and field path, so that every read can fail with a message
/// that names both. Reads are strict: a missing required field, a wrong type or a value out of range is an
/// error; an unknown field is an error too, so that typos do not pass silently (see <see cref="RejectUnknown"/>).
/// </summary>
public readonly struct ContentNode
{
    /// <summary>Wraps an element of a file.</summary>
    public ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    /// <summary>The file the value comes from.</summary>
    public string File { get; }

    /// <summary>The field path of the value ("levels[2].time"); empty for the document.</summary>
    public string Path { get; }

    /// <summary>The raw value.</summary>
    public JsonElement Element { get; }

    /// <summary>
    /// Parses a whole file's text. Besides JSON's own rules, a field may appear only once in its object (JSON
    /// readers differ on which of two copies wins, so a second one is an error, not a silent override) and
    /// every text must be readable (an escaped half of a surrogate pair is not).
    /// </summary>
    public static ContentNode Parse(string file, string text)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}" : string.Empty;
            throw new ContentException(file, string.Empty, $"not valid JSON{where}", ex);
        }

        CheckTexts(file, string.Empty, root);
        return new ContentNode(file, string.Empty, root);
    }

    /// <summary>An error about this value.</summary>
    public ContentException Error(string problem) => new(File, Path, problem);

    /// <summary>True when this object has the field.</summary>
    public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

    /// <summary>The field <paramref name="name"/> of this object; an error when missing.</summary>
    public ContentNode Get(string name)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            throw new ContentException(File, Child(name), "is required");
        }

        return new ContentNode(File, Child(name), value);
    }

    /// <summary>The field <paramref name="name"/>, or null when absent.</summary>
    public ContentNode? Optional(string name)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        return Element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? new ContentNode(File, Child(name), value)
            : null;
    }

    /// <summary>The items of this array.</summary>
    public List<ContentNode> Items()
    {
        ExpectKind(JsonValueKind.Array, "a list");
        var list = new List<ContentNode>(Element.GetArrayLength());
        var i = 0;
        foreach (var item in Element.EnumerateArray())
        {
            list.Add(new ContentNode(File, $"{Path}[{i.ToString(CultureInfo.InvariantCulture)}]", item));
            i++;
        }

        return list;
    }

    /// <summary>An error when this object has a field not in <paramref name="known"/>.</summary>
    public void RejectUnknown(params string[] known)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        foreach (var property in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new ContentException(File, Child(property.Name), $"is not a known field (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>This value as a string (non-empty unless <paramref name="allowEmpty"/>).</summary>
    public string AsString(bool allowEmpty = false)
    {
        ExpectKind(JsonValueKind.String, "a text");
        var s = Element.GetString()!;
        if (!allowEmpty && string.IsNullOrWhiteSpace(s))
        {
            throw Error("must not be empty");
        }

        return s;
    }

    /// <summary>This value as a whole number within [min, max].</summary>
    public int AsInt(int min = int.MinValue, int max = int.MaxValue)
    {
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out var value))
        {
            throw Error("must be a whole number");
        }

        if (value < min || value > max)
        {
            throw Error(RangeText(min, max, value.ToString(CultureInfo.InvariantCulture)));
        }

        return value;
    }

    /// <summary>This value as a finite number within [min, max].</summary>
    public float AsFloat(float min = float.MinValue, float max = float.MaxValue)
    {
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Error("must be a number");
        }

        var value = (float)d;
        if (!float.IsFinite(value))
        {
            throw Error(string.Create(CultureInfo.InvariantCulture, $"must be a number of at most {float.MaxValue:G3} either side of 0"));
        }

        if (value < min || value > max)
        {
            throw Error(RangeText(min, max, value.ToString(CultureInfo.InvariantCulture)));
        }

        return value;
    }

    /// <summary>This value as true or false.</summary>
    public bool AsBool()
    {
        return Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("must be true or false"),
        };
    }

    /// <summary>This value as a vector written [x, y, z].</summary>
    public Vector3 AsVector3()
    {
        var items = Element.ValueKind == JsonValueKind.Array ? Items() : null;
        if (items is null || items.Count != 3)
        {
            throw Error("must be a list of three numbers [x, y, z]");
        }

        return new Vector3(items[0].AsFloat(), items[1].AsFloat(), items[2].AsFloat());
    }

    /// <summary>This value as one of the names in <paramref name="names"/>; returns its index.</summary>
    public int AsChoice(params string[] names)
    {
        var s = AsString();
        var index = Array.IndexOf(names, s);
        if (index < 0)
        {
            throw Error($"must be one of {string.Join(", ", names)}, got '{s}'");
        }

        return index;
    }

    private static string RangeText<T>(T min, T max, string got)
        where T : IMinMaxValue<T>, IEquatable<T>, IFormattable
    {
        var lo = min.Equals(T.MinValue) ? null : min.ToString(null, CultureInfo.InvariantCulture);
        var hi = max.Equals(T.MaxValue) ? null : max.ToString(null, CultureInfo.InvariantCulture);
        var range = (lo, hi) switch
        {
            (not null, not null) => $"from {lo} to {hi}",
            (not null, null) => $"at least {lo}",
            (null, not null) => $"at most {hi}",
            _ => "in range",
        };
        return $"must be {range}, got {got}";
    }

    private static string ChildPath(string path, string name) => string.IsNullOrEmpty(path) ? name : $"{path}.{name}";

    // Walks the document once: each object's field names are unique and every text and field name decodes.
    private static void CheckTexts(string file, string path, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                var index = 0;
                foreach (var property in element.EnumerateObject())
                {
                    var name = Decode(file, path, () => property.Name, $"field {index.ToString(CultureInfo.InvariantCulture)} has a name that is not valid text");
                    var child = ChildPath(path, name);
                    if (!names.Add(name))
                    {
                        throw new ContentException(file, child, "is listed twice");
                    }

                    CheckTexts(file, child, property.Value);
                    index++;
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    CheckTexts(file, $"{path}[{i.ToString(CultureInfo.InvariantCulture)}]", item);
                    i++;
                }

                break;
            case JsonValueKind.String:
                Decode(file, path, element.GetString, "is not valid text (half of a surrogate pair)");
                break;
        }
    }

    private static string Decode(string file, string path, Func<string?> read, string problem)
    {
        try
        {
            return read() ?? string.Empty;
        }
        catch (InvalidOperationException ex)
        {
            throw new ContentException(file, path, problem, ex);
        }
    }

    private string Child(string name) => ChildPath(Path, name);

    private void ExpectKind(JsonValueKind kind, string what)
    {
        if (Element.ValueKind != kind)
        {
            throw Error($"must be {what}");
        }
    }
}
