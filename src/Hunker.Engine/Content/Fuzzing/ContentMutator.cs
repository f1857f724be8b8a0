using System.Globalization;
using System.Text;
using System.Text.Json;
using Hunker.Engine.Maths;

namespace Hunker.Engine.Content.Fuzzing;

/// <summary>
/// Makes one damaged copy of a JSON content file, as a slip of a designer's hand, a bad merge or a hostile file
/// would: bits flipped and spans deleted or doubled anywhere in the bytes, and, where the file is JSON, numbers
/// pushed to their extremes, odd characters (NUL, line breaks, halves of surrogate pairs, direction overrides,
/// path pieces) put in texts and field names, values of the wrong type, fields doubled, dropped or renamed, list
/// items repeated many times and values nested deeper than any reader allows. The same seed and file give the
/// same mutation on every platform.
/// </summary>
public sealed class ContentMutator
{
    private static readonly string[] Numbers =
    [
        "0", "-0", "-1", "1", "0.5", "-0.0001", "1e6", "-1e6", "1e38", "3.5e38", "-3.5e38", "1e308", "-1e308", "1e309",
        "1e-45", "1e-320", "2147483647", "2147483648", "-2147483649", "9007199254740993", "123456789012345678901234567890",
    ];

    // Pieces put into a text, as they would stand between its quotes: JSON escapes, and raw characters
    // (a raw control character is itself invalid JSON).
    private static readonly string[] TextPieces =
    [
        "\\u0000", "\\n", "\\r\\n", "\\t", "\u0000", "\u0001", "\\ud800", "\\udc00x", "\\ud83d", "\u202e", "\u2028", "\u2066",
        "\ufeff", "\ufffd", "\U0001F4A5", "e\u0301", "../", "/", "\\\\", "..", ":", "*", "\"", " ", "%s", "{0}",
    ];

    private static readonly string[] WrongValues =
    [
        "\"text\"", "\"\"", "0", "-1", "true", "false", "null", "[]", "{}", "[1, 2]", "[\"a\"]", "{\"a\": 1}", "[[]]",
    ];

    private static readonly int[] Repeats = [2, 3, 8, 50, 300, 5000];

    private static readonly int[] Depths = [63, 64, 65, 1000];

    private readonly RandomSource _random;

    /// <summary>Creates a mutator drawing from <paramref name="seed"/>.</summary>
    public ContentMutator(ulong seed)
    {
        _random = new RandomSource(seed);
    }

    /// <summary>One mutation of <paramref name="original"/> (the file's bytes), with what was done.</summary>
    public ContentMutation Mutate(byte[] original)
    {
        ArgumentNullException.ThrowIfNull(original);
        var tokens = JsonTokens.Scan(original);
        for (var attempt = 0; attempt < 16; attempt++)
        {
            if (TryMutate(original, tokens) is { } mutation)
            {
                return mutation;
            }
        }

        // Nothing more specific applied (an empty file, say): flip one bit, or write one odd byte.
        return original.Length == 0 ? new ContentMutation("write one byte", [0x7B]) : FlipBit(original)!;
    }

    private ContentMutation? TryMutate(byte[] bytes, JsonTokens tokens) => _random.Range(0, 12) switch
    {
        0 => FlipBit(bytes),
        1 => DeleteSpan(bytes),
        2 => DoubleSpan(bytes),
        3 => Pick(tokens.Numbers) is { } number ? Replace(bytes, number, Pick(Numbers)!, "number") : null,
        4 => Pick(tokens.Texts) is { } text ? PutInText(bytes, text) : null,
        5 => Pick(tokens.Texts) is { } target && Pick(tokens.Texts) is { } source && source.Start != target.Start
            ? Replace(bytes, target, Encoding.UTF8.GetString(bytes, source.Start, source.Length), "text swapped for another")
            : null,
        6 => Pick(tokens.Values) is { } value ? Replace(bytes, value, Pick(WrongValues)!, "value of another type") : null,
        7 => Pick(tokens.Members) is { } member ? Insert(bytes, member.End, ", " + Encoding.UTF8.GetString(bytes, member.Start, member.Length), $"field at {member.Start} doubled") : null,
        8 => Pick(tokens.Members) is { } dropped ? DropMember(bytes, dropped) : null,
        9 => Pick(tokens.Names) is { } name && Pick(tokens.Names) is { } other
            ? Replace(bytes, name, Encoding.UTF8.GetString(bytes, other.Start, other.Length), "field renamed")
            : null,
        10 => Pick(tokens.FirstItems) is { } item ? RepeatItem(bytes, item) : null,
        _ => Pick(tokens.Values) is { } deep ? Nest(bytes, deep) : null,
    };

    private ContentMutation? FlipBit(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return null;
        }

        var copy = (byte[])bytes.Clone();
        var at = _random.Range(0, copy.Length);
        var bit = _random.Range(0, 8);
        copy[at] ^= (byte)(1 << bit);
        return new ContentMutation(string.Create(CultureInfo.InvariantCulture, $"bit {bit} of byte {at} flipped"), copy);
    }

    private ContentMutation? DeleteSpan(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return null;
        }

        var start = _random.Range(0, bytes.Length);
        var length = _random.Range(1, Math.Min(64, bytes.Length - start) + 1);
        return new ContentMutation(string.Create(CultureInfo.InvariantCulture, $"{length} bytes deleted at {start}"), Splice(bytes, start, length, []));
    }

    private ContentMutation? DoubleSpan(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return null;
        }

        var start = _random.Range(0, bytes.Length);
        var length = _random.Range(1, Math.Min(64, bytes.Length - start) + 1);
        return new ContentMutation(string.Create(CultureInfo.InvariantCulture, $"{length} bytes at {start} doubled"), Splice(bytes, start + length, 0, bytes.AsSpan(start, length)));
    }

    private ContentMutation PutInText(byte[] bytes, JsonSpan text)
    {
        var piece = Pick(TextPieces)!;
        if (_random.Range(0, 4) == 0)
        {
            // The whole text replaced by a long run of the piece.
            var run = new StringBuilder("\"");
            for (var i = 0; i < 2000; i++)
            {
                run.Append(piece == "\"" ? "\\\"" : piece);
            }

            return Replace(bytes, text, run.Append('"').ToString(), "text replaced by a long run");
        }

        // Somewhere between the quotes.
        var at = _random.Range(text.Start + 1, text.End);
        return Insert(bytes, at, piece, "odd piece put in a text");
    }

    private ContentMutation DropMember(byte[] bytes, JsonSpan member)
    {
        // The field and the comma after it (or, for the last field, the one before it), so the rest stays JSON.
        var start = member.Start;
        var end = member.End;
        var next = SkipSpace(bytes, end);
        if (next < bytes.Length && bytes[next] == (byte)',')
        {
            end = next + 1;
        }
        else
        {
            var before = start - 1;
            while (before >= 0 && IsSpace(bytes[before]))
            {
                before--;
            }

            if (before >= 0 && bytes[before] == (byte)',')
            {
                start = before;
            }
        }

        return new ContentMutation(string.Create(CultureInfo.InvariantCulture, $"field at {member.Start} dropped"), Splice(bytes, start, end - start, []));
    }

    private ContentMutation RepeatItem(byte[] bytes, JsonSpan item)
    {
        var times = Pick(Repeats);
        var copy = ", " + Encoding.UTF8.GetString(bytes, item.Start, item.Length);
        var added = new StringBuilder(copy.Length * times);
        for (var i = 0; i < times; i++)
        {
            added.Append(copy);
        }

        return Insert(bytes, item.End, added.ToString(), $"list item at {item.Start} repeated {times} times");
    }

    private ContentMutation Nest(byte[] bytes, JsonSpan value)
    {
        var depth = Pick(Depths);
        var nested = new string('[', depth) + new string(']', depth);
        return Replace(bytes, value, nested, $"value nested {depth} deep");
    }

    private static ContentMutation Replace(byte[] bytes, JsonSpan span, string with, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{what} at {span.Start}: {Shorten(with)}"), Splice(bytes, span.Start, span.Length, Encoding.UTF8.GetBytes(with)));

    private static ContentMutation Insert(byte[] bytes, int at, string text, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{what} at {at}: {Shorten(text)}"), Splice(bytes, at, 0, Encoding.UTF8.GetBytes(text)));

    private static byte[] Splice(byte[] bytes, int start, int removed, ReadOnlySpan<byte> inserted)
    {
        var result = new byte[bytes.Length - removed + inserted.Length];
        bytes.AsSpan(0, start).CopyTo(result);
        inserted.CopyTo(result.AsSpan(start));
        bytes.AsSpan(start + removed).CopyTo(result.AsSpan(start + inserted.Length));
        return result;
    }

    // What was written, short and escaped, for the description.
    private static string Shorten(string text) => JsonSerializer.Serialize(text.Length <= 40 ? text : text[..40] + "…");

    private static int SkipSpace(byte[] bytes, int at)
    {
        while (at < bytes.Length && IsSpace(bytes[at]))
        {
            at++;
        }

        return at;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    private T? Pick<T>(IReadOnlyList<T> items)
        where T : class
        => items.Count == 0 ? null : items[_random.Range(0, items.Count)];

    private JsonSpan? Pick(IReadOnlyList<JsonSpan> items) => items.Count == 0 ? null : items[_random.Range(0, items.Count)];

    private int Pick(int[] items) => items[_random.Range(0, items.Length)];
}
