using System.Globalization;
using System.Text;

namespace Hunker.Engine.Content;

/// <summary>
/// A content file that is missing or wrong. The message is one line naming the file, the field and the
/// problem: <c>content/levels/chapter-1.json: levels[2].time: must be a whole number from 5 to 3600</c>.
/// The message stays one printable line whatever the file holds: line breaks, other control characters and
/// the marks that reorder text on a terminal, when a field's name or a quoted value carries them, are
/// written as escapes (<c>\n</c>, <c>\u0000</c>).
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error for a file, a field path (may be empty) and a problem.</summary>
    public ContentException(string file, string field, string problem)
        : base(Format(file, field, problem))
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Creates the error with a cause kept for the debug log.</summary>
    public ContentException(string file, string field, string problem, Exception inner)
        : base(Format(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException()
        : this("(unknown)", string.Empty, "content error")
    {
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException(string message)
        : this("(unknown)", string.Empty, message)
    {
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException(string message, Exception innerException)
        : this("(unknown)", string.Empty, message, innerException)
    {
    }

    /// <summary>The file, relative to the content folder's parent where possible.</summary>
    public string File { get; }

    /// <summary>The field's path inside the file (empty for the file as a whole).</summary>
    public string Field { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }

    private static string Format(string file, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{Printable(file)}: {Printable(problem)}" : $"{Printable(file)}: {Printable(field)}: {Printable(problem)}";

    private static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = FirstToEscape(text, 0);
        if (first < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        var done = 0;
        for (var i = first; i >= 0; i = FirstToEscape(text, done))
        {
            builder.Append(text, done, i - done);
            builder.Append(text[i] switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)text[i]).ToString("X4", CultureInfo.InvariantCulture),
            });
            done = i + 1;
        }

        return builder.Append(text, done, text.Length - done).ToString();
    }

    // The index of the first character from `start` on that would not print as itself on one line, or -1:
    // control characters, line and paragraph separators, the bidirectional marks, embeddings, overrides and
    // isolates (which can make a terminal show a line other than the one written) and lone halves of
    // surrogate pairs. A whole surrogate pair (an emoji, say) prints as itself.
    private static int FirstToEscape(string text, int start)
    {
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsControl(c) || char.IsSurrogate(c)
                || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
            {
                return i;
            }
        }

        return -1;
    }
}
