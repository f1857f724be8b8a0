using System.Text.Json;

namespace Hunker.Engine.Content.Fuzzing;

/// <summary>Where the values, texts, numbers, field names, fields and first list items of a JSON file stand.</summary>
internal sealed class JsonTokens
{
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every value, scalar or not.</summary>
    public List<JsonSpan> Values { get; } = [];

    /// <summary>Every text value, quotes included.</summary>
    public List<JsonSpan> Texts { get; } = [];

    /// <summary>Every number.</summary>
    public List<JsonSpan> Numbers { get; } = [];

    /// <summary>Every field name, quotes included.</summary>
    public List<JsonSpan> Names { get; } = [];

    /// <summary>Every field, from its name to the end of its value.</summary>
    public List<JsonSpan> Members { get; } = [];

    /// <summary>The first item of every list that has one.</summary>
    public List<JsonSpan> FirstItems { get; } = [];

    /// <summary>The spans of <paramref name="bytes"/>; as many as were read before the first error, if it is not JSON.</summary>
    public static JsonTokens Scan(byte[] bytes)
    {
        var tokens = new JsonTokens();
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), Options);
        var open = new List<(int Start, bool IsList, int Member, bool HasItem)>();
        var member = -1;
        try
        {
            while (reader.Read())
            {
                var at = start + (int)reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        member = at;
                        tokens.Names.Add(new JsonSpan(at, at + reader.ValueSpan.Length + 2));
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        open.Add((at, reader.TokenType == JsonTokenType.StartArray, member, false));
                        member = -1;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        var container = open[^1];
                        open.RemoveAt(open.Count - 1);
                        tokens.Add(new JsonSpan(container.Start, start + (int)reader.BytesConsumed), container.Member, open);
                        break;
                    case JsonTokenType.String:
                        var text = new JsonSpan(at, at + reader.ValueSpan.Length + 2);
                        tokens.Texts.Add(text);
                        tokens.Add(text, member, open);
                        member = -1;
                        break;
                    case JsonTokenType.Number:
                        var number = new JsonSpan(at, at + reader.ValueSpan.Length);
                        tokens.Numbers.Add(number);
                        tokens.Add(number, member, open);
                        member = -1;
                        break;
                    default:
                        tokens.Add(new JsonSpan(at, at + reader.ValueSpan.Length), member, open);
                        member = -1;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON from here on: the spans found so far still serve.
        }

        return tokens;
    }

    private void Add(JsonSpan value, int member, List<(int Start, bool IsList, int Member, bool HasItem)> open)
    {
        Values.Add(value);
        if (member >= 0)
        {
            Members.Add(new JsonSpan(member, value.End));
        }

        if (open.Count > 0 && open[^1] is { IsList: true, HasItem: false } list)
        {
            FirstItems.Add(value);
            open[^1] = list with { HasItem = true };
        }
    }
}
