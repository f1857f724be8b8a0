namespace Hunker.Engine.Raylib;

/// <summary>
/// The line breaks of one label's text for one size and width: each line as a start index and length into the
/// text, with its measured width. Rebuilt only when the text, size, width, wrapping or face changes, so a label
/// that stays the same costs nothing to lay out; lines are drawn as spans of the text, never as new strings.
/// </summary>
internal sealed class LabelLayout
{
    // A line may overhang its box by this much before it wraps, so text measured to the exact width of its
    // box does not break on a rounding error.
    private const float WrapSlack = 0.5f;

    private int[] _starts = new int[4];
    private int[] _lengths = new int[4];
    private float[] _widths = new float[4];
    private string? _text;
    private float _size = -1f;
    private float _width = -1f;
    private bool _wrap;
    private bool _bold;
    private string? _font;

    /// <summary>Number of lines.</summary>
    public int LineCount { get; private set; }

    /// <summary>The frame the label was last drawn in, for dropping layouts of labels that are gone.</summary>
    public int LastFrame { get; set; }

    /// <summary>The text the lines index into.</summary>
    public string Text => _text ?? string.Empty;

    public int Start(int line) => _starts[line];

    public int Length(int line) => _lengths[line];

    public float Width(int line) => _widths[line];

    /// <summary>Lays the text out again unless nothing that affects the breaks changed.</summary>
    public void Update(FontLibrary fonts, string text, float size, float width, bool wrap, bool bold, string? font)
    {
        if (_size == size && _width == width && _wrap == wrap && _bold == bold
            && string.Equals(_font, font, StringComparison.Ordinal)
            && (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal)))
        {
            // Keep the newest string so the next frame's reference comparison succeeds at once.
            _text = text;
            return;
        }

        _text = text;
        _size = size;
        _width = width;
        _wrap = wrap;
        _bold = bold;
        _font = font;
        LineCount = 0;

        var wrapWidth = wrap && width > 0f ? width + WrapSlack : float.PositiveInfinity;
        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0)
            {
                paragraphEnd = text.Length;
            }

            BreakParagraph(fonts, text, paragraphStart, paragraphEnd, wrapWidth);
            if (paragraphEnd >= text.Length)
            {
                break;
            }

            paragraphStart = paragraphEnd + 1;
        }
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\r';

    // Greedy wrapping: as many words as fit on each line; a word wider than the line is cut where it overflows.
    private void BreakParagraph(FontLibrary fonts, string text, int start, int end, float wrapWidth)
    {
        var position = start;
        while (true)
        {
            var x = 0f;
            var lastSpace = -1;
            var j = position;
            while (j < end)
            {
                var c = text[j];
                if (IsSpace(c))
                {
                    lastSpace = j;
                }

                var advance = fonts.CharAdvance(c, _size, _bold, _font);
                if (x + advance > wrapWidth && j > position && !IsSpace(c))
                {
                    break;
                }

                x += advance;
                j++;
            }

            if (j >= end)
            {
                AddLine(fonts, text, position, end);
                return;
            }

            int lineEnd;
            int next;
            if (lastSpace > position)
            {
                lineEnd = lastSpace;
                next = lastSpace + 1;
            }
            else
            {
                lineEnd = j;
                next = j;
            }

            AddLine(fonts, text, position, lineEnd);

            // The spaces where a line wrapped belong to neither line.
            while (next < end && IsSpace(text[next]))
            {
                next++;
            }

            if (next >= end)
            {
                return;
            }

            position = next;
        }
    }

    private void AddLine(FontLibrary fonts, string text, int start, int end)
    {
        while (end > start && IsSpace(text[end - 1]))
        {
            end--;
        }

        if (LineCount == _starts.Length)
        {
            Array.Resize(ref _starts, LineCount * 2);
            Array.Resize(ref _lengths, LineCount * 2);
            Array.Resize(ref _widths, LineCount * 2);
        }

        _starts[LineCount] = start;
        _lengths[LineCount] = end - start;
        _widths[LineCount] = fonts.MeasureWidth(text.AsSpan(start, end - start), _size, _bold, _font);
        LineCount++;
    }
}
